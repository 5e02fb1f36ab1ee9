/*
 * Puts a BattleSimulator and the BattleView that draws it together, without a server or a
 * BattleFlow. The constructor builds both over the same buildings on a 16 by 16 map; after that
 * the test drives them. Deploy adds a unit to both, and Frame feeds the simulator's events to the
 * view before the host runs a frame. A test that calls Sim.Tick itself has to pass the events on
 * to ApplyEvents.
 */
using System.Numerics;
using Kelvaris.Battle;
using Kelvaris.Buildings;
using Kelvaris.Content;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Client.Battle.Tests.Battle;

/// <summary>A battle view on a headless host over a small hand-made base, driven tick by tick like the flow does.</summary>
internal sealed class BattleRig : IDisposable
{
    public static readonly UnitStats Trooper = new() { DefinitionId = "trooper", HitPoints = 60, Damage = 30, MoveSpeed = 2f, Range = 1.5f, AttackInterval = 0.5f };

    public BattleRig(IEnumerable<BattleBuilding> buildings, Action<BattleView>? settings = null, bool catalog = true)
    {
        Host = new HeadlessHost(resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        Host.Runtime.MakeCurrent();
        Sim = new BattleSimulator(new BattleConfig { MapWidth = 16, MapHeight = 16 }, buildings);
        var holder = new SceneObject("BattleView", Host.Runtime);
        holder.AddComponent<IsoGrid>();
        View = new BattleView();
        // Settings come before AddComponent and Initialize, so that sprites set here are in place
        // when the view starts.
        settings?.Invoke(View);
        holder.AddComponent(View);
        var buildingCatalog = catalog ? ContentAssets.Current!.Load<BuildingCatalog>("Buildings/BuildingCatalog") : null;
        View.Initialize(Sim, buildingCatalog);
        Units = catalog ? ContentAssets.Current!.Load<Army.UnitCatalog>("Units/UnitCatalog") : null;
    }

    public HeadlessHost Host { get; }
    public BattleSimulator Sim { get; }
    public BattleView View { get; }
    public Army.UnitCatalog? Units { get; }

    public static BattleBuilding Building(int id, int x, int y, int hp = 100, int footprint = 2, string kind = "regolith_silo") =>
        new() { Id = id, DefinitionId = kind, CellX = x, CellY = y, Footprint = footprint, MaxHp = hp, Hp = hp };

    public BattleUnit Deploy(float x, float y)
    {
        int id = Sim.Deploy(Trooper, new Vec2(x, y));
        var unit = Sim.Units.First(u => u.Id == id);
        // The definition is null without a catalog, which leaves the view to its placeholders.
        View.OnUnitSpawned(unit, Units?.Find(unit.DefinitionId));
        return unit;
    }

    /// <summary>Runs simulator ticks with their events into the view, then one frame of the given length.</summary>
    public void Frame(int ticks, float seconds = 0.1f)
    {
        // Ticks end early with the battle, yet the frame below still runs; its length does not
        // depend on the tick count.
        for (int i = 0; i < ticks && !Sim.IsOver; i++)
            View.ApplyEvents(Sim.Tick());
        Host.RunFrame(seconds);
    }

    public static Sprite Sprite() => Engine.Drawing.Sprite.Create(new Texture(32, 32), new Vector2(0.5f, 0.5f), 100f);

    public void Dispose() => Host.Dispose();
}
