using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>Coin bubbles: a fixed number per server day, each collected once. A bubble's index is
/// day × 100 + n, so a bubble of a past day can no longer be collected; its value is derived from a
/// server secret, so nothing needs storing until it is collected.</summary>
internal sealed class CoinBubbleRules(RuleServices s)
{
    private static string Kind(int day) => "bubble:" + Text.Of(day);

    public int Value(long userId, int day, int n)
    {
        var st = s.Settings;
        var mac = HMACSHA256.HashData(s.BubbleSeed, Encoding.ASCII.GetBytes($"{userId}:{day}:{n}"));
        var span = (uint)(st.BubbleMax - st.BubbleMin + 1);
        return st.BubbleMin + (int)(BinaryPrimitives.ReadUInt32LittleEndian(mac) % span);
    }

    public GetCoinBubble_ResData OpenPanel(RuleContext ctx, IGameData data, HttpReqDataBase _)
    {
        var taken = data.ClaimKeys(ctx.UserId, Kind(ctx.Today)).ToHashSet();
        var reply = new GetCoinBubble_ResData();
        for (var n = 1; n <= s.Settings.BubblesPerDay; n++)
            if (!taken.Contains(Text.Of(n)))
                reply.coinbubbles[ctx.Today * 100 + n] = Value(ctx.UserId, ctx.Today, n);
        reply.state = reply.coinbubbles.Count > 0;
        return reply;
    }

    public CoinBubbleGetReward_ResData GetReward(RuleContext ctx, IGameData data, CoinBubbleGetReward_ReqData req)
    {
        var day = Math.DivRem(req.bubbleIndex, 100, out var n);
        if (day != ctx.Today || n < 1 || n > s.Settings.BubblesPerDay)
            return Wallet.Refuse(new CoinBubbleGetReward_ResData { coinSum = Wallet.Diamonds(data, ctx.UserId) },
                ENetCodeType.Refused, "no such bubble today");
        if (!data.TryClaim(ctx.UserId, Kind(day), Text.Of(n), ctx.Now))
            return Wallet.Refuse(new CoinBubbleGetReward_ResData { coinSum = Wallet.Diamonds(data, ctx.UserId) },
                ENetCodeType.Refused, "bubble already collected");
        var value = Value(ctx.UserId, day, n);
        var balance = Wallet.Pay(data, ctx, Currency.Diamond, value, "bubble", doublable: true);
        return new CoinBubbleGetReward_ResData { state = true, rewardCount = value, coinSum = Wallet.ToInt(balance) };
    }
}
