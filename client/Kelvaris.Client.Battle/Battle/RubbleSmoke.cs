/*
 * Runs three fixed pools of sprites over a ruin: smoke puffs, embers and one opening burst of
 * dust. Init creates the renderers, fires the burst and sets the first emission times; until then
 * OnUpdate does nothing. After that OnUpdate emits puffs and embers on their own jittered timers,
 * taking the slots in turn, and Step works out the look of each live particle from its age.
 * Particles are hidden and reused, not destroyed.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Battle;

/// <summary>Smoke rising from a ruin with a few embers, after a burst of dust; it smokes until the scene ends.</summary>
public sealed class RubbleSmoke : Component
{
    public const int Puffs = 9;
    public const int Embers = 4;
    public const int Burst = 6;
    public const float PuffEvery = 0.32f;
    public const float PuffLife = 2.4f;
    public const float EmberEvery = 0.55f;
    public const float EmberLife = 0.9f;
    public const float BurstLife = 0.9f;

    public static readonly Color SmokeColor = new(0.34f, 0.31f, 0.31f, 0.78f);
    public static readonly Color DustColor = new(0.62f, 0.52f, 0.44f, 0.85f);
    public static readonly Color EmberColor = new(1f, 0.62f, 0.25f, 1f);

    private readonly List<P> _puffs = [];
    private readonly List<P> _embers = [];
    private readonly List<P> _burst = [];
    private IReadOnlyList<Sprite?> _puffSprites = [];
    private float _size;
    private float _nextPuff;
    private float _nextEmber;
    /// <summary>
    /// Next slot to use in the puff pool; it wraps round, so the oldest puff is taken. Nine slots
    /// at 0.32 seconds span 2.88 on average, longer than a puff's 2.4 seconds of life.
    /// </summary>
    private int _puffAt;
    private int _emberAt;
    private Vector3 _base;
    private bool _ready;

    /// <summary>One pooled particle.</summary>
    public sealed class P
    {
        public required SpriteRenderer Sr { get; init; }
        public float Born { get; set; }
        public float Life { get; set; }
        /// <summary>
        /// Start and end height in world units, not scale factors; Step divides by the sprite's
        /// height to get the scale.
        /// </summary>
        public float S0 { get; set; }
        public float S1 { get; set; }
        public Vector3 From { get; set; }
        public Vector3 Vel { get; set; }
        public Color C { get; set; }
        public bool Alive { get; set; }
    }

    public int LivePuffs => _puffs.Count(p => p.Alive);

    public void Init(IReadOnlyList<Sprite?> smoke, Sprite? ember, Vector3 foot, int footprint, int order)
    {
        _puffSprites = smoke;
        // Base height for puffs and dust: a footprint of 3 gives 0.75 + 0.45 = 1.2, so its smoke
        // grows from 0.48 to 1.56.
        _size = (0.25f * footprint) + 0.45f;
        _base = foot + new Vector3(0f, 0.35f * footprint, 0f);
        var first = smoke.Count > 0 ? smoke[0] : null;
        // Embers are sorted above the smoke and the dust above both.
        Pool(_puffs, Puffs, first, order + 6);
        Pool(_embers, Embers, ember, order + 7);
        Pool(_burst, Burst, first, order + 8);
        float now = Clock.Time;
        for (int i = 0; i < Burst; i++)
        {
            // Six particles at steps of 60 degrees make a full ring, and the jitter keeps it from
            // looking regular. The vertical part is halved below to flatten the ring, with a small
            // upward push added.
            float angle = (i * MathF.PI / 3f) + Range(-0.3f, 0.3f);
            var velocity = new Vector3(MathF.Cos(angle) * 0.9f, (MathF.Sin(angle) * 0.45f) + 0.2f, 0f);
            Emit(_burst[i], now, foot + new Vector3(0f, 0.15f, 0f), velocity, BurstLife, _size * 0.35f, _size * 0.9f, DustColor);
        }
        // Staggered starts let the dust come first, then the embers, then the smoke.
        _nextPuff = now + 0.35f;
        _nextEmber = now + 0.2f;
        _ready = true;
    }

    protected override void OnUpdate()
    {
        if (!_ready)
            return;
        float now = Clock.Time;
        if (now >= _nextPuff)
        {
            // The next time counts from now, not from the missed time, so a long frame yields one
            // puff and not a batch.
            _nextPuff = now + (PuffEvery * Range(0.8f, 1.2f));
            var puff = _puffs[_puffAt];
            _puffAt = (_puffAt + 1) % Puffs;
            Emit(puff, now, _base + new Vector3(Range(-0.15f, 0.15f), 0f, 0f), new Vector3(Range(0.08f, 0.18f), Range(0.4f, 0.55f), 0f),
                PuffLife, _size * 0.4f, _size * 1.3f, SmokeColor);
        }
        // Without an ember sprite the ruin only smokes; the pool shares one sprite at creation, so
        // checking its first slot is enough.
        if (now >= _nextEmber && _embers[0].Sr.Sprite is not null)
        {
            _nextEmber = now + (EmberEvery * Range(0.6f, 1.4f));
            var ember = _embers[_emberAt];
            _emberAt = (_emberAt + 1) % Embers;
            Emit(ember, now, _base + new Vector3(Range(-0.2f, 0.2f), -0.1f, 0f), new Vector3(Range(-0.15f, 0.15f), Range(0.8f, 1.1f), 0f),
                EmberLife, 0.1f, 0.04f, EmberColor);
        }
        Step(_puffs, now, embers: false);
        Step(_embers, now, embers: true);
        Step(_burst, now, embers: false);
    }

    private void Pool(List<P> pool, int count, Sprite? sprite, int order)
    {
        for (int i = 0; i < count; i++)
        {
            var renderer = SceneObject.CreateChild("puff").AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingOrder = order;
            // Hidden until Emit gives the particle a place and a colour.
            renderer.Enabled = false;
            pool.Add(new P { Sr = renderer });
        }
    }

    private void Emit(P p, float now, Vector3 from, Vector3 velocity, float life, float s0, float s1, Color colour)
    {
        (p.Born, p.From, p.Vel, p.Life, p.S0, p.S1, p.C, p.Alive) = (now, from, velocity, life, s0, s1, colour, true);
        if (_puffSprites.Count > 1 && p.Sr.Sprite is not null && velocity.Y < 1f)
            p.Sr.Sprite = _puffSprites[Runtime.Random.Range(0, _puffSprites.Count)] ?? p.Sr.Sprite;
        p.Sr.FlipX = Runtime.Random.Value() < 0.5f;
        p.Sr.Enabled = true;
    }

    private static void Step(List<P> pool, float now, bool embers)
    {
        foreach (var p in pool)
        {
            if (!p.Alive)
                continue;
            float age = now - p.Born;
            float a = age / p.Life;
            // The slot is freed and hidden, and its renderer waits for the next Emit.
            if (a >= 1f)
            {
                p.Alive = false;
                p.Sr.Enabled = false;
                continue;
            }
            // Position comes from the start point and the age, so it does not depend on the frame
            // rate.
            var position = p.From + (p.Vel * age);
            if (embers)
                position += new Vector3(0.03f * MathF.Sin(18f * age), 0f, 0f);
            p.Sr.Transform.Position = position;
            // The square root makes growth quick at first and slow later: half of it is done after
            // a quarter of the life.
            float height = p.S0 + ((p.S1 - p.S0) * MathF.Sqrt(Math.Max(0f, a)));
            // The floor avoids dividing by the height of an empty sprite.
            float spriteHeight = p.Sr.Sprite is { } sprite ? MathF.Max(sprite.Size.Y, 0.01f) : 1f;
            float scale = height / spriteHeight;
            p.Sr.Transform.LocalScale = new Vector2(scale, scale);
            // Embers fade out evenly with a flicker between 0.4 and 1 of that value. Smoke and
            // dust fade in over the first 15% of their life and then out: at a = 0.575 half the
            // alpha is left, which for smoke is 0.39.
            float alpha = embers
                ? p.C.A * (1f - a) * (0.7f + (0.3f * MathF.Sin(30f * age)))
                : a < 0.15f ? p.C.A * a / 0.15f : p.C.A * (1f - ((a - 0.15f) / 0.85f));
            p.Sr.Color = p.C with { A = alpha };
        }
    }

    private float Range(float min, float max) => Runtime.Random.Range(min, max);
}
