using System.Numerics;

namespace Kelvaris.Engine.Drawing;

/// <summary>
/// Emits particles from a box around its object and draws each as a camera-facing square of its size, tinted
/// by its colour, with <see cref="Material"/>'s texture. It runs once per frame after the updates, on scaled
/// game time. Start velocity points along the emitter's z axis (into the view); motion in the plane comes from
/// velocity over lifetime and noise. Emission stops adding particles while <see cref="MaxParticles"/> live.
/// Random draws come from a generator seeded by <see cref="RandomSeed"/>, or by the instance id when unset.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private readonly List<Particle> _particles = [];
    private Random? _random;
    private double _emitDebt;
    private float _elapsed;

    public bool Loop { get; set; } = true;

    /// <summary>Seconds a non-looping system emits for after <see cref="Play"/>.</summary>
    public float Duration { get; set; } = 5f;

    public int MaxParticles { get; set; } = 1000;
    /// <summary>Starts playing when the component starts.</summary>
    public bool PlayOnStart { get; set; }
    public FloatRange StartLifetime { get; set; } = FloatRange.Constant(5f);
    public FloatRange StartSpeed { get; set; } = FloatRange.Constant(0f);
    public FloatRange StartSize { get; set; } = FloatRange.Constant(1f);
    public Color StartColor { get; set; } = Color.White;
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>The emitting box, centred on the object, in its local units; may change while running.</summary>
    public Vector3 ShapeBox { get; set; } = Vector3.One;

    public bool VelocityOverLifetimeEnabled { get; set; }
    public FloatRange VelocityX { get; set; }
    public FloatRange VelocityY { get; set; }
    public float VelocityZ { get; set; }
    public ParticleSpace VelocitySpace { get; set; } = ParticleSpace.Local;

    public bool NoiseEnabled { get; set; }

    /// <summary>Largest speed, in units per second, that the noise field adds on each axis.</summary>
    public float NoiseStrength { get; set; } = 1f;

    /// <summary>Spatial frequency of the noise field: features per world unit.</summary>
    public float NoiseFrequency { get; set; } = 0.5f;

    /// <summary>Alpha factor over a particle's life, keys in time order; null keeps the start alpha.</summary>
    public IReadOnlyList<AlphaKey>? AlphaOverLifetime { get; set; }

    public Material? Material { get; set; }
    public int? RandomSeed { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    public int ParticleCount => _particles.Count;
    public IReadOnlyList<Particle> Particles => _particles;

    public override Bounds Bounds
    {
        get
        {
            if (_particles.Count == 0)
                return new Bounds(Transform.WorldMatrix.Translation, Vector2.Zero);
            Bounds box = new(WorldPosition(_particles[0]), Vector2.Zero);
            foreach (Particle p in _particles)
                box = box.Encapsulate(new Bounds(WorldPosition(p), new Vector2(p.Size * WorldScale)));
            return box;
        }
    }

    public void Play()
    {
        if (!IsPlaying)
            _elapsed = 0f;
        IsPlaying = true;
        IsEmitting = true;
    }

    /// <summary>Stops emitting; living particles finish their lives.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsEmitting = false;
        _emitDebt = 0;
    }

    /// <summary>Removes every living particle.</summary>
    public void Clear() => _particles.Clear();

    /// <summary>Advances the simulation by a time step: ages and moves the particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
            return;
        Age(dt);
        Emit(dt);
    }

    /// <summary>The alpha factor at a fraction of a particle's life (1 without a curve).</summary>
    public float AlphaAt(float lifeFraction)
    {
        IReadOnlyList<AlphaKey>? keys = AlphaOverLifetime;
        if (keys is null || keys.Count == 0)
            return 1f;
        if (lifeFraction <= keys[0].Time)
            return keys[0].Alpha;
        for (int i = 1; i < keys.Count; i++)
        {
            AlphaKey a = keys[i - 1], b = keys[i];
            if (lifeFraction <= b.Time)
                return b.Time <= a.Time ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * (lifeFraction - a.Time) / (b.Time - a.Time);
        }
        return keys[^1].Alpha;
    }

    public override void Draw(IDrawSink sink)
    {
        if (_particles.Count == 0)
            return;
        Texture texture = Material?.EffectiveTexture ?? Texture.White;
        Color tint = Material?.Color ?? Color.White;
        var uv = new Rect(0, 0, 1, 1);
        float scale = WorldScale;
        foreach (Particle p in _particles)
        {
            float alpha = AlphaAt(p.Age / p.Lifetime);
            Color color = (p.Color * tint).WithAlpha(p.Color.A * tint.A * alpha);
            if (color.A <= 0f)
                continue;
            var box = new Bounds(WorldPosition(p), new Vector2(p.Size * scale));
            sink.DrawQuad(texture, Quad.FromBox(box, uv, Matrix3x2.Identity, color));
        }
    }

    protected override void OnStart()
    {
        if (PlayOnStart)
            Play();
    }

    protected override void OnLateUpdate() => Simulate(Clock.DeltaTime);

    private Random Random => _random ??= new Random(RandomSeed ?? InstanceId);

    private float WorldScale
    {
        get
        {
            Matrix3x2 m = Transform.WorldMatrix;
            return new Vector2(m.M11, m.M12).Length();
        }
    }

    private Vector2 WorldPosition(Particle p) =>
        SimulationSpace == ParticleSpace.World
            ? new Vector2(p.Position.X, p.Position.Y)
            : Transform.TransformPoint(new Vector2(p.Position.X, p.Position.Y));

    /// <summary>Moves the living particles down over the dead ones in one pass, keeping their order.</summary>
    private void Age(float dt)
    {
        int kept = 0;
        for (int i = 0; i < _particles.Count; i++)
        {
            Particle p = _particles[i];
            float age = p.Age + dt;
            if (age >= p.Lifetime)
                continue;
            Vector3 velocity = p.StartVelocity + p.LifetimeVelocity + NoiseAt(p.Position);
            _particles[kept++] = p with { Position = p.Position + velocity * dt, Age = age };
        }
        _particles.RemoveRange(kept, _particles.Count - kept);
    }

    private void Emit(float dt)
    {
        if (!IsEmitting)
            return;
        _elapsed += dt;
        if (!Loop && _elapsed > Duration)
        {
            IsEmitting = false;
            IsPlaying = false;
            return;
        }
        _emitDebt += EmissionRate * (double)dt;
        while (_emitDebt >= 1.0)
        {
            _emitDebt -= 1.0;
            if (_particles.Count < MaxParticles)
                _particles.Add(NewParticle());
        }
    }

    private Particle NewParticle()
    {
        Random r = Random;
        float lifetime = Math.Max(StartLifetime.Pick(r), 0.0001f);
        float speed = StartSpeed.Pick(r);
        float size = StartSize.Pick(r);
        var local = new Vector2(((float)r.NextDouble() - 0.5f) * ShapeBox.X, ((float)r.NextDouble() - 0.5f) * ShapeBox.Y);
        float z = ((float)r.NextDouble() - 0.5f) * ShapeBox.Z;
        Vector3 lifetimeVelocity = VelocityOverLifetimeEnabled ? LifetimeVelocity(r) : Vector3.Zero;
        Vector3 position = SimulationSpace == ParticleSpace.World
            ? new Vector3(Transform.TransformPoint(local), Transform.Position.Z + z)
            : new Vector3(local, z);
        return new Particle(position, new Vector3(0f, 0f, speed), lifetimeVelocity, 0f, lifetime, size, StartColor);
    }

    private Vector3 LifetimeVelocity(Random r)
    {
        var v = new Vector2(VelocityX.Pick(r), VelocityY.Pick(r));
        bool sameSpace = VelocitySpace == SimulationSpace;
        if (!sameSpace)
        {
            Matrix3x2 m = Transform.WorldMatrix;
            if (VelocitySpace == ParticleSpace.Local)
                v = Vector2.TransformNormal(v, m);
            else if (Matrix3x2.Invert(m, out Matrix3x2 inverse))
                v = Vector2.TransformNormal(v, inverse);
        }
        return new Vector3(v, VelocityZ);
    }

    private Vector3 NoiseAt(Vector3 position)
    {
        if (!NoiseEnabled || NoiseStrength == 0f)
            return Vector3.Zero;
        float x = position.X * NoiseFrequency, y = position.Y * NoiseFrequency;
        return new Vector3(
            NoiseStrength * SmoothNoise.Sample(x, y, 17),
            NoiseStrength * SmoothNoise.Sample(x + 31.7f, y - 11.3f, 29),
            0f);
    }
}
