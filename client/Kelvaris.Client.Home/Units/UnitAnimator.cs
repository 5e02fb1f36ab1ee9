/*
 * Each frame of a unit's look is computed here from its movement and a few timers, and written to
 * one sprite renderer. Setup must come first, since Tick does nothing until a renderer is bound.
 * Tick then settles facing and walk phase, after which ShowFrame picks the drawing, Place offsets
 * it and TrailDust may raise a puff. TriggerAttack and SetDead only record state that later ticks
 * play out, and death replaces all other animation.
 */
using System.Numerics;
using Kelvaris.Army;
using Kelvaris.Art;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Battle;

/// <summary>
/// Animates one unit drawn as a sprite: the drawing for its facing (five drawn, three mirrored), walk frames or a hop
/// for a single drawing, a short attack pose with recoil and shake, a hover over a soft shadow, a fade on death, and
/// dust behind walking units. Its owner calls <see cref="Tick"/> once a frame.
/// </summary>
public sealed class UnitAnimator : Component
{
    public const float AttackDuration = 0.25f;
    public const float DeathFade = 0.45f;
    public const float DustInterval = 0.16f;

    /// <summary>
    /// Compared with squared lengths, so the real threshold is a movement of 0.001.
    /// </summary>
    private const float MovingEpsilon = 0.000001f;
    private const float NoSetLunge = 0.06f;
    private const float NoSetShake = 0.012f;
    private const float NoSetWalkRate = 3f;

    private static Sprite? _shadowSprite;

    private SpriteRenderer? _sr;
    private Transform? _spriteT;
    private UnitAnimationSet? _set;
    private Sprite? _still;
    private float _scale = 1f;
    /// <summary>
    /// Rest position of the sprite; hop, recoil, hover and death sink are added to it afresh each
    /// tick, so offsets never accumulate.
    /// </summary>
    private Vector3 _baseLocal;
    private Facing8 _facing = Facing8.S;
    /// <summary>
    /// Counted in whole cycles: 1 is one pass through the walk frames, or one hop for a single
    /// drawing.
    /// </summary>
    private float _walkPhase;
    private bool _moving;
    private float _attackUntil = -1f;
    private Vector2 _attackDir;
    private bool _dead;
    private float _deathT;
    private float _dustTimer;
    private float _hover;
    private float _bobSeed;
    private SpriteRenderer? _shadow;

    // Each frame's sprite by its path, looked up once: a frame changes every few ticks for every unit.
    private readonly Dictionary<string, Sprite?> _frames = new(StringComparer.Ordinal);
    private Func<string, Sprite?>? _frameSource;

    /// <summary>A dust puff behind a walking unit, at a world position.</summary>
    public event Action<Vector3>? DustPuff;

    public Facing8 Facing => _facing;

    /// <summary>Where the frames named by the animation set come from; the packaged images by default.</summary>
    public Func<string, Sprite?>? Frames
    {
        get => _frameSource;
        set
        {
            _frameSource = value;
            // Cached sprites came from the previous source. Setup measures the first frame, so a
            // source assigned after it doesn't change the scale.
            _frames.Clear();
        }
    }

    public bool IsDead => _dead;

    public float Scale => _scale;

