/*
 * Opens the army, drone hub, harvest and expansion panels one after another in a single run of the
 * home scene and pictures each. The first three come from selecting a building, the last from
 * tapping ground in a locked zone. Base must therefore hold all three buildings and leave at least
 * one zone locked.
 */
using Kelvaris.Buildings;
using Kelvaris.Map;
using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop.Tests;

namespace Kelvaris.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class HomePanelsWindowTests
{
    [DisplayFact]
    public void The_four_side_panels_draw_beside_the_base()
    {
        using var rig = new WindowRig(ui: true);
        rig.LoadGame(Base);

        var saved = rig.Shoot(HomeScene.Name, frame =>
        {
            var placement = rig.Runtime.Scenes.FindFirst<PlacementController>();
            var map = placement?.map;
            // Frames without a map are passed over. The cases below match exact frame numbers, so
            // a step missed here isn't repeated.
            if (map is null)
                return;
            switch (frame)
            {
                // Each action comes 16 frames before its picture: 10 for 26, 30 for 46, 50 for 66
                // and 70 for 86.
                case 10:
                    placement!.Select(map.Buildings.First(b => b.Definition.Id == "barracks"));
                    break;
                case 30:
                    placement!.Select(map.Buildings.First(b => b.Definition.Id == "drone_hub"));
                    break;
                case 50:
                    placement!.Select(map.Buildings.First(b => b.Definition.Id == "regolith_extractor"));
                    break;
                case 70:
                    // Lets go of the extractor picked at frame 50, so the ground tap starts with
                    // nothing selected.
                    placement!.Deselect();
                    map.NotifyGroundTapped(FirstLockedCell(map));
                    break;
            }
        }, (26, "home-panel-army.png"), (46, "home-panel-drone-hub.png"), (66, "home-panel-harvest.png"), (86, "home-panel-expansion.png"));

        Assert.All(saved, path => Assert.True(File.Exists(path), path));
    }

    private static CellCoord FirstLockedCell(MapController map)
    {
        // A zone is judged by the cell at its rectangle's X and Y, and that same cell is returned
        // for the tap.
        var zone = map.Territory.Zones.First(z => !map.Territory.IsUnlocked(new CellCoord(z.Rect.X, z.Rect.Y)));
        return new CellCoord(zone.Rect.X, zone.Rect.Y);
    }

    private static void Base(GameStateDto state)
    {
        state.Level = 3;
        state.DronesBuilt = 1;
        state.Balances["regolith"] = 1400;
        state.Army.Add(new UnitCountDto { UnitId = "trooper", Count = 12 });
        Add(state, "barracks", 11, 24, 3);
        Add(state, "drone_hub", 22, 13, 4);
        Add(state, "regolith_extractor", 10, 10, 2);
    }

    private static void Add(GameStateDto state, string id, int x, int y, int level)
    {
        state.Buildings.Add(new BuildingDto { Uid = state.NextUid++, DefinitionId = id, X = x, Y = y, Level = level });
    }
}
