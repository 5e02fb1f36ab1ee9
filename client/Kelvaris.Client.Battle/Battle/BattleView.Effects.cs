/*
 * Draws the fighting: muzzle flashes, sparks, flying shots, impacts, explosions and the smoke over
 * ruins. ApplyEvents calls one of three firing methods, which pick a ShotLook, raise WeaponFired
 * and pass the shot to Launch; when it lands, ShotArrived shows its hit on the building or unit. A
 * look without a sprite skips the flight and lands at once. PendingHits counts the shots in the
 * air toward a building, and its collapse waits for zero. Shots and effects come from two stacks
 * of spares before new objects are made under _root, which Initialize must have set.
 */
using System.Numerics;
using Kelvaris.Army;
using Kelvaris.Art;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Battle;

public sealed partial class BattleView
{
    /// <summary>
    /// Speed and length of shots drawn with the fallback sprite; a weapon whose own picture loads
    /// brings its own numbers.
    /// </summary>
    private const float DefaultShotSpeed = 11f;
    private const float DefaultShotLength = 0.3f;

    /// <summary>
    /// Pictures drawn in code on first need and then kept, so the drawing is paid for once and not
    /// per effect.
    /// </summary>
    private Sprite? _explosionFallback;
    private Sprite? _impactFallback;
    private Sprite? _muzzleFallback;
    private Sprite? _dustSprite;
    private Sprite? _sparkSprite;
    private Sprite? _unitFallback;
    /// <summary>
    /// Counts the columns that stay; smoke started past maxSmokeColumns is removed again and not
    /// counted.
    /// </summary>
    private int _smokeColumns;

    // Spent effects and shots, switched off and kept: a battle in full swing starts dozens a second.
    private readonly Stack<OneShotEffect> _spareEffects = new();
    private readonly Stack<Projectile> _spareShots = new();
    /// <summary>
    /// Both callbacks are made once and reused, so starting a shot or effect allocates no new
    /// delegate.
    /// </summary>
    private Action<OneShotEffect>? _putAwayEffect;
    private Action<Projectile>? _shotArrived;

    /// <summary>How a weapon's shots look.</summary>
    public readonly record struct ShotLook(Sprite? Sprite, Sprite? Muzzle, float Speed, float Arc, float Length, Color Tint)
    {
        /// <summary>
        /// The weapon's speed, arc, length and tint apply only when its projectile picture loads.
        /// Otherwise the fallback sprite flies at speed 11 with no arc, length 0.3 and the fallback
        /// tint or white, though the weapon's muzzle flash is still looked up. Sprite is null when
        /// the fallback is null too, which callers take as a hit without flight.
        /// </summary>
        public static ShotLook Of(WeaponDefinition? weapon, Sprite? fallback, Color? fallbackTint, Func<string?, Sprite?> load)
        {
            ArgumentNullException.ThrowIfNull(load);
            if (weapon is not null && load(weapon.ProjectileSprite) is { } sprite)
                return new ShotLook(sprite, load(weapon.MuzzleFlashSprite), weapon.ProjectileSpeed, weapon.ProjectileArc, weapon.ProjectileLength, weapon.ProjectileTint);
            return new ShotLook(fallback, weapon is null ? null : load(weapon.MuzzleFlashSprite), DefaultShotSpeed, 0f, DefaultShotLength, fallbackTint ?? Color.White);
        }
    }

    public int SmokeColumns => _smokeColumns;

    private Sprite UnitFallback => _unitFallback ??= PlaceholderArt.CreateCircle(48, new Color(0.9f, 0.4f, 0.3f, 1f), Color.Black, 3f);

    /// <summary>
    /// The cached delegate stays valid when images changes, because Load compares the source on
    /// each call.
    /// </summary>
    private ShotLook LookOf(WeaponDefinition? weapon, Color? tint) => ShotLook.Of(weapon, defaultProjectileSprite, tint, _load ??= Load);

