/*
 * Plays the world map on a timeline of frame numbers: load the scene, select a base, open the
 * ranking, and take a picture of each stage. The server's player and the local store are given the
 * same state before the window opens. Everything that touches the scene happens in the frame
 * callback, while screenshots, nodes and logged faults are checked after the window has closed.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Kelvaris.Core;
using Kelvaris.Desktop.Tests.UI;
using Kelvaris.Net;
using Kelvaris.Persistence;
using Kelvaris.Platform.Desktop.Tests;
using Kelvaris.Server;
using Kelvaris.UI;
using Kelvaris.World;

namespace Kelvaris.Desktop.Tests;

/// <summary>The world map in the real window against the loopback server: the neighbours, a selected base with its preview, the ranking.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldMapSceneWindowTests
{
    /// <summary>
    /// The numbers must keep this order; each action comes five frames after the previous picture
    /// and 75 before its own.
    /// </summary>
    private const int MapShot = 90;
    private const int SelectAt = 95;
    private const int SelectedShot = 170;
    private const int RankingAt = 175;
    private const int RankingShot = 250;

    [DisplayFact]
    public void The_world_map_draws_its_neighbours_a_selected_base_and_the_ranking()
    {
        using var rig = new WindowRunRig();
        var serverRig = ServerRig.Start();
        var server = serverRig.Server;
        // Points the process at the loopback server before GameServices is set up.
        ProcessState.On(rig.Runtime, server: server.BaseUrl);
        SceneRegistry.RegisterAll(rig.Runtime.Scenes);
        GameServices.Ensure();
        try
        {
            var (token, playerId) = serverRig.SignIn();
            DeviceIdentity.Token = token;
            server.ChangeState(playerId, s => s.Army.Add(new UnitCountDto { UnitId = "trooper", Count = 12 }));
            // Loaded after the troopers were added, so the local army also has the twelve.
            GameServices.Instance.Store.Load(server.StateOf(playerId).State);
            var shots = new List<Task<string>>();
            WorldMapFlow? flow = null;
            WorldMapHudController? hud = null;

            rig.Run("Kelvaris world map window test", h =>
            {
                if (h.FrameCount == 1)
                {
                    rig.Runtime.Scenes.Load(WorldMapScene.Name);
                    // Looked up in the same frame as the load, so the scene's objects must exist
                    // when Load returns.
                    flow = rig.Runtime.Scenes.FindFirst<WorldMapFlow>()!;
                    hud = rig.Runtime.Scenes.FindFirst<WorldMapHudController>()!;
                }
                // Prefers a base that can be attacked and falls back to the first node, so at
                // least one node must have arrived by frame 95.
                if (h.FrameCount == SelectAt)
                    flow!.Select(flow.View!.Nodes.FirstOrDefault(n => n.Info.canAttack) ?? flow.View.Nodes[0]);
                if (h.FrameCount == RankingAt)
                    hud!.Nav!.Open(hud.LeaderboardScreen);
                foreach (var (frame, name) in new[] { (MapShot, "world-map.png"), (SelectedShot, "world-map-selected.png"), (RankingShot, "world-map-ranking.png") })
                {
                    if (h.FrameCount == frame)
                        shots.Add(h.RequestScreenshot(TestPaths.Screenshot(name)));
                }
                // Two frames after the last request, so that the final picture can still be taken.
                if (h.FrameCount == RankingShot + 2)
                    h.Exit();
            });

            // A picture may finish after its request, so each task gets up to ten seconds.
            Assert.All(shots, shot => Assert.True(shot.Wait(TimeSpan.FromSeconds(10)), "a screenshot was not written"));
            Assert.NotNull(flow!.World);
            Assert.NotEmpty(flow.View!.Nodes);
            Assert.Empty(rig.Faults());
        }
        finally
        {
            // The server stops here, before the window rig, which is disposed when the method
            // ends.
            serverRig.Dispose();
        }
    }
}
