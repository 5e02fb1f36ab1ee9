/*
 * Checks how the unit animator turns movement, attacks and death into a sprite, a mirror flag, an
 * offset and a fade. UnitRig builds a unit whose sprites carry their path as name, so a test can
 * read the drawing on show as text. Step feeds the animator a movement and a fixed time per tick,
 * which lets durations be checked by counting ticks. A rig without animation JSON has only the
 * still picture.
 */
using System.Numerics;
using System.Text.Json;
using Kelvaris.Army;
using Kelvaris.Battle;
using Kelvaris.Client.Home.Tests.Map;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Randomness;

namespace Kelvaris.Client.Home.Tests.Units;

public sealed class UnitAnimatorTests
{
    /// <summary>
    /// Seconds per tick; the tick counts in the tests are worked out from it, such as 12.5 ticks
    /// for a quarter second.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>
    /// The position in this list is cast to DrawnFacing, so the order must match that enum.
    /// West-facing directions have no entry because they reuse the east drawings mirrored.
    /// </summary>
    private static readonly string[] Facings = ["S", "SE", "E", "NE", "N"];

    /// <summary>A unit whose frames are named "facing/walk/i" and "facing/attack/i", each its own sprite.</summary>
    private sealed class UnitRig : IDisposable
    {
        private readonly GroundRig _ground = new();
        private readonly Dictionary<string, Sprite> _sprites = [];

        public UnitRig(string? setJson, int walk = 4, int attack = 2)
        {
            // A constant random value makes each run of a test animate alike.
            _ground.Host.Runtime.Random = new SequenceRandomSource(0.5f);
            Still = GroundRig.Sprite(20, 40);
            UnitAnimationSet? set = null;
            if (setJson is not null)
            {
                set = JsonSerializer.Deserialize<UnitAnimationSet>(setJson, _ground.Host.Runtime.Resources.JsonOptions)!;
                foreach (var (facing, index) in Facings.Select((f, i) => (f, i)))
                    set.SetClip((DrawnFacing)index, Frames(facing, "walk", walk), Frames(facing, "attack", attack));
            }
            var root = _ground.Root.CreateChild("unit");
            var sprite = root.CreateChild("sprite").AddComponent<SpriteRenderer>();
            Renderer = sprite;
            Animator = root.AddComponent<UnitAnimator>();
            // Stands in for loading from content: it logs the path and hands out the sprite that
            // Frames registered, or null for an unknown path. It is set before Setup so that
            // lookups made there go through it too.
            Animator.Frames = path =>
            {
                Asked.Add(path);
                return _sprites.GetValueOrDefault(path);
            };
            Animator.Setup(sprite, set, Still, 0.6f);
        }

        public UnitAnimator Animator { get; }
        public SpriteRenderer Renderer { get; }

        /// <summary>Every path the animator asked its frame source for, in order.</summary>
        public List<string> Asked { get; } = [];
        public Sprite Still { get; }

        public string Shown => Renderer.Sprite == Still ? "still" : Renderer.Sprite?.Name ?? "none";

        /// <summary>
        /// The delta is the unit's movement in each tick, and zero means standing. The host frame
        /// runs first, then the animator is ticked by hand with the same time.
        /// </summary>
        public void Step(Vector2 delta, int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                _ground.Host.RunFrame(Frame);
                Animator.Tick(delta, Frame);
            }
        }

        /// <summary>
        /// Registers a sprite under each path as it builds the list; ToArray runs the lazy query at
        /// once, so the sprites exist before the animator asks. A count of zero gives an empty
        /// clip.
        /// </summary>
        private string?[] Frames(string facing, string kind, int count) => Enumerable.Range(0, count).Select(i =>
        {
            string path = $"{facing}/{kind}/{i}";
            var sprite = GroundRig.Sprite(20, 40);
            sprite.Name = path;
            _sprites[path] = sprite;
            return (string?)path;
        }).ToArray();

