using System.Numerics;

namespace Norvane.Engine;

/// <summary>Whether a cast hits trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.QueriesHitTriggers"/> says (true by default).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>
/// Ray and line casts against the colliders of the loaded scenes. A layer mask has one bit per layer
/// (1 &lt;&lt; layer); the default skips the "Ignore Raycast" layer (2). Trigger colliders are hit unless the cast
/// or <see cref="QueriesHitTriggers"/> says otherwise. Hits are found against enabled colliders on active objects.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    private static readonly List<Collider> s_colliders = new();

    static Physics() => EngineStatics.Register(() =>
    {
        s_colliders.Clear();
        QueriesHitTriggers = true;
    });

    /// <summary>Whether casts that do not say otherwise hit trigger colliders.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The colliders taking part in casts now.</summary>
    public static IReadOnlyList<Collider> Colliders => s_colliders;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var found = false;
        foreach (var c in Candidates(layerMask, triggers))
        {
            if (c.Raycast(ray, out var h, maxDistance) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }

        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray, out _, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in Candidates(layerMask, triggers))
        {
            if (c.Raycast(ray, out var h, maxDistance))
            {
                hits.Add(h);
            }
        }

        return hits.OrderBy(h => h.Distance).ToArray();
    }

    /// <summary>The first collider on the straight line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        var length = delta.Length();
        if (length < 1e-9f)
        {
            hit = default;
            return false;
        }

        return Raycast(new Ray(start, delta), out hit, length, layerMask, triggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    internal static void Register(Collider c)
    {
        if (!s_colliders.Contains(c))
        {
            s_colliders.Add(c);
        }
    }

    internal static void Unregister(Collider c) => s_colliders.Remove(c);

    private static IEnumerable<Collider> Candidates(int layerMask, QueryTriggerInteraction triggers)
    {
        var hitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        foreach (var c in s_colliders.ToArray())
        {
            if (!c.IsActiveAndEnabled || (c.IsTrigger && !hitTriggers) || (layerMask & (1 << (c.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }

            yield return c;
        }
    }
}
