/*
 * Moves the construction drones each frame. AnimateDrones computes a target for each drone, first
 * around building sites and then over the hub, and MoveDrone eases the sprite towards it. The
 * sprites form a pool that is created on demand and hidden, not destroyed, when there are too
 * many. Drone numbers are handed out from 0 without gaps, which the pool relies on to grow.
 */
using System.Numerics;
using Kelvaris.Buildings;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Map;

public sealed partial class MapController
{
    public const int DroneOrder = 1000;

    private readonly List<SceneObject> _drones = [];

    /// <summary>The drone sprites; index i is drone i of this frame's assignment.</summary>
    public IReadOnlyList<SceneObject> Drones => _drones;

    /// <summary>
    /// Drones circle the buildings under construction, handed out in the map's list order; the rest hover over the
    /// drone hub. Reads the state only.
    /// </summary>
    private void AnimateDrones()
    {
        if (constructionDrone is null || Store.State is null)
            return;
        float t = Clock.Time, dt = Clock.DeltaTime;
        int n = Store.Drones();
        var hub = Store.Hub() is { } hubRecord ? ViewOf(hubRecord.Uid) : null;
        int d = 0;
        foreach (var view in _buildings)
        {
            if (!view.IsAlive || !view.IsUnderConstruction || view.Info is null)
                continue;
            int k = view.Info.DronesFor(view.Level);
            if (k < 1 || d >= n)
                continue;
            var position = view.Transform.Position;
            var centre = position + ((view.OverlayAnchorWorld - position) * 0.7f);
            float footprint = view.Footprint;
            int moved = 0;
            // Sites are served until the drones run out: with n = 5 and two sites wanting 3 each,
            // the first gets drones 0 to 2 and the second only 3 and 4.
            for (int i = 0; i < k && d + i < n; i++)
            {
                // Spaces the drones evenly round the circle, a third of a turn apart for k = 3;
                // the uid term keeps neighbouring sites out of step.
                float h = (2f * MathF.PI * i / k) + (1.7f * view.Uid);
                float theta = (1.3f * t) + h;
                var target = centre + new Vector3(0.22f * footprint * MathF.Cos(theta), (0.11f * footprint * MathF.Sin(theta)) + (0.05f * MathF.Sin((5f * t) + h)), 0f);
                MoveDrone(d + i, target, hub, t, dt);
                moved++;
            }
            d += moved;
        }
        d = HoverAtHub(d, n, hub, t, dt);
        // Hides sprites beyond the drones placed this frame, which includes the idle ones when
        // there is no hub view.
        for (int i = d; i < _drones.Count; i++)
            _drones[i].SetActive(false);
    }

    private int HoverAtHub(int d, int n, Building? hub, float t, float dt)
    {
        if (hub is null)
            return d;
        var position = hub.Transform.Position;
        var centre = position + ((hub.OverlayAnchorWorld - position) * 0.55f);
        for (int g = 0; g < n - d; g++)
        {
            float theta = (0.4f * t) + (2.1f * g);
            var target = centre + new Vector3(0.35f * MathF.Cos(theta), (0.15f * MathF.Sin(theta)) + (0.04f * MathF.Sin((3f * t) + g)), 0f);
            MoveDrone(d + g, target, hub, t, dt);
        }
        return n;
    }

    /// <summary>
    /// The index may be at most the pool's count, where one new sprite is added.
    /// </summary>
    private void MoveDrone(int index, Vector3 target, Building? hub, float t, float dt)
    {
        if (index == _drones.Count)
            _drones.Add(NewDrone());
        var drone = _drones[index];
        if (!drone.ActiveSelf)
        {
            drone.SetActive(true);
            // A drone coming back from hiding sets out from the hub instead of the spot where it
            // vanished.
            drone.Transform.Position = hub is not null ? hub.OverlayAnchorWorld : target;
        }
        var position = drone.Transform.Position;
        float distance = Vector3.Distance(position, target);
        // Far drones close in proportionally, near ones at DroneFlySpeed; the two meet at about
        // 0.58 units. At distance 2 and dt 0.02 the step is 0.24, not 0.07.
        float step = MathF.Max(DroneFlySpeed * dt, 6f * distance * dt);
        // Snapping within one step prevents overshoot and also keeps a zero distance out of the
        // division.
        drone.Transform.Position = distance <= step ? target : position + ((target - position) * (step / distance));
        drone.Transform.LocalRotation = 8f * MathF.PI / 180f * MathF.Sin((2.6f * t) + index);
    }

    private SceneObject NewDrone()
    {
        var drone = _buildingsRoot!.CreateChild("ConstructionDrone");
        var renderer = drone.AddComponent<SpriteRenderer>();
        renderer.Sprite = constructionDrone;
        renderer.SortingOrder = DroneOrder;
        // Scales the sprite to droneWidth world units wide; a sprite of zero width keeps its
        // scale.
        float width = constructionDrone!.Size.X;
        if (width > 0f)
            drone.Transform.LocalScale = new Vector2(droneWidth / width, droneWidth / width);
        return drone;
    }
}
