/*
 * Checks the animated work effects of a building: which state they are in, how many particles
 * live, and how conveyor loads and patrol walkers move. The state rule is tested alone, with a
 * fixed time and a table of jobs. The other tests go through FxRig, which builds one view from a
 * JSON snippet, binds a running job or construction to it, attaches the effects and then steps
 * frames. The record must be bound and the sprite set before Attach, as the rig does.
 */
using System.Numerics;
using System.Text.Json;
using Kelvaris.Army;
using Kelvaris.Buildings;
using Kelvaris.Client.Home.Tests.Map;
using Kelvaris.Engine.Drawing;
using Kelvaris.Map;
using Kelvaris.Rules;

namespace Kelvaris.Client.Home.Tests.Buildings;

public sealed class BuildingWorkFxTests
{
    /// <summary>
    /// StateOf takes the time as an argument, so a fixed instant keeps the table independent of the
    /// real clock.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Makes a queue with one 10 second unit that ends the given number of seconds from Now. With 5
    /// the unit began 5 seconds ago and is still in training; with -5 it began 15 seconds ago and
    /// is done.
    /// </summary>
    private static TrainingQueue Queue(double endsInSeconds)
    {
        var queue = new TrainingQueue(10);
        queue.Restore("trooper", 1, 10, Now.AddSeconds(endsInSeconds - 10));
        return queue;
    }

