/*
 * Animates a building from what its record, jobs and clock say at the moment. Attach adds the
 * component only when there is something to show, and Init prepares the sprite cache, the body
 * rectangle, the glow and the parts. From then on OnUpdate asks StateOf for the state, calls Enter
 * when it differs from Current, and runs the effects that belong to it. Glow and parts belong to
 * working alone, while working and construction both feed one particle list through their own
 * emitter settings.
 */
using System.Numerics;
using Kelvaris.Army;
using Kelvaris.Battle;
using Kelvaris.Clock;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Rules;

namespace Kelvaris.Buildings;

/// <summary>
/// Brings a home building to life while it works or is being built: a pulsing glow, spinning rotors, loads on a
/// conveyor, little patrols that shoot, and pooled sprite particles. It derives its state from the record and the
/// clock every frame and changes no game state.
/// </summary>
public sealed partial class BuildingWorkFx : Component
{
    /// <summary>
    /// The limit per building, shared by its emitters; SpawnAt drops whatever would go beyond it.
    /// </summary>
    public const int MaxParticles = 32;
    public const int GlowOrder = 1;
    public const int PartOrder = 2;
    public const int ParticleOrder = 3;

    public static readonly WorkEmitter MuzzleTemplate = WorkEmitter.Blink(0.16f, 0.11f, 0.11f);
    public static readonly WorkEmitter HitTemplate = WorkEmitter.Blink(0.28f, 0.16f, 0.2f);

    public enum State
    {
        Idle = 0,
        Working = 1,
        Constructing = 2,
    }

    private readonly List<Particle> _live = new(MaxParticles);
    private readonly Stack<SpriteRenderer> _pool = new();
    private readonly Stack<Particle> _spareParticles = new();
    private readonly List<PartVisual> _parts = [];
    /// <summary>
    /// Spawn credit per emitter, matched by index to the settings of the current state: Enter
    /// refills it and Emit spends it.
    /// </summary>
    private readonly List<float> _accum = [];
    private Building? _building;
    private Func<DateTime>? _clock;
    private WorkFxSettings? _work;
    private WorkFxSettings? _build;
    private SpriteRenderer? _body;
    private SpriteRenderer? _glow;
    /// <summary>
    /// Lower left corner and size of the body picture in local units, the frame that emitter
    /// anchors and the glow are fitted to.
    /// </summary>
    private (Vector2 Min, Vector2 Size) _local;
    /// <summary>
    /// Seconds since the current state was entered; it drives the glow pulse.
    /// </summary>
    private float _t;
    private Random _rng = new(0);
    private Func<string, Sprite?> _sprites = _ => null;

    public State Current { get; private set; } = State.Idle;

    public int LiveParticles => _live.Count;

    public int PartCount => _parts.Count;

    /// <summary>
    /// Adds the animation to a building view when its own work settings or the construction settings have something
    /// to show; null otherwise. <paramref name="sprites"/> loads the pictures the settings name by path.
    /// </summary>
    public static BuildingWorkFx? Attach(Building view, Func<DateTime> clock, WorkFxSettings? construction, Func<string, Sprite?>? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(clock);
        bool work = view.Definition.WorkFx?.HasContent ?? false;
        if (!work && !(construction?.HasContent ?? false))
            return null;
        var fx = view.SceneObject.AddComponent<BuildingWorkFx>();
        // The component has to exist before this call, because the default loader is reached
        // through its Runtime.
        fx.Init(view, clock, construction, sprites ?? fx.Runtime.Images.LoadSprite);
        return fx;
    }

    /// <summary>What a building does at a moment: being built, working (a job, a harvest or training running), or idle.</summary>
    public static State StateOf(bool underConstruction, HarvestJob? harvest, TrainingQueue? training, DateTime now, ConstructionTimer? job)
    {
        // Construction comes first, so a building with a running job, harvest or training still
        // shows as Constructing while it is being built.
        if (underConstruction)
            return State.Constructing;
        if (job is { } timer && !timer.IsComplete(now))
            return State.Working;
        if (harvest is { } running && !running.IsReady(now))
            return State.Working;
        // Only the last batch is checked, which relies on the queue being ordered so that no
        // earlier batch ends later.
        if (training is { Batches.Count: > 0 } queue && queue.Batches[^1].EndsUtc > now)
            return State.Working;
        return State.Idle;
    }

    /// <summary>The loader with each picture looked up once and kept: particles ask for theirs many times a second.</summary>
    private static Func<string, Sprite?> KeepEach(Func<string, Sprite?> load)
    {
        var kept = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        return path =>
        {
            // A null result is kept too, so a missing picture is asked for once and stays missing
            // for this component even if it becomes available later.
            if (!kept.TryGetValue(path, out var sprite))
                kept[path] = sprite = load(path);
            return sprite;
        };
    }

