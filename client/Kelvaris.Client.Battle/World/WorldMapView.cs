using System.Globalization;
using System.Numerics;
using Kelvaris.Art;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Runtime;
using Kelvaris.Net;

namespace Kelvaris.World;

/// <summary>
/// The world map's drawing: a background, the player's marker in the middle and one marker per neighbour, scattered
/// around it by a hash of the neighbour's id (so every player sees the same layout for the same ids) and pushed apart
/// so that markers do not overlap. It answers which marker lies under a world point and moves the selection reticle.
/// </summary>
public sealed partial class WorldMapView : Component
{
    public const int BackgroundOrder = -30000;
    public const int ReticleOrder = 400;
    // Marker heights in world units, in the proportions of the packaged pictures (drawn at one scale), so a fortress
    // stands wider than an outpost and the widest marker still clears its neighbours at the scatter's spacing.
    public const float PlayerHeight = 0.9f;
    public const float OutpostHeight = 0.78f;
    public const float FortressHeight = 0.86f;
    public const int FortressLevelLead = 2;

    /// <summary>How far above a marker's foot its centre lies for picking and the reticle.</summary>
    public const float PickLift = 0.3f;

    public static readonly Color ShieldedTint = new(0.75f, 0.9f, 1f, 1f);
    public static readonly Color UnreachableTint = new(0.6f, 0.6f, 0.65f, 1f);
    public static readonly Color PlaceholderGround = new(0.23f, 0.18f, 0.17f, 1f);
    public static readonly Color PlaceholderMarker = new(0.8f, 0.3f, 0.2f, 1f);

    private const string RootName = "MapObjects";

    private readonly List<NodeVisual> _nodes = [];
    private SceneObject? _root;
    private SpriteRenderer? _background;
    private TargetReticle? _ring;
    private Sprite? _placeholderMarker;
    private Sprite? _placeholderRing;

    // Scene settings.
    public Sprite? reticleOuter;
    public Sprite? reticleInner;
    public Color enemyColor = new(1f, 0.38f, 0.2f, 1f);
    public Color ownColor = new(0.25f, 0.75f, 1f, 1f);
    public float reticleSize = 1.7f;

    /// <summary>One marker on the map.</summary>
    public sealed class NodeVisual
    {
        public required ServerClient.WorldNode Info { get; init; }

        /// <summary>The marker's foot.</summary>
        public required Vector3 World { get; init; }

        public required SpriteRenderer Marker { get; init; }

        /// <summary>The player's own node.</summary>
        public bool Own { get; init; }
    }

    public IReadOnlyList<NodeVisual> Nodes => _nodes;

    public Vector3 PlayerWorld { get; set; }

    public TargetReticle? Reticle => _ring;

    public SpriteRenderer? Background => _background;

    /// <summary>The background's bounds; a box of size 1 about the origin without one.</summary>
    public Bounds Bounds => _background is { Sprite: not null } background ? background.Bounds : new Bounds(Vector2.Zero, Vector2.One);

