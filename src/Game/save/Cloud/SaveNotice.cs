using System.Globalization;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.UI;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save.Cloud;

/// <summary>
/// Tells the player when the save is in trouble, so it never fails silently: a store found damaged at start
/// (moved aside, then restored from a backup or started anew), writes that keep failing ("your progress is not being saved"), and
/// writes that work again. Looks once a second on real time; each change is told once.
/// </summary>
public sealed class SaveNotice : Component
{
    public const float PollSeconds = 1f;

    /// <summary>The notice panel's template name (the panel takes its name from here).</summary>
    public const string PanelName = "pkUISaveNoticePanel";

    /// <summary>What the notice needs of its panel (the panel implements it).</summary>
    public interface IView
    {
        bool IsClosing { get; }

        /// <summary>The text on show.</summary>
        string ShownText { get; }

        void ClosePanel();

        void Init(string text, string titleKey = "SAVE_NOTICE_TITLE");
    }

    /// <summary>A run's notices: they wait their turn, one at a time, over the first screen, never under the cloud-save choice.</summary>
    public sealed class Pending
    {
        internal readonly Queue<(Func<string> Text, string TitleKey)> Waiting = new();
        internal SaveNotice? Active;
    }

    private Pending _run = null!;
    private ILogger _log = null!;

    private GameObject? _shown;
    private string? _failingText;
    private bool _damageTold;
    private bool _recordsTold;
    private bool _failingTold;
    private TimerHandle? _poll;

    protected override void Awake()
    {
        _run = Host.Get<Pending>();
        _log = Host.Logger<SaveNotice>();
        _run.Active = this;
    }

    protected override void Start()
    {
        Check();
        _poll = Host.Scheduler.Every(PollSeconds, Check, PollSeconds, realTime: true);
    }

    protected override void OnDestroy()
    {
        _poll?.Cancel();
        if (_run.Active == this) _run.Active = null;
    }

    protected override void Update()
    {
        var waiting = _run.Waiting;
        if (waiting.Count == 0 || !CanShow()) return;
        var (text, titleKey) = waiting.Dequeue();
        Open(Host, text(), titleKey, go => _shown = go);
    }

    private bool CanShow()
    {
        if (UIManager.Of(Host) is not { CurFullActiveUI: not null }) return false;
        if (CloudSave.Of(Host) is { ChoiceOpen: true }) return false;
        if (_shown is { } go && go.ActiveInHierarchy && go.GetComponent<IView>() is { IsClosing: false }) return false;
        return true;
    }

    private void Check()
    {
        var prefs = Host.Prefs;
        if (!_damageTold && prefs.Damage is { } damage)
        {
            _damageTold = true;
            Show(damage.RestoredTaken is { } taken
                ? Text("SAVE_NOTICE_RESTORED", damage.MovedTo, damage.Reason, taken.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture))
                : Text("SAVE_NOTICE_DAMAGED", damage.MovedTo, damage.Reason));
        }
        if (!_recordsTold && SaveManager.Of(Host) is { DamagedRecords.Count: > 0 } save)
        {
            _recordsTold = true;
            Show(Text("SAVE_NOTICE_RECORDS", string.Join("\n", save.DamagedRecords.Take(5).Select(r => r.Length > 120 ? r[..120] + "…" : r)),
                Protocol.SaveSchema.DamagedRecordsKey));
        }
        var failure = prefs.WriteFailure;
        if (failure != null && !_failingTold)
        {
            _failingTold = true;
            _failingText = Text("SAVE_NOTICE_FAILING", StrUtil.GetText(ProblemKey(failure.Problem)), failure.Folder);
            Show(_failingText);
        }
        else if (failure == null && _failingTold)
        {
            _failingTold = false;
            WithdrawFailing();
            Show(StrUtil.GetText("SAVE_NOTICE_RESUMED"));
        }
    }

    /// <summary>Writes work again: "not being saved" is no longer true, so it is taken back, waiting or shown.</summary>
    private void WithdrawFailing()
    {
        var text = _failingText;
        if (text == null) return;
        var waiting = _run.Waiting;
        var kept = waiting.Where(n => n.Text() != text).ToList();
        waiting.Clear();
        foreach (var n in kept) waiting.Enqueue(n);
        if (_shown?.GetComponent<IView>() is { IsClosing: false } panel && _shown.ActiveInHierarchy && panel.ShownText == text)
            panel.ClosePanel();
    }

    public static string ProblemKey(StoreWriteProblem problem) => problem switch
    {
        StoreWriteProblem.NoSpace => "SAVE_PROBLEM_NO_SPACE",
        StoreWriteProblem.NotWritable => "SAVE_PROBLEM_NOT_WRITABLE",
        _ => "SAVE_PROBLEM_OTHER",
    };

    private static string Text(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, StrUtil.GetText(key), args);

    /// <summary>Tells the player something about the save in the notice panel (a ready text), under a title, once
    /// the notices before it were read and no choice holds the screen.</summary>
    public static void Tell(Host host, string text, string titleKey = "SAVE_NOTICE_TITLE") => Tell(host, () => text, titleKey);

    /// <summary>The same with a text made when it is shown (in the language chosen by then).</summary>
    public static void Tell(Host host, Func<string> text, string titleKey = "SAVE_NOTICE_TITLE")
    {
        var run = host.Get<Pending>();
        // Kept until the run's notice keeper shows it; a run without one (a panel on its own) shows it at once.
        if (run.Active == null && UIManager.Of(host) is { CurFullActiveUI: not null }) Open(host, text(), titleKey, null);
        else run.Waiting.Enqueue((text, titleKey));
    }

    private static void Open(Host host, string text, string titleKey, Action<GameObject>? opened)
    {
        UIManager.Of(host)?.AddUI(PanelName, UIMatchType.Height, UiType.Top, (go, _) =>
        {
            go.GetComponent<IView>()?.Init(text, titleKey);
            opened?.Invoke(go);
        }, []);
    }

    private void Show(string text)
    {
        _log.Warning("存档提示: " + text.Replace('\n', ' '));
        Tell(Host, text);
    }
}
