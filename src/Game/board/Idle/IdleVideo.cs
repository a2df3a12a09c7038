using FortuneMerge.Engine;

namespace FortuneMerge.Game.Board.Idle;

/// <summary>Where the idle pay-outs meet the rewarded videos and the reward panels.</summary>
internal static class IdleVideo
{
    public enum Source
    {
        Offline,
        CoinBank,
        Bubble,
        SpeedUp,
        AutoMerge,
    }

    /// <summary>True when a rewarded video can be asked for.</summary>
    public static bool IsAvailable => false;

    /// <summary>Asks for a rewarded video; done(true) once it was watched to the end.</summary>
    public static void Show(Source source, Action<bool> done)
    {
        Log.Info("激励视频暂不可用: " + source);
        done(false);
    }

    /// <summary>Coins fly in to the coin counter.</summary>
    public static void FlyCoins() { }

    /// <summary>The doubling offer for stars just paid.</summary>
    public static void OfferDoubling(Source source, int stars) { }
}