        public void Dispose() => _ground.Dispose();
    }

    [Theory]
    [InlineData(1f, 0f, "E/walk", false)]
    [InlineData(1f, 1f, "NE/walk", false)]
    [InlineData(0f, 1f, "N/walk", false)]
    [InlineData(-1f, 1f, "NE/walk", true)]
    [InlineData(-1f, 0f, "E/walk", true)]
    [InlineData(-1f, -1f, "SE/walk", true)]
    [InlineData(0f, -1f, "S/walk", false)]
    [InlineData(1f, -1f, "SE/walk", false)]
    public void Each_of_the_eight_facings_shows_its_drawing_mirrored_on_the_west_side(float dx, float dy, string drawing, bool mirrored)
    {
        using var rig = new UnitRig("{}");

        rig.Step(new Vector2(dx, dy));

        // Only the start is compared, since the frame number depends on the walk rate.
        Assert.StartsWith(drawing, rig.Shown);
        Assert.Equal(mirrored, rig.Renderer.FlipX);
    }

    [Fact]
    public void Each_frame_is_asked_of_its_source_once_however_long_the_unit_walks_and_fights()
    {
        using var rig = new UnitRig("{\"walkFps\":8}");

        foreach (var direction in new[] { new Vector2(0f, -1f), new Vector2(1f, 0f), new Vector2(-1f, 1f) })
        {
            // 40 ticks are 0.8 s, more than the 0.5 s cycle of four frames at 8 per second, and
            // the 20 ticks after the attack outlast its quarter second. So each clip used is shown
            // to its end before the lookups are counted.
            rig.Step(direction, 40);
            rig.Animator.TriggerAttack(direction);
            rig.Step(Vector2.Zero, 20);
        }

        Assert.Contains("S/walk/3", rig.Asked);
        Assert.Contains("NE/attack/1", rig.Asked);
        // The two checks above show that late frames were reached; equality with the distinct list
        // then rules out a repeated lookup.
        Assert.Equal(rig.Asked.Distinct(), rig.Asked);
    }

    [Fact]
    public void Four_walk_frames_at_eight_per_second_run_two_cycles_a_second_without_a_bob()
    {
        using var rig = new UnitRig("{\"walkFps\":8}");
        var seen = new List<string>();
        var heights = new HashSet<float>();

        for (int i = 0; i < 25; i++)
        {
            rig.Step(new Vector2(0f, -1f));
            seen.Add(rig.Shown);
            heights.Add(rig.Renderer.Transform.LocalPosition.Y);
        }

        // Half a second is one cycle: each of the four frames for 0.125 s, then the first again.
        Assert.Equal(["S/walk/0", "S/walk/1", "S/walk/2", "S/walk/3"], seen.Distinct());
        Assert.Equal("S/walk/0", seen[^1]);
        // A frame lasts 0.125 / 0.02 = 6.25 ticks, so it is seen on 6 or 7 of them.
        Assert.InRange(seen.Count(f => f == "S/walk/1"), 6, 7);
        Assert.Single(heights);
        Assert.Equal(0f, rig.Renderer.Transform.LocalRotation);
    }

    [Fact]
    public void A_single_drawing_hops_up_to_its_bob_and_rocks_by_its_wobble()
    {
        // With a single walk drawing there is nothing to cycle through, so the motion comes from
        // moving and turning the sprite.
        using var rig = new UnitRig("{\"bobAmplitude\":0.1,\"wobbleDegrees\":10,\"stepsPerSecond\":2}", walk: 1, attack: 0);
        float rest = rig.Renderer.Transform.LocalPosition.Y;
        float highest = 0f, widest = 0f;

        for (int i = 0; i < 50; i++)
        {
            rig.Step(new Vector2(1f, 0f));
            highest = MathF.Max(highest, rig.Renderer.Transform.LocalPosition.Y - rest);
            widest = MathF.Max(widest, MathF.Abs(rig.Renderer.Transform.LocalRotation));
        }

        // Ticks can fall beside the exact peak, so the highest sample may stay slightly under the
        // amplitude but must not exceed it.
        Assert.InRange(highest, 0.095f, 0.1f);
        Assert.InRange(widest * 180f / MathF.PI, 9.5f, 10f);
        Assert.Equal("E/walk/0", rig.Shown);
    }

    [Fact]
    public void An_attack_plays_its_frames_once_freezes_the_facing_and_ends_after_a_quarter_second()
    {
        using var rig = new UnitRig("{}", attack: 2);
        rig.Step(new Vector2(0f, -1f));

        rig.Animator.TriggerAttack(new Vector2(1f, 0f));
        var seen = new List<string>();
        for (int i = 0; i < 14; i++)
        {
            // The unit moves north during the attack, yet must face east for the first 12 ticks
            // (0.24 s). By the 14th tick, at 0.28 s, the attack is over and the north walk shows.
            rig.Step(new Vector2(0f, 1f));
            seen.Add(rig.Shown);
            if (i < 12)
                Assert.Equal(Facing8.E, rig.Animator.Facing);
        }

        Assert.Equal(["E/attack/0", "E/attack/1"], seen.Take(12).Distinct());
        Assert.StartsWith("N/walk", seen[^1]);
    }

    [Fact]
    public void Standing_shows_the_first_attack_frame_and_no_clip_shows_the_still_picture()
    {
        using var rig = new UnitRig("{}");
        rig.Step(Vector2.Zero);
        Assert.Equal("S/attack/0", rig.Shown);

        using var bare = new UnitRig(null);
        // Even a moving unit keeps the still picture when it has no set.
        bare.Step(new Vector2(1f, 0f));
        Assert.Equal("still", bare.Shown);
    }

    [Fact]
    public void Without_a_set_a_unit_recoils_six_hundredths_away_from_its_target()
    {
        using var rig = new UnitRig(null);
        float restX = rig.Renderer.Transform.LocalPosition.X;

        rig.Animator.TriggerAttack(new Vector2(1f, 0f));
        float farthest = 0f;
        for (int i = 0; i < 14; i++)
        {
            rig.Step(Vector2.Zero);
            // The target lies towards positive X, so the recoil is negative and the minimum is its
            // farthest point.
            farthest = MathF.Min(farthest, rig.Renderer.Transform.LocalPosition.X - restX);
        }

        Assert.InRange(farthest, -0.06f - 0.013f, -0.05f);
    }

    [Fact]
    public void Death_fades_over_045_seconds_once_then_hides_the_unit()
    {
        using var rig = new UnitRig("{}");
        rig.Animator.SetDead();
        rig.Step(Vector2.Zero, 10);
        // After 10 ticks, 0.2 of 0.45 s have passed, so the alpha is about 1 - 0.2/0.45 = 0.56.
        float alphaHalfway = rig.Renderer.Color.A;
        // A second call must not restart the fade: 23 ticks in all make 0.46 s, enough to finish,
        // while the 13 ticks from here are only 0.26 s.
        rig.Animator.SetDead();
        rig.Step(Vector2.Zero, 13);

        Assert.InRange(alphaHalfway, 0.5f, 0.6f);
        Assert.False(rig.Renderer.Enabled);
        Assert.True(rig.Animator.IsDead);
        rig.Animator.TriggerAttack(Vector2.UnitX);
        Assert.Equal(0f, rig.Renderer.Color.A);
    }

    [Fact]
    public void A_hovering_unit_floats_over_a_shadow_that_sorts_just_below_it()
    {
        using var rig = new UnitRig("{\"hoverHeight\":0.3}");
        // Changed after Setup, so the shadow's 39 has to come from the renderer's current order.
        rig.Renderer.SortingOrder = 40;

        rig.Step(Vector2.Zero);

        var shadow = rig.Animator.SceneObject.Children.Single(c => c.Name == "shadow").GetComponent<SpriteRenderer>()!;
        Assert.Equal(39, shadow.SortingOrder);
        // Bounds.Min.Y is the sprite's lower edge relative to its origin; scaled and added to the
        // local height, it gives the height of the feet.
        float feet = rig.Renderer.Transform.LocalPosition.Y - rig.Animator.Scale * -rig.Renderer.Sprite!.Bounds.Min.Y;
        Assert.InRange(feet, 0.3f - 0.021f, 0.3f + 0.021f);
    }
}
