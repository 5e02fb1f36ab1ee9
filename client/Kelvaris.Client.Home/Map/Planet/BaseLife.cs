using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Map;

/// <summary>A soft glow under every finished building of the home base, following the map half a second behind.</summary>
public sealed class BaseLife : Component
{
    public const int GlowOrder = -29996;
    public const float RebuildDelay = 0.5f;

    private readonly List<SceneObject> _spawned = [];
    private MapController? _map;
    private PlanetLook? _theme;
    private float _rebuildAt = -1f;

    public int Rebuilds { get; private set; }

    public IReadOnlyList<SceneObject> Glows => _spawned;

    public void Init(MapController map, PlanetLook? look)
    {
        ArgumentNullException.ThrowIfNull(map);
        _map = map;
        _theme = look;
        map.StateChanged += Arm;
        _rebuildAt = Clock.Time + RebuildDelay;
    }

    protected override void OnUpdate()
    {
        if (_rebuildAt <= 0f || Clock.Time < _rebuildAt)
            return;
        _rebuildAt = -1f;
        Rebuild();
    }

    protected override void OnDestroy()
    {
        if (_map is not null)
            _map.StateChanged -= Arm;
        Clear();
    }

    // Every change pushes the rebuild back, so a burst of changes (a reconcile per command of a batch) rebuilds once,
    // half a second after its last change.
    private void Arm() => _rebuildAt = Clock.Time + RebuildDelay;

    private void Rebuild()
    {
        Rebuilds++;
        Clear();
        if (_theme is null || _map is null || _theme.BuildingGlow.A <= 0.01f)
            return;
        foreach (var building in _map.Buildings)
        {
            if (!building.IsAlive || building.IsUnderConstruction)
                continue;
            var glow = SceneObject.CreateChild("glow");
            var renderer = glow.AddComponent<SpriteRenderer>();
            renderer.Sprite = SurfaceFx.GlowSprite;
            renderer.Color = _theme.BuildingGlow;
            renderer.SortingOrder = GlowOrder;
            float g = (building.Footprint * 0.45f) + 0.9f;
            glow.Transform.LocalScale = new Vector2(1.4f * g, 0.75f * g);
            glow.Transform.Position = building.Transform.Position;
            _spawned.Add(glow);
        }
    }

    private void Clear()
    {
        foreach (var glow in _spawned)
            glow.Destroy();
        _spawned.Clear();
    }
}
