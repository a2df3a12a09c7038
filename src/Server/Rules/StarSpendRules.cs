using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>Spending stars: the server's price of a known item, taken from the balance in one conditional
/// update with its ledger row, never below zero. Each request id is charged once; a repeat of an accepted
/// request is answered as accepted without charging again, so a retry after a lost reply is safe.</summary>
internal sealed class StarSpendRules
{
    private const string IdKind = "spend";
    private const int MinIdLength = 8;
    private const int MaxIdLength = 64;

    public static readonly IReadOnlyDictionary<string, int> Prices = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        [StarSpendItems.SpeedUp] = 10,
        [StarSpendItems.AutoMerge] = 10,
        [StarSpendItems.WheelSpin] = 10,
        [StarSpendItems.WheelLevelUp] = 5,
    };

    private static string ItemKind(string item) => "spend:" + item;

    public StarSpend_ResData Spend(RuleContext ctx, IGameData data, StarSpend_ReqData req)
    {
        if (req.item is null || !Prices.TryGetValue(req.item, out var price))
            return Refuse(ctx, data, ENetCodeType.BadRequest, "no such item");
        if (!IsRequestId(req.requestId))
            return Refuse(ctx, data, ENetCodeType.BadRequest, "a request id of 8 to 64 letters, digits, '-' or '_' is required");
        if (req.cost != price)
            return Refuse(ctx, data, ENetCodeType.Refused, "the price shown is not the price");

        var id = req.requestId!;
        if (!data.TryClaim(ctx.UserId, IdKind, id, ctx.Now))
        {
            // Seen before: the same request again is answered as it was; another item under its id is not.
            return data.HasClaim(ctx.UserId, ItemKind(req.item), id)
                ? new StarSpend_ResData { cost = price, coinSum = Wallet.Diamonds(data, ctx.UserId) }
                : Refuse(ctx, data, ENetCodeType.Refused, "the request id was used for another item");
        }
        data.TryClaim(ctx.UserId, ItemKind(req.item), id, ctx.Now);
        // The wheel's level is what the day's level-ups bought, up to its top; a spin is sold only while the day has spins.
        if (req.item == StarSpendItems.WheelLevelUp &&
            !data.TryAddValue(ctx.UserId, WheelAndRankRules.LevelCount, ctx.Today, 1, WheelAndRankRules.WheelLevelSteps))
            return Refuse(ctx, data, ENetCodeType.Refused, "the wheel is at its top level");
        if (req.item == StarSpendItems.WheelSpin &&
            data.GetValue(ctx.UserId, WheelAndRankRules.SpinCount, ctx.Today) >= WheelAndRankRules.WheelSpinsPerDay)
            return Refuse(ctx, data, ENetCodeType.Refused, "no wheel spins left today");
        var balance = data.ChangeBalance(ctx.UserId, Currency.Diamond, -price, ItemKind(req.item), ctx.Now);
        // A refusal is rolled back whole, claims included, so the same id may be tried again later.
        if (balance is null) return Refuse(ctx, data, ENetCodeType.Refused, "not enough stars");
        return new StarSpend_ResData { cost = price, coinSum = Wallet.ToInt(balance.Value) };
    }

    private static StarSpend_ResData Refuse(RuleContext ctx, IGameData data, ENetCodeType code, string msg) =>
        Wallet.Refuse(new StarSpend_ResData { coinSum = Wallet.Diamonds(data, ctx.UserId) }, code, msg);

    private static bool IsRequestId(string? id) =>
        id is { Length: >= MinIdLength and <= MaxIdLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
