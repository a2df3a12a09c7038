using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;

namespace FortuneMerge.Game.UI;

/// <summary>Ready-made openers: keyed tips, not-enough tips, the level-up burst and the speed-up effect panel.</summary>
public static class pkUITipsManager
{
    public const string NotEnoughGoldKey = "INFO_NOT_ENOUGH_GOLD";
    public const string NotEnoughSeatKey = "INFO_NOT_ENOUGH_SEAT";
    public const string NotEnoughStarKey = "INFO_NOT_ENOUGH_STAR";

    /// <summary>Shown for a missing star while the language table has no text for it.</summary>
    public const string NotEnoughStarFallback = "星星不足";

    public const string SaHuaEffectName = "pk_shengjichenggong";
    public const string ShowSpeedUpEffectPanelName = "pkUIShowSpeedUpEffectPanel";

    /// <summary>The text of the tip being opened: one slot, so the last text asked for wins.</summary>
    private static readonly RunSlot<string> TempSlot = new(() => "");
    public static string temp { get => TempSlot.ValueOrInitial; set => TempSlot.Value = value; }

    /// <summary>
    /// The star-purchase offer (StarBuyManager.GoToGetStar), set by the shop. While unset a missing star
    /// shows the plain not-enough tip.
    /// </summary>
    private static readonly RunSlot<Action<PanelOpenType>?> GoToGetStarSlot = new(() => default!);
    public static Action<PanelOpenType>? GoToGetStar { get => GoToGetStarSlot.ValueOrInitial; set => GoToGetStarSlot.Value = value; }

    /// <summary>Calls the speed-up effect panel's Init on arrival; set by the boosts, which own that panel.</summary>
    private static readonly RunSlot<Action<GameObject>?> InitShowSpeedUpEffectPanelSlot = new(() => default!);
    public static Action<GameObject>? InitShowSpeedUpEffectPanel { get => InitShowSpeedUpEffectPanelSlot.ValueOrInitial; set => InitShowSpeedUpEffectPanelSlot.Value = value; }

    /// <summary>Tips waiting for the one on screen to go; beyond this many the oldest waiting one is dropped.</summary>
    public const int MostWaiting = 2;

    // One tip at a time: while one is on screen (or on its way from the pool) the next waits its turn and
    // opens when that one has gone. A text already on screen or waiting is not queued again, and when too
    // many wait the oldest gives way to the newest, so what the player just did is never the one lost.
    private sealed class TipQueue
    {
        public bool OnScreen;
        public string Showing = "";
        public readonly Queue<string> Waiting = new();
    }

    private static readonly RunSlot<TipQueue> QueueSlot = new(() => new TipQueue());
    private static TipQueue Tips => QueueSlot.ValueOrInitial;

    /// <summary>The texts of the tips waiting their turn, in order.</summary>
    public static IReadOnlyList<string> WaitingTips => Tips.Waiting.Select(StrUtil.GetText).ToArray();

    /// <summary>Shows a tip with the text (or language key) str, after the one on screen has gone.</summary>
    public static void CreatTips(string str) => Ask(str);

    /// <summary>Shows the not-enough tip of a reason; a missing star opens the star offer instead.</summary>
    public static void CreatTips(TipsState state)
    {
        if (state == TipsState.NoStar && GoToGetStar is { } offer)
        {
            offer(PanelOpenType.SimpleScale);
            return;
        }
        Ask(TextOf(state));
    }

    private static void Ask(string key)
    {
        var q = Tips;
        var text = StrUtil.GetText(key);
        if (q.OnScreen && (q.Showing == text || q.Waiting.Any(w => StrUtil.GetText(w) == text))) return;
        if (!q.OnScreen)
        {
            Open(key);
            return;
        }
        if (q.Waiting.Count >= MostWaiting) q.Waiting.Dequeue();
        q.Waiting.Enqueue(key);
    }

    private static void Open(string key)
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        var q = Tips;
        q.OnScreen = true;
        q.Showing = StrUtil.GetText(key);
        temp = key;
        ui.AddUI(pkUITipsPanel.TemplateName, UIMatchType.Height, UiType.Top,
            static (go, args) => go.GetComponent<pkUITipsPanel>()?.Init(args is [string k, ..] ? k : temp), [key]);
    }

    /// <summary>The tip on screen has gone: the next one waiting opens.</summary>
    internal static void TipGone()
    {
        var q = Tips;
        q.OnScreen = false;
        q.Showing = "";
        if (q.Waiting.Count > 0) Open(q.Waiting.Dequeue());
    }

    /// <summary>The language key (or text) of a not-enough reason.</summary>
    public static string TextOf(TipsState state) => state switch
    {
        TipsState.NoPos => NotEnoughSeatKey,
        TipsState.NoStar => StrUtil.GetText(NotEnoughStarKey) is var t && t != NotEnoughStarKey ? t : NotEnoughStarFallback,
        _ => NotEnoughGoldKey,
    };

    /// <summary>Plays the level-up burst under parent; the effect gives itself back when done.</summary>
    public static void CreatSaHuaEffect(GameObject? parent) =>
        PoolManager.Instance.GetPrefab(SaHuaEffectName, parent, EPrefabType.Effect, null, null);
}
