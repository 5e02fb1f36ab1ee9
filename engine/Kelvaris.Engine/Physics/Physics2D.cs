using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Physics;

/// <summary>
/// Point queries against the running box colliders of a runtime. Hits come in creation order of the colliders,
/// so the same scene always answers in the same order.
/// </summary>
public static class Physics2D
{
    private static readonly ConditionalWeakTable<EngineRuntime, List<BoxCollider>> Colliders = new();

    /// <summary>Every collider of the current runtime that holds the world point.</summary>
    public static List<BoxCollider> OverlapPointAll(Vector2 point) => OverlapPointAll(EngineRuntime.RequireCurrent(), point);

    public static List<BoxCollider> OverlapPointAll(EngineRuntime runtime, Vector2 point)
    {
        var hits = new List<BoxCollider>();
        OverlapPointAll(runtime, point, hits);
        return hits;
    }

    /// <summary>Fills a list (cleared first) with the hits; returns their number.</summary>
    public static int OverlapPointAll(EngineRuntime runtime, Vector2 point, List<BoxCollider> hits)
    {
        hits.Clear();
        foreach (BoxCollider collider in CollidersOf(runtime))
        {
            if (collider.IsAlive && collider.OverlapPoint(point))
                hits.Add(collider);
        }
        return hits.Count;
    }

    /// <summary>The first collider of the current runtime that holds the point, or null.</summary>
    public static BoxCollider? OverlapPoint(Vector2 point)
    {
        foreach (BoxCollider collider in CollidersOf(EngineRuntime.RequireCurrent()))
        {
            if (collider.IsAlive && collider.OverlapPoint(point))
                return collider;
        }
        return null;
    }

    internal static void Register(BoxCollider collider)
    {
        List<BoxCollider> list = CollidersOf(collider.Runtime);
        int at = list.FindIndex(c => c.InstanceId > collider.InstanceId);
        list.Insert(at < 0 ? list.Count : at, collider);
    }

    internal static void Unregister(BoxCollider collider) => CollidersOf(collider.Runtime).Remove(collider);

    private static List<BoxCollider> CollidersOf(EngineRuntime runtime) => Colliders.GetValue(runtime, _ => []);
}