    /// <summary>A unit shoots a building: the arc lands on the building's body.</summary>
    private void FireAt(UnitVisual shooter, BuildingVisual target, int damage)
    {
        var t = target.Renderer.Transform.Position + new Vector3(0f, BuildingBodyHeight, 0f);
        var p = shooter.Root.Transform.Position;
        var d = new Vector2(t.X - p.X, t.Y - p.Y);
        shooter.Animator.TriggerAttack(d);
        WeaponFired?.Invoke(shooter.Weapon, false, p);
        var look = LookOf(shooter.Weapon, null);
        var muzzle = p + Along(d, 0.2f) + new Vector3(0f, shooter.Height * 0.55f, 0f);
        SpawnMuzzleFlash(muzzle, d, look.Muzzle, shooter.Weapon);
        // With nothing to draw, the hit is shown now, and PendingHits is not raised since no shot
        // will arrive to lower it.
        if (look.Sprite is null)
        {
            OnProjectileHit(target, damage, t);
            return;
        }
        // Counted before the launch, so a BuildingDestroyed event that comes during the flight
        // leaves the collapse to OnProjectileHit.
        target.PendingHits++;
        Launch("projectile", look, look.Arc, new Vector3(muzzle.X, muzzle.Y, p.Z), t, new ShotHit(target, damage, t));
    }

    /// <summary>A defence shoots a unit, straight.</summary>
    private void FireAtUnit(BuildingVisual defence, UnitVisual victim, int damage)
    {
        // Aims at half the victim's height where it is drawn now. The end point is fixed at
        // firing, so the shot does not follow a unit that walks on.
        var h = victim.Root.Transform.Position + new Vector3(0f, victim.Height * 0.5f, 0f);
        var m = defence.Renderer.Transform.Position + new Vector3(0f, 0.65f, 0f);
        var d = new Vector2(h.X - m.X, h.Y - m.Y);
        // The tint reaches only the fallback sprite; a weapon picture that loads keeps its
        // ProjectileTint.
        var look = LookOf(defence.Weapon, DefenceShotTint);
        SpawnMuzzleFlash(m + Along(d, 0.15f), d, look.Muzzle, defence.Weapon);
        WeaponFired?.Invoke(defence.Weapon, true, m);
        ShootUnit("turret_shot", look, m, h, damage);
    }

    /// <summary>A unit shoots a unit, straight.</summary>
    private void UnitFiresAtUnit(UnitVisual shooter, UnitVisual victim, int damage)
    {
        var h = victim.Root.Transform.Position + new Vector3(0f, victim.Height * 0.5f, 0f);
        var p = shooter.Root.Transform.Position;
        var d = new Vector2(h.X - p.X, h.Y - p.Y);
        shooter.Animator.TriggerAttack(d);
        WeaponFired?.Invoke(shooter.Weapon, false, p);
        var look = LookOf(shooter.Weapon, null);
        // The muzzle lies 0.2 toward the victim and 55 percent up the shooter, so 0.33 above the
        // root for a height of 0.6.
        var m = p + Along(d, 0.2f) + new Vector3(0f, shooter.Height * 0.55f, 0f);
        SpawnMuzzleFlash(m, d, look.Muzzle, shooter.Weapon);
        ShootUnit("unit_shot", look, m, h, damage);
    }

    /// <summary>
    /// Passes an arc of 0 whatever the look says, and a ShotHit without a building, by which
    /// ShotArrived tells the two kinds of hit apart. Units need no pending count, as StepUnit shows
    /// their deaths from the model.
    /// </summary>
    private void ShootUnit(string name, ShotLook look, Vector3 from, Vector3 at, int damage)
    {
        if (look.Sprite is null)
        {
            UnitHit(at, damage);
            return;
        }
        Launch(name, look, 0f, from, at, new ShotHit(null, damage, at));
    }

    private void Launch(string name, ShotLook look, float arc, Vector3 from, Vector3 to, ShotHit hit)
    {
        Projectile shot;
        SpriteRenderer renderer;
        if (_spareShots.TryPop(out var spare))
        {
            shot = spare;
            shot.SceneObject.Name = name;
            shot.SceneObject.SetActive(true);
            renderer = shot.SceneObject.GetComponent<SpriteRenderer>()!;
        }
        else
        {
            var holder = _root.CreateChild(name);
            renderer = holder.AddComponent<SpriteRenderer>();
            shot = holder.AddComponent<Projectile>();
        }
        renderer.Color = look.Tint;
        // Set before Launch, so the hit is in place whenever the arrival callback runs.
        shot.Hit = hit;
        shot.Launch(look.Sprite, FxOrder, _shotArrived ??= ShotArrived, from, to, look.Speed, arc, look.Length);
    }

    private void ShotArrived(Projectile shot)
    {
        // Read out before the shot goes back on the stack, because showing the hit must not depend
        // on an object that a new Launch may take and overwrite.
        var hit = shot.Hit;
        shot.Hit = default;
        _spareShots.Push(shot);
        if (hit.Building is { } building)
            OnProjectileHit(building, hit.Damage, hit.Point);
        else
            UnitHit(hit.Point, hit.Damage);
    }