    /// <summary>Binds the renderer and sizes the unit so that its first drawing is <paramref name="worldHeight"/> tall.</summary>
    public void Setup(SpriteRenderer renderer, UnitAnimationSet? set, Sprite? still, float worldHeight)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        _sr = renderer;
        _spriteT = renderer.Transform;
        _set = set;
        _still = still;
        var first = FirstFrame();
        if (first is not null)
        {
            float height = first.Size.Y;
            _scale = height > 0f ? worldHeight / height : 1f;
            _spriteT.LocalScale = new Vector2(_scale, _scale);
            // Lifts the sprite so the drawing's lower edge rests at local height 0. With a height
            // of 3, a lower bound of -1.5 and a wanted height of 1.5, the scale is 0.5 and the
            // lift 0.75.
            _baseLocal = new Vector3(0f, -first.Bounds.Min.Y * _scale, 0f);
        }
        _hover = set?.HoverHeight ?? 0f;
        _bobSeed = 10f * Runtime.Random.Value();
        _baseLocal += new Vector3(0f, _hover, 0f);
        if (_hover > 0.05f)
            _shadow = MakeShadow();
        _spriteT.LocalPosition = _baseLocal;
        _sr.Sprite = first;
    }

    /// <summary>
    /// Walking, dust and death advance by dt, while the attack pose and hover read the scene clock.
    /// </summary>
    public void Tick(Vector2 screenDelta, float dt)
    {
        if (_sr is null)
            return;
        if (_dead)
        {
            StepDeath(dt);
            return;
        }
        float now = Clock.Time;
        _moving = screenDelta.LengthSquared() > MovingEpsilon;
        bool attacking = now < _attackUntil;
        // Facing is held during an attack, so a unit that moves while firing keeps looking at its
        // target.
        if (_moving && !attacking)
            _facing = FacingUtil.FromScreenDelta(screenDelta.X, screenDelta.Y);
        var drawn = FacingUtil.ToDrawn(_facing, out bool flip);
        DirectionClip? clip = null;
        bool hasClip = _set is not null && _set.TryGetClip(drawn, out clip);
        int walkFrames = hasClip ? clip!.Walk.Count : 0;
        bool animatedWalk = walkFrames > 1;

        // Dividing by the frame count turns frames per second into cycles per second: 8 frames per
        // second over 4 frames gives 2.
        float rate = _set is null ? NoSetWalkRate : animatedWalk ? _set.WalkFps / walkFrames : _set.StepsPerSecond;
        // Standing still resets the phase, so the next walk starts from its first frame.
        _walkPhase = _moving ? _walkPhase + (rate * dt) : 0f;

        ShowFrame(hasClip ? clip : null, attacking, now, flip);
        Place(animatedWalk, attacking, now);
        if (_shadow is not null)
            _shadow.SortingOrder = _sr.SortingOrder - 1;
        TrailDust(screenDelta, dt);
    }

    public void TriggerAttack(Vector2 dirToTarget)
    {
        if (_dead)
            return;
        _attackDir = dirToTarget;
        // A zero direction keeps the old facing, yet the attack pose still plays.
        if (dirToTarget.LengthSquared() > MovingEpsilon)
            _facing = FacingUtil.FromScreenDelta(dirToTarget.X, dirToTarget.Y);
        _attackUntil = Clock.Time + AttackDuration;
    }

    /// <summary>
    /// Later calls are ignored, so the fade can't restart.
    /// </summary>
    public void SetDead()
    {
        if (_dead)
            return;
        _dead = true;
        _deathT = 0f;
        if (_shadow is not null)
            _shadow.Enabled = false;
    }

    /// <summary>
    /// Takes the first facing whose opening walk frame loads, falling back to the still drawing;
    /// each clip needs at least one walk frame.
    /// </summary>
    private Sprite? FirstFrame()
    {
        if (_set is not null)
        {
            foreach (var facing in Enum.GetValues<DrawnFacing>())
            {
                if (_set.TryGetClip(facing, out var clip) && Load(clip!.Walk[0]) is { } frame)
                    return frame;
            }
        }
        return _still;
    }

    private void ShowFrame(DirectionClip? clip, bool attacking, float now, bool flip)
    {
        Sprite? frame;
        // The factor 4 is one over AttackDuration and must change with it. With 0.1 s left and 3
        // attack frames, (1 - 0.4) * 3 = 1.8 picks index 1. A standing unit shows its first attack
        // frame, if it has one.
        if (clip is null)
            frame = _still;
        else if (attacking && clip.Attack.Count > 0)
            frame = Load(clip.Attack[Math.Clamp((int)MathF.Floor((1f - (4f * (_attackUntil - now))) * clip.Attack.Count), 0, clip.Attack.Count - 1)]);
        else if (_moving && clip.Walk.Count >= 2)
            frame = Load(clip.Walk[(int)MathF.Floor(_walkPhase * clip.Walk.Count) % clip.Walk.Count]);
        else
            frame = Load(clip.Attack.Count > 0 ? clip.Attack[0] : clip.Walk[0]);
        if (!ReferenceEquals(_sr!.Sprite, frame))
            _sr.Sprite = frame;
        _sr.FlipX = flip;
    }

    private void Place(bool animatedWalk, bool attacking, float now)
    {
        float x = 0f, y = 0f, tilt = 0f;
        if (_moving && _set is not null && !animatedWalk)
        {
            float theta = _walkPhase * MathF.PI;
            y = _set.BobAmplitude * MathF.Abs(MathF.Sin(theta));
            tilt = _set.WobbleDegrees * MathF.Sin(2f * theta);
        }
        if (attacking)
        {
            // Runs from 1 down to 0 over the attack, so the sine below starts and ends at zero and
            // the recoil peaks halfway.
            float u = 4f * (_attackUntil - now);
            float d = MathF.Sin(u * MathF.PI);
            float lunge = _set?.LungeDistance ?? NoSetLunge;
            // Normalizing a zero vector would give NaN and corrupt the position.
            var dir = _attackDir.LengthSquared() > 0f ? Vector2.Normalize(_attackDir) : Vector2.Zero;
            // Subtracting moves the sprite away from the target, with half the strength
            // vertically.
            x -= d * lunge * dir.X;
            y -= 0.5f * d * lunge * dir.Y;
            float shake = _set?.FireShake ?? NoSetShake;
            // Shakes only for the first 40% of the attack, about 0.1 s.
            if (u > 0.6f && shake > 0f)
            {
                var jitter = InsideUnitCircle();
                x += shake * jitter.X;
                y += shake * jitter.Y;
            }
        }
        // The random seed shifts each unit's bob, so a group doesn't rise and fall in step.
        if (_hover > 0f && _set is not null)
            y += _set.HoverBob * MathF.Sin((now + _bobSeed) * _set.HoverBobHz * 2f * MathF.PI);
        _spriteT!.LocalPosition = _baseLocal + new Vector3(x, y, 0f);
        _spriteT.LocalRotation = tilt * MathF.PI / 180f;
    }

    private void TrailDust(Vector2 screenDelta, float dt)
    {
        if (!_moving || _set is not { DustTrail: true })
            return;
        // The timer keeps its value while the unit stands, so short walks add up to a puff.
        _dustTimer += dt;
        if (_dustTimer < DustInterval)
            return;
        _dustTimer = 0f;
        var back = Vector2.Normalize(screenDelta) * 0.12f;
        var at = Transform.Position;
        DustPuff?.Invoke(new Vector3(at.X - back.X, at.Y - back.Y, at.Z));
    }

    private void StepDeath(float dt)
    {
        _deathT += dt;
        // Halfway, at 0.225 s, the grey sprite is half transparent and 0.05 lower.
        float k = Math.Clamp(_deathT / DeathFade, 0f, 1f);
        _sr!.Color = new Color(0.6f, 0.6f, 0.6f, 1f - k);
        _spriteT!.LocalPosition = _baseLocal + new Vector3(0f, -0.1f * k, 0f);
        if (k >= 1f)
            _sr.Enabled = false;
    }

    private SpriteRenderer MakeShadow()
    {
        _shadowSprite ??= PlaceholderArt.CreateCircle(48, new Color(0f, 0f, 0f, 0.45f), Color.Clear, 1f);
        var holder = SceneObject.CreateChild("shadow");
        holder.Transform.LocalScale = new Vector2(0.45f, 0.22f);
        var shadow = holder.AddComponent<SpriteRenderer>();
        shadow.Sprite = _shadowSprite;
        return shadow;
    }

    private Vector2 InsideUnitCircle()
    {
        float angle = Runtime.Random.Value() * 2f * MathF.PI;
        // The square root spreads points evenly over the disc; a plain random radius would crowd
        // them at the centre.
        float radius = MathF.Sqrt(Runtime.Random.Value());
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    private Sprite? Load(string? path)
    {
        if (path is null)
            return null;
        // A null result is cached too, so a missing image is requested once until Frames is set
        // again.
        if (!_frames.TryGetValue(path, out var sprite))
            _frames[path] = sprite = _frameSource is { } source ? source(path) : Runtime.Images.LoadSprite(path);
        return sprite;
    }
}
