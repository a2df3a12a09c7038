using FortuneMerge.Engine;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Board;

/// <summary>
/// Where the board hands work to features that arrive with their own pieces: sound, tips, the server's
/// level-up reward, its reward panel and the first-run guide. Each hook has a safe default, so the board plays
/// without them; the feature that owns a hook sets it once at start-up.
/// </summary>
public static class BoardHooks
{
    public const string SoundProduce = "pk_produce";
    public const string SoundMerge = "pk_merge";
    public const string SoundFortuneUp = "pk_FortUpSound";

    private static readonly Action<string> NoSound = static _ => { };
    private static readonly Action<string> LogTip = static text => Log.Info("提示: " + text);
    private static readonly Action<FortuneUpResData> LogReward = static reply => Log.Info("升级奖励: " + reply.rewardCoin);

    /// <summary>Plays a sound by name. Set by the sound feature; until then nothing plays.</summary>
    public static Action<string> PlaySound { get; set; } = NoSound;

    /// <summary>Shows a one-line tip with a finished text. Set by the tips feature; until then the text is logged.</summary>
    public static Action<string> ShowTip { get; set; } = LogTip;

    /// <summary>
    /// Sends the "fortune_levelup" request and hands its reply (or null when none came) to the callback on the
    /// main thread. Set by the network feature; while it is null no request is sent. The board sends only while
    /// the network state is Connection.
    /// </summary>
    public static Action<FortuneUpReqData, Action<FortuneUpResData?>>? SendFortuneLevelUp { get; set; }

    /// <summary>
    /// Opens the reward-doubling panel "pkCommonPanel" for a level-up reward that the server has paid. Set by
    /// the advertising feature; until then the reward is only logged (the balance is already set).
    /// </summary>
    public static Action<FortuneUpResData> OpenLevelUpReward { get; set; } = LogReward;

    /// <summary>
    /// Registers the board's guide handlers (merge and sell hints) on the event bus. Called when a board starts
    /// while the guide still has to run. Set by the guide feature; until then no handler is registered.
    /// </summary>
    public static Action<PosManager>? RegisterGuideHandlers { get; set; }

    /// <summary>Puts every hook back to its default (a new run in the same process, tests).</summary>
    public static void Reset()
    {
        PlaySound = NoSound;
        ShowTip = LogTip;
        SendFortuneLevelUp = null;
        OpenLevelUpReward = LogReward;
        RegisterGuideHandlers = null;
    }
}
