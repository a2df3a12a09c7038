using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Rules;

/// <summary>
/// Rewarded videos the server can verify. <c>ad_start</c> opens an ad session for the account and the slot: a
/// signed ticket with its start time and the advert's length, nothing stored. <c>ad_finish</c>, sent by the ad
/// network at the end of its count-down, turns a ticket whose advert has run its length into a signed completion
/// naming the account, the slot and a one-time id. A reward the server pays for a video takes one unused completion
/// of the account, no older than a few minutes. An account's videos follow one another: a session that started
/// before the account's last finished one is not finished, so parallel sessions bring nothing faster than watching.
/// </summary>
internal sealed class AdSessionRules(RuleServices s, byte[] key)
{
    private const string TicketTag = "s1", CompletionTag = "c1";
    private const string LastFinish = "ad.finished";
    private const string Redeemed = "adcompletion";
    /// <summary>The day's count of videos the server saw watched to their end.</summary>
    internal const string WatchedToday = "ad.watched.day";
    private const int MaxTokenLength = 256;

    private int Seconds => s.Settings.InstantAds ? 0 : s.Settings.RewardedVideoSeconds;

    public AdStart_ResData Start(RuleContext ctx, IGameData data, AdStart_ReqData req)
    {
        if (req.slot != AdSlots.Rewarded) return Wallet.Refuse(new AdStart_ResData(), ENetCodeType.BadRequest, "no such ad slot");
        var nonce = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        var seconds = Seconds;
        return new AdStart_ResData { session = Sign(TicketTag, nonce, ctx.UserId, req.slot, ctx.Now, seconds), seconds = seconds };
    }

    public AdFinish_ResData Finish(RuleContext ctx, IGameData data, AdFinish_ReqData req)
    {
        if (Read(req.session, TicketTag) is not { } t || t.User != ctx.UserId)
            return Wallet.Refuse(new AdFinish_ResData(), ENetCodeType.BadRequest, "no such ad session");
        if (ctx.Now < t.Start + t.Number)
        {
            s.Log.LogWarning("Refused to finish an ad session of account {User}: {Seconds} s after its start, its advert runs {Length} s",
                ctx.UserId, ctx.Now - t.Start, t.Number);
            return Wallet.Refuse(new AdFinish_ResData(), ENetCodeType.Refused, "the advert has not run its length yet");
        }
        if (ctx.Now - t.Start > MaxAgeSeconds + t.Number)
            return Wallet.Refuse(new AdFinish_ResData(), ENetCodeType.Refused, "the ad session has expired");
        var last = data.GetValue(ctx.UserId, LastFinish, 0);
        // One video after the other: the conditional replace also settles two finishes racing each other.
        if (t.Start < last || !data.TryReplaceValue(ctx.UserId, LastFinish, 0, last, Math.Max(last, ctx.Now)))
        {
            s.Log.LogWarning("Refused to finish an ad session of account {User}: it overlaps the video finished before", ctx.UserId);
            return Wallet.Refuse(new AdFinish_ResData(), ENetCodeType.Refused, "another video was finished during this one");
        }
        // Every video watched to its end, whatever it then pays (some rewards are the device's own): the tasks count these.
        data.TryAddValue(ctx.UserId, WatchedToday, ctx.Today, 1, long.MaxValue);
        return new AdFinish_ResData { completion = Sign(CompletionTag, t.Nonce, ctx.UserId, t.Slot, t.Start, ctx.Now) };
    }

    /// <summary>Takes a completion for a reward the server pays for a video; null when it may pay, else why not.
    /// The one-time claim is undone with the rest when the reward is refused.</summary>
    public string? Redeem(RuleContext ctx, IGameData data, string? completion)
    {
        if (Read(completion, CompletionTag) is not { } c || c.User != ctx.UserId || c.Slot != AdSlots.Rewarded)
            return "a watched video is required";
        if (ctx.Now - c.Number > MaxAgeSeconds) return "the video was watched too long ago";
        if (!data.TryClaim(ctx.UserId, Redeemed, c.Nonce, ctx.Now))
        {
            s.Log.LogWarning("Refused a used video completion of account {User}", ctx.UserId);
            return "this video has already paid";
        }
        return null;
    }

    private long MaxAgeSeconds => Math.Max(1, s.Settings.AdCompletionMinutes) * 60L;

    /// <summary>A ticket or completion's fields; <see cref="Number"/> is the advert's length (ticket) or the finish time (completion).</summary>
    private readonly record struct Token(string Nonce, long User, string Slot, long Start, long Number);

    private string Sign(string tag, string nonce, long user, string slot, long start, long number)
    {
        var body = string.Join('.', tag, nonce, Text.Of(user), slot, Text.Of(start), Text.Of(number));
        return body + "." + Mac(body);
    }

    private string Mac(string body) =>
        Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private Token? Read(string? text, string tag)
    {
        if (text is null || text.Length > MaxTokenLength) return null;
        var parts = text.Split('.');
        if (parts.Length != 7 || parts[0] != tag) return null;
        var body = text[..text.LastIndexOf('.')];
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Mac(body)), Encoding.ASCII.GetBytes(parts[6]))) return null;
        if (!long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var user) ||
            !long.TryParse(parts[4], NumberStyles.None, CultureInfo.InvariantCulture, out var start) ||
            !long.TryParse(parts[5], NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return null;
        return new Token(parts[1], user, parts[3], start, number);
    }
}
