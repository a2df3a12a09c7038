using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// Where two frames drawn from lists of draws differ. Draws that are equal and in the same order in both
/// give the same pixels, so only the areas of the draws that were added, removed or changed need drawing again.
/// </summary>
public static class FrameDiff
{
    /// <summary>How far ahead an added or removed run of draws is looked for before two draws count as changed.</summary>
    public const int Lookahead = 8;

    /// <summary>
    /// Adds to <paramref name="dirty"/> the areas (parallel to the draws) of every draw of one frame that has
    /// no equal partner in the other, matched in order.
    /// </summary>
    public static void Changes<T>(IReadOnlyList<T> before, IReadOnlyList<RectF> beforeAreas,
        IReadOnlyList<T> after, IReadOnlyList<RectF> afterAreas, List<RectF> dirty) where T : IEquatable<T>
    {
        int i = 0, j = 0;
        while (i < before.Count && j < after.Count)
        {
            if (before[i].Equals(after[j]))
            {
                i++;
                j++;
                continue;
            }
            var resynced = false;
            for (var k = 1; k <= Lookahead && !resynced; k++)
            {
                if (j + k < after.Count && before[i].Equals(after[j + k]))
                {
                    for (var n = j; n < j + k; n++) dirty.Add(afterAreas[n]); // added
                    j += k;
                    resynced = true;
                }
                else if (i + k < before.Count && before[i + k].Equals(after[j]))
                {
                    for (var n = i; n < i + k; n++) dirty.Add(beforeAreas[n]); // removed
                    i += k;
                    resynced = true;
                }
            }
            if (resynced) continue;
            dirty.Add(beforeAreas[i++]);
            dirty.Add(afterAreas[j++]);
        }
        for (; i < before.Count; i++) dirty.Add(beforeAreas[i]);
        for (; j < after.Count; j++) dirty.Add(afterAreas[j]);
    }

    /// <summary>
    /// Joins rectangles that overlap or come within <paramref name="gap"/> of each other into their bounding
    /// box, until none do; empty ones are dropped. Few, larger rectangles draw faster than many small ones.
    /// </summary>
    public static void Merge(List<RectF> rects, float gap)
    {
        rects.RemoveAll(r => r.Width <= 0 || r.Height <= 0);
        for (var joined = true; joined;)
        {
            joined = false;
            for (var a = 0; a < rects.Count; a++)
                for (var b = rects.Count - 1; b > a; b--)
                {
                    var x = rects[a].Inflate(gap / 2, gap / 2);
                    var y = rects[b].Inflate(gap / 2, gap / 2);
                    if (x.Left >= y.Right || y.Left >= x.Right || x.Top >= y.Bottom || y.Top >= x.Bottom) continue;
                    rects[a] = RectF.FromEdges(MathF.Min(rects[a].Left, rects[b].Left), MathF.Min(rects[a].Top, rects[b].Top),
                        MathF.Max(rects[a].Right, rects[b].Right), MathF.Max(rects[a].Bottom, rects[b].Bottom));
                    rects.RemoveAt(b);
                    joined = true;
                }
        }
    }

    /// <summary>The area the rectangles cover, counting overlaps twice (an upper bound).</summary>
    public static float Area(List<RectF> rects)
    {
        var sum = 0f;
        foreach (var r in rects) sum += r.Width * r.Height;
        return sum;
    }
}
