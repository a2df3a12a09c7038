using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;
using Microsoft.Extensions.Logging;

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

    /// <summary>Tips waiting for the one on screen to go; beyond this many the oldest waiting one is dropped.</summary>
    public const int MostWaiting = TipsQueue.MostWaiting;

    /// <summary>The texts of the tips waiting their turn, in order.</summary>
    public static IReadOnlyList<string> WaitingTips(Host host) => host.Get<TipsQueue>().Waiting.Select(StrUtil.GetText).ToArray();

    /// <summary>Shows a tip with the text (or language key) str, after the one on screen has gone.</summary>
    public static void CreatTips(Host host, string str) => Ask(host, str);

    /// <summary>Shows the not-enough tip of a reason; a missing star opens the star offer instead (once the shop
    /// has plugged it in; until then the plain not-enough tip).</summary>
    public static void CreatTips(Host host, TipsState state)
    {
        if (state == TipsState.NoStar && host.Get<PanelPlugins>().GoToGetStar is { } offer)
        {
            offer(PanelOpenType.SimpleScale);
            return;
        }
        Ask(host, TextOf(state));
    }

    private static void Ask(Host host, string key)
    {
        var q = host.Get<TipsQueue>();
        var text = StrUtil.GetText(key);
        if (q.OnScreen && (q.Showing == text || q.Waiting.Any(w => StrUtil.GetText(w) == text))) return;
        if (!q.OnScreen)
        {
            Open(host, key);
            return;
        }
        if (q.Waiting.Count >= MostWaiting) q.Waiting.Dequeue();
        q.Waiting.Enqueue(key);
    }

    private static void Open(Host host, string key)
    {
        var ui = UIManager.Of(host);
        if (ui == null) return;
        var q = host.Get<TipsQueue>();
        q.OnScreen = true;
        q.Showing = StrUtil.GetText(key);
        q.temp = key;
        ui.AddUI(pkUITipsPanel.TemplateName, UIMatchType.Height, UiType.Top,
            (go, args) => go.GetComponent<pkUITipsPanel>()?.Init(args is [string k, ..] ? k : q.temp), [key]);
    }

    /// <summary>The tip on screen has gone: the next one waiting opens.</summary>
    internal static void TipGone(Host host)
    {
        var q = host.Get<TipsQueue>();
        q.OnScreen = false;
        q.Showing = "";
        if (q.Waiting.Count > 0) Open(host, q.Waiting.Dequeue());
    }

    /// <summary>The language key (or text) of a not-enough reason.</summary>
    public static string TextOf(TipsState state) => state switch
    {
        TipsState.NoPos => NotEnoughSeatKey,
        TipsState.NoStar => StrUtil.GetText(NotEnoughStarKey) is var t && t != NotEnoughStarKey ? t : NotEnoughStarFallback,
        _ => NotEnoughGoldKey,
    };

    /// <summary>Plays the level-up burst under parent; the effect gives itself back when done.</summary>
    public static void CreatSaHuaEffect(Host host, GameObject? parent)
    {
        // Reduced motion: no burst.
        if (DisplaySettings.Of(host).ReducedMotion) return;
        PoolManager.Of(host).GetPrefab(SaHuaEffectName, parent, EPrefabType.Effect, null, null);
    }
}

/// <summary>
/// The tips of one run. One tip at a time: while one is on screen (or on its way from the pool) the next waits
/// its turn and opens when that one has gone. A text already on screen or waiting is not queued again, and when
/// too many wait the oldest gives way to the newest, so what the player just did is never the one lost.
/// </summary>
public sealed class TipsQueue
{
    public const int MostWaiting = 2;

    internal bool OnScreen;
    internal string Showing = "";
    internal readonly Queue<string> Waiting = new();

    /// <summary>The text of the tip being opened: one slot, so the last text asked for wins.</summary>
    public string temp = "";
}
