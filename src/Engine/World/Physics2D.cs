using System.Numerics;

namespace FortuneMerge.Engine.World;

/// <summary>Point tests against the colliders of active objects on chosen layers.</summary>
public static class Physics2D
{
    private readonly record struct Hit(Collider2D Collider, int Order, int Index);

    private sealed class TopFirst : IComparer<Hit>
    {
        public static readonly TopFirst Instance = new();
        // Sorting through an IComparer makes a new delegate on every call; this one is made once.
        public static readonly Comparison<Hit> Comparison = Instance.Compare;
        public int Compare(Hit a, Hit b) => a.Order != b.Order ? b.Order.CompareTo(a.Order) : b.Index.CompareTo(a.Index);
    }

    [ThreadStatic] private static List<Hit>? _scratch;

    /// <summary>The topmost enabled collider containing the world point whose object's layer is in the mask, or null.</summary>
    public static Collider2D? OverlapPoint(Host host, Vector2 worldPoint, int layerMask = LayerMask.Everything)
    {
        var hits = Gather(host, worldPoint, layerMask);
        Hit? best = null;
        foreach (var h in hits)
            if (best == null || TopFirst.Instance.Compare(h, best.Value) < 0) best = h;
        return best?.Collider;
    }

    /// <summary>Every such collider, topmost first.</summary>
    public static List<Collider2D> OverlapPointAll(Host host, Vector2 worldPoint, int layerMask = LayerMask.Everything)
    {
        var results = new List<Collider2D>();
        OverlapPointAll(host, worldPoint, layerMask, results);
        return results;
    }

    /// <summary>Fills results (cleared first) with every such collider, topmost first.</summary>
    public static void OverlapPointAll(Host host, Vector2 worldPoint, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        var hits = Gather(host, worldPoint, layerMask);
        hits.Sort(TopFirst.Comparison);
        foreach (var h in hits) results.Add(h.Collider);
    }

    private static List<Hit> Gather(Host host, Vector2 point, int mask)
    {
        var hits = _scratch ??= new List<Hit>();
        hits.Clear();
        var index = 0;
        var roots = host.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], point, mask, hits, ref index);
        return hits;
    }

    private static void Visit(GameObject o, Vector2 point, int mask, List<Hit> hits, ref int index)
    {
        if (!o.ActiveInHierarchy) return;
        index++;
        if (LayerMask.Contains(mask, o.Layer))
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Collider2D { Enabled: true } c && c.OverlapPoint(point)) hits.Add(new Hit(c, c.SortingOrder, index));
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], point, mask, hits, ref index);
    }
}