    /// <summary>
    /// Reports -1 where a building hit reports the building's id. The damage is only passed on to
    /// listeners; health is the simulator's.
    /// </summary>
    private void UnitHit(Vector3 at, int damage)
    {
        SpawnImpact(at);
        Impact?.Invoke(-1, damage, at);
        Sound?.Invoke(BattleSound.Impact, at);
    }

    /// <summary>
    /// Shows one landed hit, and the collapse when it was the last one due on a dead building. With
    /// two shots in flight, the first landing leaves PendingHits at 1 and only flashes; the second
    /// brings it to 0 and calls ShowDestroyed.
    /// </summary>
    private void OnProjectileHit(BuildingVisual building, int damage, Vector3 point)
    {
        // A hit without flight was not counted, so the check keeps the number from going below
        // zero.
        if (building.PendingHits > 0)
            building.PendingHits--;
        // A ruin keeps its colour; a standing building is tinted for 0.08 seconds, until
        // StepBuilding clears it.
        if (!building.DestroyShown)
        {
            building.Renderer.Color = HitTint;
            building.FlashUntil = Clock.Time + 0.08f;
        }
        SpawnImpact(point);
        Impact?.Invoke(building.Model.Id, damage, point);
        Sound?.Invoke(BattleSound.Impact, point);
        if (!building.Model.IsAlive && building.PendingHits == 0)
            ShowDestroyed(building);
    }

    /// <summary>The destruction of a building, shown once however many paths lead here.</summary>
    private void ShowDestroyed(BuildingVisual building)
    {
        if (building.DestroyShown)
            return;
        // Ends a running hit flash, so StepBuilding leaves the ruin's colour alone. The flag is
        // set before any event is raised, so a listener that leads back here changes nothing.
        building.FlashUntil = 0f;
        building.DestroyShown = true;
        var at = building.Renderer.Transform.Position;
        Sound?.Invoke(BattleSound.Explosion, at);
        if (rubbleSprite is not null)
        {
            building.Renderer.Sprite = rubbleSprite;
            building.Renderer.Color = Color.White;
        }
        else
        {
            building.Renderer.Color = DestroyedTint;
        }
        int order = building.Renderer.SortingOrder;
        SpawnExplosion(at + new Vector3(0f, 0.5f, 0f), order + 5);
        BuildingCollapsed?.Invoke(at);
        if (smokePuffs is not { Count: > 0 } puffs)
            return;
        var smoke = _root.CreateChild("smoke").AddComponent<RubbleSmoke>();
        smoke.Init(puffs, emberSprite, at, Math.Max(1, building.Model.Footprint), order);
        // With a maximum of 12, the twelfth ruin raises the count from 11 to 12 and keeps its
        // smoke, while the thirteenth smokes for 1.2 seconds and is removed without raising
        // BurningChanged.
        if (_smokeColumns >= maxSmokeColumns)
        {
            smoke.StartTask(DestroyAfter(smoke.SceneObject, 1.2f));
            return;
        }
        _smokeColumns++;
        BurningChanged?.Invoke(_smokeColumns);
    }

    private static System.Collections.IEnumerator DestroyAfter(SceneObject target, float seconds)
    {
        yield return Engine.Tasks.Wait.Seconds(seconds);
        target.Destroy();
    }

    private void SpawnMuzzleFlash(Vector3 point, Vector2 direction, Sprite? sprite, WeaponDefinition? weapon)
    {
        sprite ??= _muzzleFallback ??= PlaceholderArt.CreateCircle(48, new Color(1f, 0.95f, 0.7f, 1f), new Color(1f, 0.7f, 0.2f, 1f), 5f);
        float m = weapon?.MuzzleScale ?? 1f;
        SpawnOneShot("fx_muzzle", sprite, FxOrder + 2, point, 0.1f, 0.12f * m, 0.3f * m, Color.White, Degrees(direction));
        SpawnSparks(point, direction, weapon);
    }

