/*
 * Builds and moves the parts that show while the building works. CreatePart, called from Init,
 * makes a hidden root and lets the maker for the part's mode fill it; Enter later shows or hides
 * that root. MoveParts then drives the parts from the shared clock _t, with walkers also adding up
 * their own distance. Conveyors and patrols share one path model: MapPath stores points and
 * running lengths, and PointAt turns a distance into a position. Shots reuse the particle code
 * through SpawnAt.
 */
using System.Numerics;
using Kelvaris.Battle;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Buildings;

public sealed partial class BuildingWorkFx
{
    /// <summary>One moving part of the building: a rotor, a conveyor's loads or a patrol of walkers.</summary>
    public sealed class PartVisual
    {
        public PartVisual(WorkPart data, SceneObject root) => (Data, Root) = (data, root);

        public WorkPart Data { get; }
        public SceneObject Root { get; }
        public Transform? Rotor { get; set; }
        public List<SpriteRenderer> Items { get; } = [];
        public List<Vector3> Path { get; } = [];
        /// <summary>
        /// The distance from the start to the point of the same index in Path, beginning with 0;
        /// PointAt relies on the two lists having equal length.
        /// </summary>
        public List<float> Cumulative { get; } = [];
        /// <summary>
        /// Kept above zero because PointAt, MoveLoads and the load fade divide by it.
        /// </summary>
        public float Length { get; set; } = 0.0001f;
        public List<SceneObject> Walkers { get; } = [];
        public List<UnitAnimator> Animators { get; } = [];
        /// <summary>
        /// Distance walked along the path. It, PauseUntil and NextShot hold one entry per walker,
        /// in the order of Walkers, and may grow past Length since PointAt wraps it.
        /// </summary>
        public List<float> WalkerS { get; } = [];
        public List<float> PauseUntil { get; } = [];
        public List<float> NextShot { get; } = [];
        public Vector3 Target { get; set; }

        /// <summary>
        /// Staggers the first shots so the walkers do not fire together: with two walkers and
        /// ShootEvery 2, they come at 1.4 and 2 seconds. It needs the final walker count, so
        /// MakePatrol calls ResetShots after its loop.
        /// </summary>
        public float FirstShot(int walker) => ((((walker + 1) * 0.6f) / Math.Max(1, Walkers.Count)) + 0.4f) * Data.ShootEvery;

        public void ResetShots()
        {
            for (int i = 0; i < Walkers.Count; i++)
            {
                PauseUntil[i] = 0f;
                NextShot[i] = FirstShot(i);
            }
        }

        /// <summary>The point at an arc position, wrapped into the path's length.</summary>
        public Vector3 PointAt(float s)
        {
            // The remainder keeps the sign of s, so a negative one is lifted by one length.
            s %= Length;
            if (s < 0f)
                s += Length;
            for (int i = 1; i < Path.Count; i++)
            {
                // Stops at the first point at or beyond s. With running lengths 0, 2 and 5, s = 3
                // falls in the last segment, a third of the way along.
                if (Cumulative[i] < s)
                    continue;
                float segment = Cumulative[i] - Cumulative[i - 1];
                // Two equal neighbouring points make a segment of length zero, which must not be
                // divided by.
                return segment <= 0f ? Path[i - 1] : Vector3.Lerp(Path[i - 1], Path[i], (s - Cumulative[i - 1]) / segment);
            }
            // Reached when all points coincide: Length is then the small minimum, above the last
            // running length of 0.
            return Path[^1];
        }
    }

    public IReadOnlyList<PartVisual> Parts => _parts;

    private PartVisual? CreatePart(WorkPart part)
    {
        var root = SceneObject.CreateChild("work_part_" + part.Mode);
        var visual = new PartVisual(part, root);
        bool made = part.Mode switch
        {
            WorkPartMode.Spin => MakeSpin(visual),
            WorkPartMode.Conveyor => MakeConveyor(visual),
            WorkPartMode.Patrol => MakePatrol(visual),
            _ => true,
        };
        // A maker returns false when its picture, unit or path is missing; the root already exists
        // by then and has to be destroyed.
        if (!made)
        {
            root.Destroy();
            return null;
        }
        root.SetActive(false);
        return visual;
    }

    private bool MakeSpin(PartVisual visual)
    {
        var part = visual.Data;
        if (part.Sprite is null || _sprites(part.Sprite) is not { } sprite)
            return false;
        visual.Root.Transform.LocalPosition = ToLocal(part.Anchor);
        // The squash sits on the root and the turning on its child, so the rotor spins within a
        // flattened plane instead of the flattening turning with it.
        visual.Root.Transform.LocalScale = new Vector2(1f, part.Flatten);
        visual.Rotor = AddPicture(visual.Root, "rotor", sprite, part.Size, part.Alpha).Transform;
        return true;
    }

    private bool MakeConveyor(PartVisual visual)
    {
        var part = visual.Data;
        if (part.Sprite is null || _sprites(part.Sprite) is not { } sprite || part.Path.Count < 2)
            return false;
        MapPath(visual, close: false);
        for (int i = 0; i < part.Count; i++)
            visual.Items.Add(AddPicture(visual.Root, "load", sprite, part.Size, part.Alpha));
        return true;
    }

