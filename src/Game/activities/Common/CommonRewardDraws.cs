namespace FortuneMerge.Game.Tables;

/// <summary>Weighted draws over prize rows.</summary>
public static partial class CommonRewardManager
{
    /// <summary>One row drawn by weight; nothing from an empty pool or one whose weights add up to 1 or less.</summary>
    public static ICommonReward? GetOneRewardByTargetPool(IReadOnlyList<ICommonReward> pool, Random? random = null)
    {
        var total = 0;
        foreach (var row in pool) total += row.weight;
        if (total <= 1) return null;
        // From 1 to total − 1, as the draw always has: the last unit of weight never comes up.
        return PickByRoll(pool, (random ?? Random.Shared).Next(1, total));
    }

    /// <summary>The row a roll r lands on: the first after whose weight the remaining roll is 0 or less.</summary>
    public static ICommonReward? PickByRoll(IReadOnlyList<ICommonReward> pool, int r)
    {
        foreach (var row in pool)
        {
            r -= row.weight;
            if (r <= 0) return row;
        }
        return null;
    }

    /// <summary>count draws; rows may repeat.</summary>
    public static List<ICommonReward> GetRewardsByTargetPool(IReadOnlyList<ICommonReward> pool, int count, Random? random = null)
    {
        var drawn = new List<ICommonReward>();
        for (var i = 0; i < count; i++)
            if (GetOneRewardByTargetPool(pool, random) is { } row) drawn.Add(row);
        return drawn;
    }

    /// <summary>count draws without repeats: a drawn row leaves the pool.</summary>
    public static List<ICommonReward> GetOnlyRewardsByTargetPool(IReadOnlyList<ICommonReward> pool, int count, Random? random = null)
    {
        var left = pool.ToList();
        var drawn = new List<ICommonReward>();
        for (var i = 0; i < count && left.Count > 0; i++)
        {
            if (GetOneRewardByTargetPool(left, random) is not { } row) break;
            drawn.Add(row);
            left.Remove(row);
        }
        return drawn;
    }

    /// <summary>
    /// The draw of the nowPlayCount-th play: rows not yet given out up to their cap; a row that names this play
    /// in its shot times wins outright, else a weighted draw among them.
    /// </summary>
    public static ICommonReward? GetOneRewardByTargetPoolWithCheckCount(IReadOnlyList<ICommonReward> pool, int nowPlayCount, Random? random = null)
    {
        var kept = pool.Where(r => Math.Abs(r.maxAmount - -1f) < 0.0001f || r.maxAmount > r.giveCount).ToList();
        var shot = kept.FirstOrDefault(r => r.shotTime != "0" && r.shotTimeList.Contains(nowPlayCount));
        return shot ?? GetOneRewardByTargetPool(kept, random);
    }
}