    private void SpawnSparks(Vector3 point, Vector2 direction, WeaponDefinition? weapon)
    {
        // No weapon means three sparks; a weapon with a count of zero or less gets none.
        int count = weapon?.SparkCount ?? 3;
        if (count <= 0)
            return;
        _sparkSprite ??= PlaceholderArt.CreateCircle(16, Color.White, Color.White with { A = 0f }, 1f);
        var colour = weapon?.SparkColor ?? new Color(1f, 0.85f, 0.5f, 1f);
        float size = weapon?.SparkSize ?? 0.05f, speed = weapon?.SparkSpeed ?? 1.8f;
        // Normalizing a zero vector gives NaN, so a shot with almost no direction throws its
        // sparks along the x axis.
        var baseDir = direction.Length() < 0.001f ? Vector2.UnitX : Vector2.Normalize(direction);
        for (int i = 0; i < count; i++)
        {
            // Each spark leaves within 35 degrees either side of the shot, at 0.6 to 1.2 times the
            // speed: 1.08 to 2.16 for the default 1.8.
            float angle = Runtime.Random.Range(-35f, 35f) * MathF.PI / 180f;
            float f = Runtime.Random.Range(0.6f, 1.2f);
            var dir = Vector2.Transform(baseDir, Matrix3x2.CreateRotation(angle)) * speed * f;
            var spark = NewEffect("fx_spark", _sparkSprite, FxOrder + 3, point, 0f);
            spark.Play(Runtime.Random.Range(0.12f, 0.2f), size, 0.3f * size, colour, new Vector3(dir, 0f));
        }
    }

    private void SpawnImpact(Vector3 point)
    {
        var sprite = impactSprite ?? (_impactFallback ??= PlaceholderArt.CreateCircle(64, new Color(0.6f, 0.95f, 1f, 0.9f), Color.White, 6f));
        SpawnOneShot("fx_impact", sprite, FxOrder + 1, point, 0.22f, 0.15f, 0.55f, Color.White, 0f);
    }

    private void SpawnExplosion(Vector3 point, int order)
    {
        var sprite = explosionSprite ?? (_explosionFallback ??= PlaceholderArt.CreateCircle(128, new Color(1f, 0.55f, 0.15f, 0.95f), new Color(1f, 0.85f, 0.3f, 1f), 10f));
        SpawnOneShot("fx_explosion", sprite, order, point, 0.45f, 0.4f, 1.6f, Color.White, 0f);
    }

    private void SpawnDust(Vector3 point)
    {
        var colour = new Color(0.75f, 0.5f, 0.35f, 0.55f);
        _dustSprite ??= PlaceholderArt.CreateCircle(32, colour, colour with { A = 0f }, 1f);
        // Sorted one step below a unit at the same height, so the dust lies behind it: at y 2 the
        // unit has -200 and the dust -201.
        SpawnOneShot("fx_dust", _dustSprite, YSort(point.Y) - 1, point, 0.5f, 0.12f, 0.35f, Color.White, 0f);
    }

    private void SpawnOneShot(string name, Sprite sprite, int order, Vector3 point, float duration, float from, float to, Color tint, float degrees) =>
        NewEffect(name, sprite, order, point, degrees).Play(duration, from, to, tint);

    private OneShotEffect NewEffect(string name, Sprite sprite, int order, Vector3 point, float degrees)
    {
        // A reused object is placed before it is switched on, so it does not show up at its last
        // spot. It keeps the PutAway callback it was given when made.
        if (_spareEffects.TryPop(out var effect))
        {
            var spare = effect.SceneObject;
            spare.Name = name;
            Place(spare, spare.GetComponent<SpriteRenderer>()!, sprite, order, point, degrees);
            spare.SetActive(true);
            return effect;
        }
        var holder = _root.CreateChild(name);
        Place(holder, holder.AddComponent<SpriteRenderer>(), sprite, order, point, degrees);
        effect = holder.AddComponent<OneShotEffect>();
        effect.PutAway = _putAwayEffect ??= _spareEffects.Push;
        return effect;
    }

    private static void Place(SceneObject holder, SpriteRenderer renderer, Sprite sprite, int order, Vector3 point, float degrees)
    {
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        holder.Transform.Position = point;
        holder.Transform.LocalRotation = degrees * MathF.PI / 180f;
    }

    /// <summary>
    /// Gives no offset for a near-zero direction, which cannot be normalized.
    /// </summary>
    private static Vector3 Along(Vector2 d, float distance) =>
        d.Length() < 0.00001f ? Vector3.Zero : new Vector3(Vector2.Normalize(d) * distance, 0f);

    /// <summary>
    /// Measured from the x axis: (1, 0) gives 0 and (0, 1) gives 90; a zero vector gives 0.
    /// </summary>
    private static float Degrees(Vector2 d) => MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
}