    /// <summary>Rebuilds the whole map for a world's neighbours.</summary>
    public void Build(IReadOnlyList<ServerClient.WorldNode?>? neighbours, Sprite? background, Sprite? outpost, Sprite? fortress, Sprite? home,
        int playerLevel, float halfHeight, float halfWidth, string? ownId)
    {
        _root?.Destroy();
        _nodes.Clear();
        _root = SceneObject.CreateChild(RootName);
        _background = _root.CreateChild("Background").AddComponent<SpriteRenderer>();
        _background.Sprite = background ?? PlaceholderArt.CreateIsoDiamond(1536, 1024, PlaceholderGround, Color.Black, 0f);
        _background.SortingOrder = BackgroundOrder;

        PlayerWorld = ToWorld(new Vector2(0.5f, 0.5f));
        PlaceMarker("player", home, PlayerWorld, PlayerHeight, Color.White);

        var extents = Bounds.Extents;
        float rx = MathF.Min(0.85f * halfWidth, 0.92f * extents.X);
        float ry = MathF.Min(0.85f * halfHeight, 0.92f * extents.Y);
        var list = neighbours ?? [];
        var offsets = Scatter(list, rx, ry);
        var deviceNow = Runtime.UtcNow;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } node)
                continue;
            var foot = PlayerWorld + new Vector3(offsets[i], 0f);
            bool isFortress = node.level >= playerLevel + FortressLevelLead;
            var marker = PlaceMarker("node_" + node.id, isFortress ? fortress : outpost, foot, isFortress ? FortressHeight : OutpostHeight, TintOf(node, deviceNow));
            _nodes.Add(new NodeVisual { Info = node, World = foot, Marker = marker, Own = ownId is not null && string.Equals(node.id, ownId, StringComparison.Ordinal) });
        }

        BuildReticle();
    }

    /// <summary>A point in 0..1 on both axes of the bounds as a world point at z 0.</summary>
    public Vector3 ToWorld(Vector2 normalized)
    {
        var bounds = Bounds;
        var p = bounds.Min + (normalized * bounds.Size);
        return new Vector3(p, 0f);
    }

    /// <summary>
    /// One marker standing on its foot point (the bottom of its picture, whatever the picture's pivot), scaled to its
    /// height and sorted so that lower markers draw in front.
    /// </summary>
    public SpriteRenderer PlaceMarker(string name, Sprite? sprite, Vector3 foot, float height, Color tint)
    {
        var holder = (_root ?? SceneObject).CreateChild(name);
        var renderer = holder.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite ?? (_placeholderMarker ??= PlaceholderArt.CreateCircle(64, PlaceholderMarker, Color.Black, 3f));
        renderer.Color = tint;
        float spriteHeight = renderer.Sprite.Size.Y;
        float scale = spriteHeight > 0f ? height / spriteHeight : 1f;
        holder.Transform.LocalScale = new Vector2(scale, scale);
        holder.Transform.Position = foot + new Vector3(0f, renderer.Sprite.Pivot.Y * height, 0f);
        renderer.SortingOrder = SortingOrderAt(foot.Y);
        return renderer;
    }

    /// <summary>The node whose centre (0.3 above its foot) is nearest to the point and strictly closer than the radius; the earlier on a tie.</summary>
    public NodeVisual? NodeAt(Vector3 world, float radius)
    {
        NodeVisual? best = null;
        float bestDistance = radius;
        foreach (var node in _nodes)
        {
            float distance = Vector2.Distance(new Vector2(world.X, world.Y), Centre(node.World));
            if (distance < bestDistance)
                (best, bestDistance) = (node, distance);
        }
        return best;
    }

    /// <summary>Locks the reticle on a node (own colour for the player's own), or hides it for none.</summary>
    public void SetSelected(NodeVisual? node)
    {
        if (_ring is null)
            return;
        if (node is null)
        {
            _ring.SceneObject.SetActive(false);
            return;
        }
        _ring.LockOn(node.World + new Vector3(0f, PickLift, 0f), node.Own ? ownColor : enemyColor);
    }

    /// <summary>Markers draw in front of those above them: -10 times the foot's y, halves to even, plus 100.</summary>
    public static int SortingOrderAt(float footY) => (int)MathF.Round(-10f * footY, MidpointRounding.ToEven) + 100;

    /// <summary>Shielded by the device's own clock, else attackable or not.</summary>
    public static Color TintOf(ServerClient.WorldNode node, DateTime deviceUtcNow)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.shieldUntilUtc is { } shield && shield > deviceUtcNow)
            return ShieldedTint;
        return node.canAttack ? Color.White : UnreachableTint;
    }

    private static Vector2 Centre(Vector3 foot) => new(foot.X, foot.Y + PickLift);

    private void BuildReticle()
    {
        var holder = _root!.CreateChild("selection");
        _ring = holder.AddComponent<TargetReticle>();
        _placeholderRing ??= PlaceholderArt.CreateCircle(128, Color.Clear, Color.White, 8f);
        _ring.Init(reticleOuter ?? _placeholderRing, reticleInner ?? _placeholderRing, reticleSize, ReticleOrder);
        holder.SetActive(false);
    }

    internal static string IdText(int index) => index.ToString(CultureInfo.InvariantCulture);
}
