using FortuneMerge.Engine;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Board;

/// <summary>
/// Where the board hands work to features that arrive with their own pieces: sound, tips, the server's
/// level-up reward, its reward panel and the first-run guide. Each hook has a safe default, so the board plays
/// without them; the feature that owns a hook sets it once at start-up. The hooks belong to the run (they
/// live in its host's state), so a new run starts with the defaults.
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
    private static readonly RunSlot<Action<string>> PlaySoundSlot = new(() => NoSound);
    public static Action<string> PlaySound { get => PlaySoundSlot.ValueOrInitial; set => PlaySoundSlot.Value = value; }

    /// <summary>Shows a one-line tip with a finished text. Set by the tips feature; until then the text is logged.</summary>
    private static readonly RunSlot<Action<string>> ShowTipSlot = new(() => LogTip);
    public static Action<string> ShowTip { get => ShowTipSlot.ValueOrInitial; set => ShowTipSlot.Value = value; }

    /// <summary>
    /// Sends the "fortune_levelup" request and hands its reply (or null when none came) to the callback on the
    /// main thread. Set by the network feature; while it is null no request is sent. The board sends only while
    /// the network state is Connection.
    /// </summary>
    private static readonly RunSlot<Action<FortuneUpReqData, Action<FortuneUpResData?>>?> SendFortuneLevelUpSlot = new(() => default!);
    public static Action<FortuneUpReqData, Action<FortuneUpResData?>>? SendFortuneLevelUp { get => SendFortuneLevelUpSlot.ValueOrInitial; set => SendFortuneLevelUpSlot.Value = value; }

    /// <summary>
    /// Opens the reward-doubling panel "pkCommonPanel" for a level-up reward that the server has paid. Set by
    /// the advertising feature; until then the reward is only logged (the balance is already set).
    /// </summary>
    private static readonly RunSlot<Action<FortuneUpResData>> OpenLevelUpRewardSlot = new(() => LogReward);
    public static Action<FortuneUpResData> OpenLevelUpReward { get => OpenLevelUpRewardSlot.ValueOrInitial; set => OpenLevelUpRewardSlot.Value = value; }

    /// <summary>
    /// Registers the board's guide handlers (merge and sell hints) on the event bus. Called when a board starts
    /// while the guide still has to run. Set by the guide feature; until then no handler is registered.
    /// </summary>
    private static readonly RunSlot<Action<PosManager>?> RegisterGuideHandlersSlot = new(() => default!);
    public static Action<PosManager>? RegisterGuideHandlers { get => RegisterGuideHandlersSlot.ValueOrInitial; set => RegisterGuideHandlersSlot.Value = value; }
}
