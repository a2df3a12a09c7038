namespace FortuneMerge.Server.Rules;

/// <summary>A draw in proportion to weight over the rows with a positive weight.</summary>
internal static class WeightedPick
{
    public static T? Choose<T>(IEnumerable<T> rows, Func<T, int> weight, Random random) where T : class
    {
        var list = rows.Where(r => weight(r) > 0).ToList();
        long total = list.Sum(r => (long)weight(r));
        if (total == 0) return null;
        var r = random.NextInt64(total);
        foreach (var row in list)
        {
            r -= weight(row);
            if (r < 0) return row;
        }
        return list[^1];
    }
}
