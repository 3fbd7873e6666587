using System.Runtime.InteropServices;

namespace Kubrino.Platform;

/// <summary>
/// Ray queries against the colliders in the scene. Every query skips disabled colliders,
/// colliders on inactive objects, colliders whose object's layer is not in the mask, triggers
/// (unless asked for), and any collider that contains the ray's origin (its surface included).
/// Distances are measured along the normalised direction from the origin, in world units.
/// Queries read the scene, so they belong on the main thread like the rest of the engine.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer except "Ignore Raycast": the mask a query uses when given none.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    [ThreadStatic] private static List<RaycastHit>? _scratch;
    private static readonly Comparison<RaycastHit> NearestFirst = CompareHits;

    static Physics() => Engine.resetting += () =>
    {
        queriesHitTriggers = false;
        queryCount = 0;
        keptBounds = true;
    };

    /// <summary>Ray queries made since the engine started: each one visits every collider, so a frame's count is its cost.</summary>
    public static long queryCount { get; private set; }

    /// <summary>
    /// Whether a query first tests each collider's kept box (cheap: side by side in one array, in
    /// the space its board shares) and runs the exact test only where that box may be hit. Off,
    /// every eligible collider gets the exact test: the same answers, slower; kept for comparing.
    /// </summary>
    internal static bool keptBounds = true;

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers (off by default).</summary>
    public static bool queriesHitTriggers { get; set; }

    /// <summary>The nearest hit within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Nearest(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Nearest(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>The nearest hit; <paramref name="direction"/> need not be normalised, and a zero direction hits nothing.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Nearest(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Nearest(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first (equal distances in creation order).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = CollectSorted(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        return hits.Count == 0 ? [] : hits.ToArray();
    }

    /// <summary>
    /// Writes the nearest hits, nearest first, into <paramref name="results"/> and returns how
    /// many it wrote (at most its length).
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var hits = CollectSorted(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);
        int n = Math.Min(hits.Count, results.Length);
        CollectionsMarshal.AsSpan(hits)[..n].CopyTo(results);
        return n;
    }

    private static bool Nearest(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out RaycastHit hitInfo)
    {
        queryCount++;
        hitInfo = default;
        return PrepareRay(ref origin, ref direction, maxDistance) && Nearest(origin, direction, maxDistance, layerMask, HitsTriggers(q), out hitInfo);
    }

    /// <summary>The scan on a prepared ray, passed by value: the loop then works on locals the JIT can keep in registers, not on address-taken ones.</summary>
    private static bool Nearest(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers, out RaycastHit hitInfo)
    {
        hitInfo = default;
        var memo = new ParentSpaceRay();
        var all = Collider.All;
        var boxes = Collider.Boxes;
        Collider? best = null;
        float bestDistance = float.PositiveInfinity;
        Vector3 bestNormal = default;
        for (int i = 0; i < all.Count; i++)
        {
            if (keptBounds && !KeptBoxMayHit(all, boxes, i, origin, direction, maxDistance, ref memo)) continue;
            var c = all[i];
            if (!Eligible(c, layerMask, triggers)) continue;
            if (!c.IntersectRay(origin, direction, ref memo, out var distance, out var normal) || distance > maxDistance) continue;
            if (best is null || distance < bestDistance || (distance == bestDistance && c.InstanceId < best.InstanceId))
            {
                best = c;
                bestDistance = distance;
                bestNormal = normal;
            }
        }
        if (best is null) return false;
        hitInfo = new RaycastHit(best, bestDistance, origin + direction * bestDistance, bestNormal);
        return true;
    }

    private static List<RaycastHit> CollectSorted(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        queryCount++;
        var hits = _scratch ??= new List<RaycastHit>();
        hits.Clear();
        if (PrepareRay(ref origin, ref direction, maxDistance)) Collect(origin, direction, maxDistance, layerMask, HitsTriggers(q), hits);
        CollectionsMarshal.AsSpan(hits).Sort(NearestFirst);
        return hits;
    }

    private static void Collect(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers, List<RaycastHit> hits)
    {
        var memo = new ParentSpaceRay();
        var all = Collider.All;
        var boxes = Collider.Boxes;
        for (int i = 0; i < all.Count; i++)
        {
            if (keptBounds && !KeptBoxMayHit(all, boxes, i, origin, direction, maxDistance, ref memo)) continue;
            var c = all[i];
            if (!Eligible(c, layerMask, triggers)) continue;
            if (!c.IntersectRay(origin, direction, ref memo, out var distance, out var normal) || distance > maxDistance) continue;
            hits.Add(new RaycastHit(c, distance, origin + direction * distance, normal));
        }
    }

    /// <summary>
    /// Whether collider <paramref name="i"/>'s kept box lets the ray near it, the box rebuilt
    /// first when stale. A switched-off collider is never hit, so its stale box waits until it is
    /// switched on (a block's place-holder, off but for a slide).
    /// </summary>
    private static bool KeptBoxMayHit(List<Collider> all, Collider.KeptBox[] boxes, int i, Vector3 origin, Vector3 direction, float maxDistance, ref ParentSpaceRay memo)
    {
        ref var k = ref boxes[i];
        if (k.stale)
        {
            var c = all[i];
            if (c.destroyed || !c.enabled) return false;
            c.KeepBox(ref k);
        }
        return Collider.MayHit(k, origin, direction, maxDistance, ref memo);
    }

    /// <summary>
    /// Brings the kept box of every switched-on collider up to date with the transforms as they
    /// are, so that the next query has none to rebuild: after a board of a thousand blocks has
    /// flown in, the first ray would otherwise rebuild them all.
    /// </summary>
    public static void SyncTransforms()
    {
        var all = Collider.All;
        var boxes = Collider.Boxes;
        for (int i = 0; i < all.Count; i++)
        {
            ref var k = ref boxes[i];
            var c = all[i];
            if (k.stale && !c.destroyed && c.enabled) c.KeepBox(ref k);
        }
    }

    /// <summary>Normalises the direction; false for a ray that can hit nothing (zero or non-finite input, negative length).</summary>
    internal static bool PrepareRay(ref Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!(maxDistance >= 0f)) return false;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        // Divide by the largest component first so that tiny directions do not underflow to zero.
        float m = MathF.Max(MathF.Abs(direction.X), MathF.Max(MathF.Abs(direction.Y), MathF.Abs(direction.Z)));
        if (!(m > 0f) || !float.IsFinite(m)) return false;
        direction /= m;
        direction = Vector3.Normalize(direction);
        return true;
    }

    private static bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private static bool Eligible(Collider c, int layerMask, bool triggers)
    {
        if (c.destroyed || !c.enabled || (c.isTrigger && !triggers)) return false;
        var go = c.gameObject;
        int layer = go.layer;
        return (uint)layer < 32u && (layerMask & (1 << layer)) != 0 && go.activeInHierarchy;
    }

    private static int CompareHits(RaycastHit a, RaycastHit b)
    {
        int byDistance = a.distance.CompareTo(b.distance);
        return byDistance != 0 ? byDistance : a.collider!.InstanceId.CompareTo(b.collider!.InstanceId);
    }
}