    private void Init(Building view, Func<DateTime> clock, WorkFxSettings? construction, Func<string, Sprite?> sprites)
    {
        _building = view;
        _clock = clock;
        _sprites = KeepEach(sprites);
        // Settings without content are stored as null here and below, so later code needs only a
        // null check to know there is nothing to show.
        _work = view.Definition.WorkFx is { HasContent: true } work ? work : null;
        _build = construction is { HasContent: true } ? construction : null;
        _body = SceneObject.GetComponent<SpriteRenderer>();
        // Must be set before MakeGlow runs, which stretches the mask over this rectangle.
        _local = BodyRect(_body?.Sprite);
        // Seeding by instance gives buildings with different ids their own random sequence, so
        // equal ones do not puff in step; unchecked lets a large id wrap instead of throwing.
        _rng = new Random(unchecked((SceneObject.InstanceId * 7919) + 17));
        if (SceneObject.GetComponent<SortingGroup>() is null)
            SceneObject.AddComponent<SortingGroup>();
        // Glow and parts are shown only while working, so a building with construction effects
        // alone is ready at this point.
        if (_work is null)
            return;
        if (_work.GlowMask is { } mask && _sprites(mask) is { } glow)
            _glow = MakeGlow(glow);
        foreach (var part in _work.Parts)
        {
            if (part is not null && CreatePart(part) is { } visual)
                _parts.Add(visual);
        }
    }

    protected override void OnUpdate()
    {
        if (_building is null || _clock is null)
            return;
        var now = _clock();
        bool building = _building.Dto is { } record && StateEngine.IsBuilding(record);
        var state = StateOf(building, _building.Harvest, _building.Training, now, _building.Job);
        if (state != Current)
            Enter(state);
        float dt = Clock.DeltaTime;
        _t += dt;
        if (Current == State.Working && _work is not null)
        {
            // The sine is moved into 0 to 1 and then blended between the two limits: with GlowMin
            // 0.2 and GlowMax 0.8 the alpha starts at 0.5 and peaks at 0.8 a quarter of a period
            // later.
            if (_glow is not null)
                _glow.Color = new Color(1f, 1f, 1f, _work.GlowMin + ((_work.GlowMax - _work.GlowMin) * Math.Clamp(0.5f + (0.5f * MathF.Sin(2f * MathF.PI * _work.GlowHz * _t)), 0f, 1f)));
            MoveParts(dt);
            Emit(_work, dt);
        }
        else if (Current == State.Constructing && _build is not null)
        {
            Emit(_build, dt);
        }
        AgeParticles(dt);
    }

    /// <summary>
    /// Runs only on a change of state. Live particles are left alone here, so those of the previous
    /// state fade out beside the new ones.
    /// </summary>
    private void Enter(State state)
    {
        Current = state;
        if (_glow is not null)
        {
            _glow.Enabled = state == State.Working;
            _glow.Color = new Color(1f, 1f, 1f, 0f);
        }
        foreach (var part in _parts)
            part.Root.SetActive(state == State.Working);
        var settings = state switch
        {
            State.Working => _work,
            State.Constructing => _build,
            _ => null,
        };
        _accum.Clear();
        // A random credit below 1 staggers the first particles of the emitters. Without settings
        // the list stays empty and Emit has nothing to loop over.
        for (int i = 0; i < (settings?.Emitters.Count ?? 0); i++)
            _accum.Add((float)_rng.NextDouble());
        _t = 0f;
        foreach (var part in _parts)
            part.ResetShots();
    }

    private static (Vector2 Min, Vector2 Size) BodyRect(Sprite? sprite)
    {
        // Without a picture a unit square standing on the origin serves as the body, so anchors
        // still map to sensible points.
        if (sprite is null)
            return (new Vector2(-0.5f, 0f), Vector2.One);
        float ppu = MathF.Max(sprite.PixelsPerUnit, 0.0001f);
        var size = new Vector2(sprite.Rect.Width / ppu, sprite.Rect.Height / ppu);
        // The pivot is a fraction of the size: a 2 by 3 sprite with pivot (0.5, 0) has its lower
        // left corner at (-1, 0).
        return (-sprite.Pivot * size, size);
    }

    /// <summary>A point given in the body rectangle's fractions, (0, 0) lower left, in the building's local space.</summary>
    private Vector3 ToLocal(Vector2 normalised)
    {
        var p = _local.Min + (normalised * _local.Size);
        return new Vector3(p.X, p.Y, 0f);
    }

    private SpriteRenderer MakeGlow(Sprite mask)
    {
        var holder = SceneObject.CreateChild("work_glow");
        var glow = holder.AddComponent<SpriteRenderer>();
        glow.Sprite = mask;
        glow.SortingOrder = GlowOrder;
        glow.Color = new Color(1f, 1f, 1f, 0f);
        var maskSize = Vector2.Max(mask.Size, new Vector2(0.0001f));
        // Each axis is scaled on its own, so the mask covers the body exactly whatever its
        // resolution; the offset below then brings the two lower left corners together even when
        // the pivots differ.
        var scale = _local.Size / maskSize;
        holder.Transform.LocalScale = scale;
        var maskMin = -mask.Pivot * mask.Size * scale;
        var offset = _local.Min - maskMin;
        holder.Transform.LocalPosition = new Vector3(offset.X, offset.Y, 0f);
        // Current begins as Idle and Enter is not called until it changes, so the glow has to
        // start switched off.
        glow.Enabled = false;
        return glow;
    }

    private static void SetHeight(Transform transform, Sprite sprite, float height)
    {
        // One factor for both axes keeps the proportions: a sprite 2 units high asked to be 0.5
        // high is scaled by 0.25. A sprite without height keeps scale 1.
        float scale = sprite.Size.Y > 0f ? height / sprite.Size.Y : 1f;
        transform.LocalScale = new Vector2(scale, scale);
    }
}