    private bool MakePatrol(PartVisual visual)
    {
        var part = visual.Data;
        if (part.Unit is not { } unit || part.Path.Count < 2)
            return false;
        MapPath(visual, close: true);
        visual.Target = ToLocal(part.Anchor);
        int count = Math.Max(0, part.Count);
        var still = unit.Sprite is { } path ? _sprites(path) : null;
        for (int i = 0; i < count; i++)
        {
            var walker = visual.Root.CreateChild("walker");
            var sprite = walker.CreateChild("sprite").AddComponent<SpriteRenderer>();
            sprite.SortingOrder = PartOrder;
            var animator = walker.AddComponent<UnitAnimator>();
            animator.Frames = _sprites;
            animator.Setup(sprite, unit.AnimationSet, still, part.Size);
            visual.Walkers.Add(walker);
            visual.Animators.Add(animator);
            // Spaces the walkers evenly round the loop: three on a length of 6 start at 0, 2 and
            // 4.
            visual.WalkerS.Add(visual.Length * i / count);
            visual.PauseUntil.Add(0f);
            visual.NextShot.Add(0f);
            walker.Transform.LocalPosition = visual.PointAt(visual.WalkerS[i]);
        }
        visual.ResetShots();
        return true;
    }

    private void MapPath(PartVisual visual, bool close)
    {
        foreach (var point in visual.Data.Path)
            visual.Path.Add(ToLocal(point));
        // Repeating the first point gives the way back a segment of its own, so a walker passing
        // Length does not jump.
        if (close)
            visual.Path.Add(visual.Path[0]);
        float length = 0f;
        visual.Cumulative.Add(0f);
        for (int i = 1; i < visual.Path.Count; i++)
        {
            length += Vector3.Distance(visual.Path[i - 1], visual.Path[i]);
            visual.Cumulative.Add(length);
        }
        visual.Length = MathF.Max(length, 0.0001f);
    }

    private static SpriteRenderer AddPicture(SceneObject parent, string name, Sprite sprite, float height, float alpha)
    {
        var holder = parent.CreateChild(name);
        var renderer = holder.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = PartOrder;
        renderer.Color = new Color(1f, 1f, 1f, alpha);
        SetHeight(holder.Transform, sprite, height);
        return renderer;
    }

    private void MoveParts(float dt)
    {
        foreach (var visual in _parts)
        {
            var part = visual.Data;
            switch (part.Mode)
            {
                case WorkPartMode.Spin:
                    // Speed is in degrees per second, turned into radians here; the angle comes
                    // from _t and so starts again at zero when a state is entered.
                    visual.Rotor!.LocalRotation = _t * part.Speed * MathF.PI / 180f;
                    break;
                case WorkPartMode.Conveyor:
                    MoveLoads(visual);
                    break;
                case WorkPartMode.Patrol:
                    MoveWalkers(visual, dt);
                    break;
            }
        }
    }

    private void MoveLoads(PartVisual visual)
    {
        int n = visual.Items.Count;
        for (int i = 0; i < n; i++)
        {
            float s = ((_t * visual.Data.Speed) + (visual.Length * i / n)) % visual.Length;
            if (s < 0f)
                s += visual.Length;
            var load = visual.Items[i];
            load.Transform.LocalPosition = visual.PointAt(s);
            // Fades a load over the first and last 12% of the path, which hides its jump from the
            // end to the start. On a length of 10, s = 0.6 gives 0.5.
            float fade = Math.Clamp(MathF.Min(s, visual.Length - s) / (0.12f * visual.Length), 0f, 1f);
            load.Color = new Color(1f, 1f, 1f, visual.Data.Alpha * fade);
        }
    }

    private void MoveWalkers(PartVisual visual, float dt)
    {
        for (int i = 0; i < visual.Walkers.Count; i++)
        {
            var walker = visual.Walkers[i];
            // The animator is fed the distance really covered this frame, so a walker that is
            // paused for a shot reports no movement.
            var before = walker.Transform.Position;
            if (_t >= visual.PauseUntil[i])
            {
                visual.WalkerS[i] += visual.Data.Speed * dt;
                walker.Transform.LocalPosition = visual.PointAt(visual.WalkerS[i]);
            }
            if (_t >= visual.NextShot[i])
                Shoot(visual, i);
            var moved = walker.Transform.Position - before;
            visual.Animators[i].Tick(new Vector2(moved.X, moved.Y), dt);
        }
    }

    private void Shoot(PartVisual visual, int i)
    {
        var part = visual.Data;
        var at = visual.Walkers[i].Transform.LocalPosition;
        var d = visual.Target - at;
        visual.Animators[i].TriggerAttack(new Vector2(d.X, d.Y));
        visual.PauseUntil[i] = _t + 0.7f;
        // The next shot comes after 0.8 to 1.3 times ShootEvery, so for 2 between 1.6 and 2.6
        // seconds; the first-shot spacing drifts apart from there.
        visual.NextShot[i] = _t + (part.ShootEvery * (0.8f + (0.5f * (float)_rng.NextDouble())));
        // Normalising a zero vector would give NaN, so a walker standing on the target gets no
        // direction.
        var dir = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        if (part.Muzzle is { } muzzle)
            SpawnAt(MuzzleTemplate, _sprites(muzzle), at + new Vector3(dir.X * 0.25f * part.Size, (0.55f * part.Size) + (dir.Y * 0.25f * part.Size), 0f));
        if (part.Hit is { } hit)
            SpawnAt(HitTemplate, _sprites(hit), visual.Target + new Vector3((0.04f * (float)_rng.NextDouble()) - 0.02f, 0.5f * part.Size, 0f));
    }
}
