/*
 * Checks emission, lifetime, motion and drawing of the particle system. Tests build a system with
 * one of two helpers, move time on either by running host frames or by calling Simulate directly,
 * and then read the living particles or draw them into a recording sink. Seeds are fixed and many
 * steps are eighths of a second, which floats hold exactly, so the expected counts are whole
 * numbers worked out from rate and time.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Drawing;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// At the default rate of 8, a step of 0.125 s emits exactly one particle, and the lifetime of
    /// 10 s outlasts the tests that keep it.
    /// </summary>
    private static ParticleSystem System(float rate = 8f, float lifetime = 10f, int seed = 5)
    {
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = rate;
        ps.StartLifetime = FloatRange.Constant(lifetime);
        ps.RandomSeed = seed;
        return ps;
    }

    /// <summary>The camera motes' set-up: 120 at most, 6 to 10 s, a 14 × 8 box, drifting right and up with noise.</summary>
    private static ParticleSystem Motes(int seed = 5)
    {
        // The rate of 9 stays, but the lifetime of 8 is replaced by a range two lines on.
        ParticleSystem ps = System(9f, 8f, seed);
        ps.MaxParticles = 120;
        ps.StartLifetime = new FloatRange(6f, 10f);
        ps.StartSpeed = new FloatRange(0.05f, 0.18f);
        ps.StartSize = new FloatRange(0.035f, 0.09f);
        ps.StartColor = new Color(1f, 0.6f, 0.3f, 0.8f);
        ps.SimulationSpace = ParticleSpace.World;
        ps.ShapeBox = new Vector3(14, 8, 0.1f);
        ps.VelocityOverLifetimeEnabled = true;
        ps.VelocitySpace = ParticleSpace.World;
        ps.VelocityX = new FloatRange(0.04f, 0.12f);
        ps.VelocityY = new FloatRange(0.02f, 0.08f);
        ps.NoiseEnabled = true;
        ps.NoiseStrength = 0.08f;
        ps.NoiseFrequency = 0.25f;
        ps.AlphaOverLifetime = [new(0f, 0f), new(0.25f, 1f), new(0.7f, 1f), new(1f, 0f)];
        ps.SortingOrder = 4500;
        return ps;
    }

    [Fact]
    public void A_fixed_clock_emits_the_rate_and_lifetimes_hold_a_steady_count()
    {
        ParticleSystem ps = System(rate: 8f, lifetime: 0.5f);
        ps.PlayOnStart = true;

        _host.RunFrames(4, 0.125f);
        // Four steps at one particle each give 4. Later the count still holds at rate × lifetime =
        // 8 × 0.5 = 4, since one dies for each one born.
        Assert.Equal(4, ps.ParticleCount);
        _host.RunFrames(12, 0.125f);
        Assert.Equal(4, ps.ParticleCount);
        Assert.All(ps.Particles, p => Assert.True(p.Age < 0.5f));
    }

    [Fact]
    public void Emission_follows_scaled_game_time()
    {
        ParticleSystem ps = System(rate: 8f);
        ps.Play();
        _host.Clock.TimeScale = 0.5f;

        _host.RunFrames(8, 0.125f);

        // Eight frames add up to 1 s, which the time scale halves to 0.5 s of game time, and 8 ×
        // 0.5 = 4.
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void The_cap_drops_emissions_while_the_system_is_full()
    {
        ParticleSystem ps = Motes();
        ps.EmissionRate = 1000f;
        ps.Play();

        // 1000 × 0.5 asks for 500 particles, far above the limit of 120. None dies in this time,
        // as the shortest lifetime is 6 s.
        ps.Simulate(0.5f);

        Assert.Equal(120, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_clear_removes_the_living()
    {
        ParticleSystem ps = System(rate: 8f, lifetime: 1f);
        // Play has not been called yet, so a full second of simulation emits nothing.
        ps.Simulate(1f);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        ps.Simulate(0.5f);
        ps.Stop();
        // If emission went on, this would add two more. The four stay alive because none is older
        // than their lifetime of 1 s.
        ps.Simulate(0.25f);
        Assert.Equal(4, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_system_that_does_not_loop_emits_for_its_duration()
    {
        ParticleSystem ps = System(rate: 8f);
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.Play();

        // The loop covers 1 s, twice the duration, so only the first half emits: 8 × 0.5 = 4. The
        // long lifetime keeps those four alive to be counted.
        for (int i = 0; i < 8; i++)
            ps.Simulate(0.125f);

        Assert.Equal(4, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_follow_it()
    {
        ParticleSystem world = System();
        world.SimulationSpace = ParticleSpace.World;
        ParticleSystem local = System();
        foreach (ParticleSystem ps in new[] { world, local })
        {
            // An empty box makes each particle start at the emitter itself, so its place can be
            // compared exactly.
            ps.ShapeBox = Vector3.Zero;
            ps.Play();
            ps.Simulate(0.125f);
            // The emitter moves after the particle is born and without another Simulate, so any
            // difference between the two quads comes from the simulation space alone.
            ps.Transform.LocalPosition = new Vector3(5, 0, 0);
        }

        var sink = new RecordingSink();
        world.Draw(sink);
        local.Draw(sink);

        Assert.Equal(Vector2.Zero, RecordingSink.Center(sink.Quads[0].Quad));
        Assert.Equal(new Vector2(5, 0), RecordingSink.Center(sink.Quads[1].Quad));
    }

    [Fact]
    public void Motes_drift_right_and_up_within_their_velocity_and_noise()
    {
        ParticleSystem ps = Motes();
        ps.Play();
        ps.Simulate(0.5f);
        Particle[] born = ps.Particles.ToArray();

        ps.Simulate(1f);

        // 9 × 0.5 = 4.5 gives 4 particles at first and 9 × 1.5 = 13.5 gives 13 in the end, a
        // difference of 9. None dies within 1.5 s, so index i still means the same particle.
        Assert.Equal(born.Length, ps.ParticleCount - 9);
        for (int i = 0; i < born.Length; i++)
        {
            Vector3 moved = ps.Particles[i].Position - born[i].Position;
            // Over one second the distance equals the average velocity, so the bounds are the
            // velocity range widened by the noise strength of 0.08 on both sides.
            Assert.InRange(moved.X, 0.04f - 0.08f, 0.12f + 0.08f);
            Assert.InRange(moved.Y, 0.02f - 0.08f, 0.08f + 0.08f);
            Assert.InRange(born[i].LifetimeVelocity.X, 0.04f, 0.12f);
            Assert.InRange(born[i].Size, 0.035f, 0.09f);
        }
    }

    [Fact]
    public void The_box_can_be_resized_while_running()
    {
        ParticleSystem ps = Motes();
        ps.Play();
        ps.Simulate(1f);
        // Particles born in the 14 × 8 box would still be alive and fail the narrow ranges below.
        ps.Clear();
        ps.ShapeBox = new Vector3(2, 1, 0.1f);

        ps.Simulate(1f);

        Assert.All(ps.Particles, p =>
        {
            // Half the box is 1, and one second of drift and noise adds at most 0.12 + 0.08 = 0.2.
            // For y the half is 0.5 and the 0.2 allowed exceeds 0.08 + 0.08 = 0.16.
            Assert.InRange(p.Position.X, -1.2f, 1.2f);
            Assert.InRange(p.Position.Y, -0.7f, 0.7f);
        });
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.85f, 0.5f)]
    [InlineData(1f, 0f)]
    public void Alpha_over_lifetime_runs_between_its_keys(float t, float alpha)
    {
        // Between keys the alpha is linear: 0.125 is halfway from 0 to 0.25 and gives 0.5, and
        // 0.85 is halfway from 0.7 to 1 on the way down. From 0.25 to 0.7 it stays at 1.
        Assert.Equal(alpha, Motes().AlphaAt(t), 4);
    }

    [Fact]
    public void Particles_draw_as_squares_of_their_size_in_their_colour_with_the_material_texture()
    {
        ParticleSystem ps = Motes();
        var dot = new Texture(32, 32, "MoteDot");
        ps.Material = new Material(dot);
        // Without the curve the start colour is drawn unchanged; with it, these young particles
        // would still be fading in.
        ps.AlphaOverLifetime = null;
        ps.Play();
        ps.Simulate(0.5f);
        var sink = new RecordingSink();

        ps.Draw(sink);

        Assert.Equal(ps.ParticleCount, sink.Quads.Count);
        (Texture texture, Quad q) = sink.Quads[0];
        Particle p = ps.Particles[0];
        Assert.Same(dot, texture);
        Assert.Equal(new Color(1f, 0.6f, 0.3f, 0.8f), q.Color);
        // P0 to P1 is the width and P0 to P3 the height, and both must equal the size of the
        // particle at the same index.
        Assert.Equal(p.Size, q.P1.X - q.P0.X, 5);
        Assert.Equal(p.Size, q.P3.Y - q.P0.Y, 5);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        ParticleSystem a = Motes(seed: 42), b = Motes(seed: 42), c = Motes(seed: 43);
        foreach (ParticleSystem ps in new[] { a, b, c })
        {
            ps.Play();
            ps.Simulate(1f);
        }

        // The sequences are compared particle by particle, so equal seeds must agree in each
        // value, not just in the count.
        Assert.Equal(a.Particles, b.Particles);
        Assert.NotEqual(a.Particles, c.Particles);
    }
}
