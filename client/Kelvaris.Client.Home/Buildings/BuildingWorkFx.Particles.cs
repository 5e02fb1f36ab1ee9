/*
 * Spawns, ages and draws the sprite particles of a building. Emit turns each emitter's rate into
 * whole particles, SpawnAt fills pooled renderers and Particle objects with random variation, and
 * AgeParticles moves and fades them until it hands both back to their pools. Emit relies on Enter
 * having refilled _accum, since entry i there belongs to emitter i of the settings in use. Ageing
 * does not depend on the state, so particles already in the air finish after the work stops.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Buildings;

public sealed partial class BuildingWorkFx
{
    /// <summary>One living particle of a building.</summary>
    public sealed class Particle
    {
        public SpriteRenderer Sr { get; set; } = null!;
        public WorkEmitter Emitter { get; set; } = null!;
        public float Age { get; set; }
        public float Life { get; set; }
        public float Seed { get; set; }
        public Vector3 Origin { get; set; }
        public Vector2 Velocity { get; set; }
    }

    private void Emit(WorkFxSettings settings, float dt)
    {
        var emitters = settings.Emitters;
        for (int i = 0; i < emitters.Count && i < _accum.Count; i++)
        {
            if (emitters[i] is not { Sprite: { } path, Rate: > 0f } emitter)
                continue;
            // The leftover fraction carries to the next frame, which keeps the rate independent of
            // the frame rate: at Rate 3 and dt 0.5, a credit of 0.2 grows to 1.7, spawns one
            // particle and leaves 0.7.
            _accum[i] += emitter.Rate * dt;
            while (_accum[i] >= 1f)
            {
                _accum[i] -= 1f;
                float u = (float)_rng.NextDouble(), v = (float)_rng.NextDouble();
                // Spread is a half extent: an anchor of 0.5 with a spread of 0.1 lands between 0.4
                // and 0.6 of the body.
                var at = emitter.Anchor + (new Vector2((2f * u) - 1f, (2f * v) - 1f) * emitter.Spread);
                SpawnAt(emitter, _sprites(path), ToLocal(at));
            }
        }
    }

    private void SpawnAt(WorkEmitter emitter, Sprite? sprite, Vector3 local)
    {
        // Emit has already taken the credit, so a particle dropped here is not made up for later
        // and no burst follows once there is room.
        if (_live.Count >= MaxParticles || sprite is null)
            return;
        var renderer = _pool.Count > 0 ? _pool.Pop() : NewParticleRenderer();
        renderer.Sprite = sprite;
        renderer.FlipX = _rng.NextDouble() < 0.5 && emitter.Mode == WorkEmitterMode.Puff;
        var particle = _spareParticles.Count > 0 ? _spareParticles.Pop() : new Particle();
        particle.Sr = renderer;
        particle.Emitter = emitter;
        particle.Age = 0f;
        particle.Life = emitter.Lifetime * (0.8f + (0.4f * (float)_rng.NextDouble()));
        particle.Seed = 100f * (float)_rng.NextDouble();
        particle.Origin = local;
        float vx = (emitter.Velocity.X * (0.7f + (0.6f * (float)_rng.NextDouble()))) + ((0.08f * (float)_rng.NextDouble()) - 0.04f);
        float vy = emitter.Velocity.Y * (0.8f + (0.4f * (float)_rng.NextDouble()));
        particle.Velocity = new Vector2(vx, vy);
        renderer.Enabled = true;
        _live.Add(particle);
        Place(particle, 0f);
    }

    private SpriteRenderer NewParticleRenderer()
    {
        var renderer = SceneObject.CreateChild("work_fx").AddComponent<SpriteRenderer>();
        renderer.SortingOrder = ParticleOrder;
        return renderer;
    }

    private void AgeParticles(float dt)
    {
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var particle = _live[i];
            particle.Age += dt;
            // A lifetime of zero or less counts as over at once, which also avoids dividing by
            // zero.
            float k = particle.Life > 0f ? particle.Age / particle.Life : 1f;
            if (k >= 1f)
            {
                particle.Sr.Enabled = false;
                _pool.Push(particle.Sr);
                _live.RemoveAt(i);
                _spareParticles.Push(particle);
                continue;
            }
            Place(particle, k);
        }
    }

    private static void Place(Particle particle, float k)
    {
        var emitter = particle.Emitter;
        float size = emitter.StartSize + ((emitter.EndSize - emitter.StartSize) * k);
        float height, factor;
        Vector3 position;
        if (emitter.Mode == WorkEmitterMode.Blink)
        {
            // Rises from 0 to 1 at half life and back; the height follows from 65% to full size,
            // and the second sine flickers the brightness between 70% and 100%.
            float s = MathF.Sin(MathF.PI * k);
            position = particle.Origin;
            height = (0.65f + (0.35f * s)) * size;
            factor = s * (0.85f + (0.15f * MathF.Sin((37f * particle.Age) + particle.Seed)));
        }
        else
        {
            position = particle.Origin + new Vector3(particle.Velocity * particle.Age, 0f);
            height = size;
            // Fades in over the first 15% of life, then out in a straight line: k = 0.575 gives
            // half strength.
            factor = k < 0.15f ? k / 0.15f : 1f - ((k - 0.15f) / 0.85f);
        }
        var renderer = particle.Sr;
        renderer.Transform.LocalPosition = position;
        SetHeight(renderer.Transform, renderer.Sprite!, height);
        var tint = emitter.Color;
        renderer.Color = tint with { A = tint.A * Math.Clamp(factor, 0f, 1f) };
    }
}