    /// <summary>
    /// The first row shows that construction wins over a harvest that is also running. The next
    /// three each have a single running job, which is enough for Working. In the last row harvest,
    /// queue and timer are all present but finished or empty, so being non-null is not enough: the
    /// 10 second timer began 20 seconds ago.
    /// </summary>
    public static TheoryData<bool, HarvestJob?, TrainingQueue?, ConstructionTimer?, BuildingWorkFx.State> States() => new()
    {
        { true, new HarvestJob(new HarvestRules(), 0, 100, Now), null, null, BuildingWorkFx.State.Constructing },
        { false, null, null, new ConstructionTimer(Now.AddSeconds(-5), TimeSpan.FromSeconds(10)), BuildingWorkFx.State.Working },
        { false, new HarvestJob(new HarvestRules(), 0, 100, Now.AddSeconds(-60)), null, null, BuildingWorkFx.State.Working },
        { false, null, Queue(5), null, BuildingWorkFx.State.Working },
        { false, null, Queue(-5), null, BuildingWorkFx.State.Idle },
        { false, null, new TrainingQueue(10), null, BuildingWorkFx.State.Idle },
        { false, new HarvestJob(new HarvestRules(), 0, 100, Now.AddHours(-1)), new TrainingQueue(4), new ConstructionTimer(Now.AddSeconds(-20), TimeSpan.FromSeconds(10)), BuildingWorkFx.State.Idle },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_state_is_constructing_then_working_while_anything_runs_else_idle(bool building, HarvestJob? harvest, TrainingQueue? training,
        ConstructionTimer? job, BuildingWorkFx.State expected) =>
        Assert.Equal(expected, BuildingWorkFx.StateOf(building, harvest, training, Now, job));

    /// <summary>A free-standing building view with a definition read from JSON and pictures from a table.</summary>
    private sealed class FxRig : IDisposable
    {
        private readonly MapRig _map = new();
        /// <summary>
        /// Stands in for loading by path. A path missing here, such as the trooper's, gives null.
        /// </summary>
        private readonly Dictionary<string, Sprite> _sprites = new()
        {
            ["dot"] = GroundRig.Sprite(10, 10),
            ["load"] = GroundRig.Sprite(10, 10),
        };

        public FxRig(string workFxJson, WorkFxSettings? construction = null, bool underConstruction = false)
        {
            // The snippet becomes the workFx value of a small definition, read with the runtime's
            // own JSON options. Doubled braces are literal ones in the interpolated string.
            var definition = JsonSerializer.Deserialize<BuildingDefinition>(
                $"{{\"id\":\"regolith_extractor\",\"footprint\":2,\"workFx\":{workFxJson}}}", _map.Host.Runtime.Resources.JsonOptions)!;
            var holder = _map.Map.SceneObject.CreateChild("fx_building");
            holder.AddComponent<SpriteRenderer>().Sprite = GroundRig.Sprite(200, 200);
            View = holder.AddComponent<Building>();
            View.Initialize(_map.Store, definition, new CellCoord(10, 10), Vector3.Zero);
            // This record is bound to the view directly and is not added to the game state. Both
            // kinds of work start now and last an hour, so the effects stay in one state for the
            // whole test.
            var record = new Persistence.BuildingDto { Uid = 99, DefinitionId = "regolith_extractor", X = 10, Y = 10 };
            if (underConstruction)
                (record.ConstructionStartUtc, record.BuildSeconds) = (StateEngine.Iso(DateTime.UtcNow), 3600);
            else
                (record.JobKind, record.JobStartUtc, record.JobSeconds) = ("drone", StateEngine.Iso(DateTime.UtcNow), 3600);
            View.Bind(record, Vector3.Zero);
            Fx = BuildingWorkFx.Attach(View, () => DateTime.UtcNow, construction, path => _sprites.GetValueOrDefault(path));
        }

        public Building View { get; }
        /// <summary>
        /// Null when neither the definition nor a construction preset has anything to show.
        /// </summary>
        public BuildingWorkFx? Fx { get; }

        public void Run(int frames, float seconds = 0.05f) => _map.Host.RunFrames(frames, seconds);

        public void Dispose() => _map.Dispose();
    }

    [Fact]
    public void Nothing_is_attached_without_content_and_a_construction_preset_alone_still_animates()
    {
        using (var none = new FxRig("{}"))
            Assert.Null(none.Fx);

        using var rig = new FxRig("{}", WorkFxSettings.ConstructionPreset("dot", null), underConstruction: true);
        rig.Run(20);

        Assert.Equal(BuildingWorkFx.State.Constructing, rig.Fx!.Current);
        Assert.InRange(rig.Fx.LiveParticles, 1, 3);
    }

    [Fact]
    public void At_most_32_particles_live_and_no_renderer_is_made_for_the_33rd()
    {
        // Five frames of 0.05 seconds at a rate of 2000 would give about 500 particles, and a
        // lifetime of 10 seconds lets none expire. The count is therefore held by the cap alone,
        // and the children count shows that no spare scene objects are made.
        using var rig = new FxRig("{\"emitters\":[{\"sprite\":\"dot\",\"rate\":2000,\"lifetime\":10}]}");

        rig.Run(5);

        Assert.Equal(BuildingWorkFx.State.Working, rig.Fx!.Current);
        Assert.Equal(BuildingWorkFx.MaxParticles, rig.Fx.LiveParticles);
        Assert.Equal(BuildingWorkFx.MaxParticles, rig.View.SceneObject.Children.Count(c => c.Name == "work_fx"));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void Conveyor_loads_stay_on_their_path_and_fade_at_its_ends(float speed)
    {
        // The invariant culture writes the speed with a point; a decimal comma would break the
        // JSON.
        using var rig = new FxRig($"{{\"parts\":[{{\"mode\":\"Conveyor\",\"sprite\":\"load\",\"count\":3,\"speed\":{speed.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"path\":[{{\"X\":0,\"Y\":0.5}},{{\"X\":1,\"Y\":0.5}}]}}]}}");

        for (int frame = 0; frame < 40; frame++)
        {
            rig.Run(1);
            foreach (var load in rig.Fx!.Parts[0].Items)
            {
                var p = load.Transform.LocalPosition;
                Assert.InRange(p.X, -1.0001f, 1.0001f);
                Assert.Equal(0.5f * 2f, p.Y, 4);
                // Path X from 0 to 1 maps to local X from -1 to 1, so the path is 2 units long.
                // Alpha grows over the first 0.24 units and falls over the last 0.24: at 0.12 from
                // either end it is 0.5, in the middle 1. The same formula holds for both
                // directions of travel.
                float along = p.X + 1f;
                float expected = Math.Clamp(MathF.Min(along, 2f - along) / 0.24f, 0f, 1f);
                Assert.True(MathF.Abs(expected - load.Color.A) < 0.001f, $"frame {frame} x {p.X} alpha {load.Color.A} expected {expected}");
            }
        }
    }

    [Fact]
    public void A_patrol_walker_pauses_after_each_shot_and_shoots_again_within_08_to_13_times_its_interval()
    {
        using var rig = new FxRig("{\"parts\":[{\"mode\":\"Patrol\",\"unit\":\"Units/trooper\",\"count\":1,\"speed\":0.4,\"shootEvery\":2,\"muzzle\":\"dot\",\"path\":[{\"X\":0,\"Y\":0},{\"X\":1,\"Y\":0},{\"X\":1,\"Y\":1}]}]}");
        var part = rig.Fx!.Parts[0];
        // The first shot is due at (0.6 + 0.4) * 2 = 2 seconds.
        Assert.Equal((1 * 0.6f + 0.4f) * 2f, part.NextShot[0], 4);

        var shots = new List<float>();
        float last = part.NextShot[0];
        float elapsed = 0f, pausedAt = -1f;
        int pausedFrames = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            rig.Run(1);
            elapsed += 0.05f;
            // Checked before looking for a new shot, so the comparison begins on the frame after
            // the one that recorded the position. Thirteen frames cover 0.65 seconds, less than
            // the shortest gap between shots.
            if (pausedFrames > 0)
            {
                Assert.Equal(pausedAt, part.WalkerS[0]);
                pausedFrames--;
            }
            // A new due time is the sign that a shot was fired.
            if (part.NextShot[0] != last)
            {
                shots.Add(elapsed);
                last = part.NextShot[0];
                (pausedAt, pausedFrames) = (part.WalkerS[0], 13);
            }
        }

        Assert.True(shots.Count >= 5);
        // With an interval of 2 the gaps run from 0.8 * 2 = 1.6 to 1.3 * 2 = 2.6 seconds. Shots
        // are noticed only at frame ends, so one frame of 0.05 is allowed either way, plus a
        // little for rounding.
        Assert.All(shots.Zip(shots.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 1.6f - 0.051f, 2.6f + 0.051f));
    }
}
