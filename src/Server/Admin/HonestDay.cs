using FortuneMerge.Server.Rules;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Admin;

/// <summary>The most diamonds one honest player can be paid in one server day, per ledger reason, from the
/// tables and settings in force. Once-ever rewards count whole (a new player may take them all on day one);
/// level rewards count the levels an honest first day can reach. A doubling pays a doublable reward once more, so
/// its bound is the sum of theirs: without it every player who watches the doubling videos would read as an earner
/// far above the honest day.</summary>
internal static class HonestDay
{
    public const int WheelStarSpinsPerDay = 10;

    /// <summary>The reasons whose payments the reward doubling may pay once more.</summary>
    private static readonly string[] Doublable = ["signin", "bubble", "dailytask", "achievement", "levelup", "rank", "turntable"];
    public const double HighestWheelLevel = 2.5;

    public static IReadOnlyDictionary<string, long> Caps(RuleServices s)
    {
        var t = s.Tables;
        var o = s.Settings;
        long Scaled(int reward) => Wallet.Scaled(reward, o.OutputProportion);
        var videoSpins = t.SpinTasks.Where(k => k.TaskType == SpinTask.Video && k.RewardKind == SpinTask.RewardChance).Sum(k => (long)k.Times * Math.Max(1, k.RewardNumber));
        var bestSpinDiamonds = t.SpinPrizes.Where(p => p.Currency == Currency.Diamond).Select(p => (long)Math.Ceiling(p.Amount)).DefaultIfEmpty(0).Max();
        var caps = new Dictionary<string, long>(StringComparer.Ordinal)
        {
            ["signin"] = t.SignIn.Values.Select(d => (long)d.Coins).DefaultIfEmpty(0).Max(),
            ["dailytask"] = t.DailyTasks.Values.Sum(k => Scaled(k.Reward)),
            ["achievement"] = t.Achievements.Values.Sum(k => Scaled(k.Reward)),
            ["lottery"] = (long)(o.FreeDrawsPerDay + o.VideoDrawsPerDay) * t.Lottery.Select(p => (long)p.Amount).DefaultIfEmpty(0).Max(),
            ["bubble"] = (long)o.BubblesPerDay * o.BubbleMax,
            ["starbank"] = (long)o.StarVideosPerDay * o.StarsPerVideo,
            ["wheelspin"] = (long)Math.Ceiling(WheelStarSpinsPerDay * HighestWheelLevel
                * t.WheelPrizes.Where(p => p.Type == WheelPrize.StarType).Select(p => (long)p.Value).DefaultIfEmpty(0).Max()),
            ["rank"] = t.RankStars.Values.Sum(v => (long)v),
            ["turntable"] = (o.FreeSpinsPerDay + videoSpins) * bestSpinDiamonds,
            ["work"] = t.Work.Values.Where(w => w.IsServerJob && w.RewardType == 1)
                .Sum(w => Scaled(w.Pay) * (w.TimesPerDay > 0 ? w.TimesPerDay : 24 * 60 / Math.Max(1, w.Minutes))),
            ["levelup"] = o.LevelRewards.Where(p => s.Pace.EarliestAge(p.Key) <= 86_400).Sum(p => (long)p.Value),
            ["invited"] = o.InviteeReward,
            ["inviter"] = (long)o.PaidInvitesPerDay * o.InviterReward,
            ["new_account"] = o.NewAccountDiamonds,
        };
        caps["double"] = Doublable.Sum(reason => caps.GetValueOrDefault(reason));
        return caps;
    }
}
