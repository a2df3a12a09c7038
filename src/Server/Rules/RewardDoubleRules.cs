using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;

namespace FortuneMerge.Server.Rules;

/// <summary><c>reward_double</c> pays the last doublable reward of this session once more, and only once,
/// while the offer is still open ("TASK_DOUBLE_LIMIT_TIME" minutes after the reward), for a watched video's completion.</summary>
internal sealed class RewardDoubleRules(RuleServices s, AdSessionRules ads)
{
    public RV_Double_ResData Double(RuleContext ctx, IGameData data, VideoReward_ReqData req)
    {
        if (ads.Redeem(ctx, data, req.adCompletion) is { } unwatched) return Wallet.Refuse(new RV_Double_ResData(), ENetCodeType.Refused, unwatched);
        var window = s.Settings.DoubleWindowMinutes;
        var since = window > 0 ? ctx.Now - window * 60L : long.MinValue;
        var pending = data.TakePendingDouble(ctx.SessionHash, since);
        if (pending is null) return Wallet.Refuse(new RV_Double_ResData(), ENetCodeType.Refused, "nothing to double");
        var balance = data.ChangeBalance(ctx.UserId, pending.Currency, pending.Amount, "double", ctx.Now)
                      ?? throw new InvalidOperationException("Doubling cannot make a balance negative.");
        return new RV_Double_ResData { reward_type = (int)pending.Currency, reward_total = Wallet.Display(pending.Currency, balance) };
    }
}
