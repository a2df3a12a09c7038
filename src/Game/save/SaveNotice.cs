using System.Globalization;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Save;

/// <summary>
/// Tells the player when the save is in trouble, so it never fails silently: a store found damaged at start
/// (moved aside, then restored from a backup or started anew), writes that keep failing ("your progress is not being saved"), and
/// writes that work again. Looks once a second on real time; each change is told once.
/// </summary>
public sealed class SaveNotice : Component
{
    public const float PollSeconds = 1f;

    private bool _damageTold;
    private bool _recordsTold;
    private bool _failingTold;
    private TimerHandle? _poll;

    protected override void Start()
    {
        Check();
        _poll = Host.Scheduler.Every(PollSeconds, Check, PollSeconds, realTime: true);
    }

    protected override void OnDestroy() => _poll?.Cancel();

    private void Check()
    {
        // Told over the first screen (the login panel or the board), not under it while start-up builds it.
        if (UIManager.Instance is not { CurFullActiveUI: not null }) return;
        var prefs = Host.Prefs;
        if (!_damageTold && prefs.Damage is { } damage)
        {
            _damageTold = true;
            Show(damage.RestoredTaken is { } taken
                ? Text("SAVE_NOTICE_RESTORED", damage.MovedTo, damage.Reason, taken.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture))
                : Text("SAVE_NOTICE_DAMAGED", damage.MovedTo, damage.Reason));
        }
        if (!_recordsTold && SaveManager.Instance is { DamagedRecords.Count: > 0 } save)
        {
            _recordsTold = true;
            Show(Text("SAVE_NOTICE_RECORDS", string.Join("\n", save.DamagedRecords.Take(5).Select(r => r.Length > 120 ? r[..120] + "…" : r)),
                Protocol.SaveSchema.DamagedRecordsKey));
        }
        var failure = prefs.WriteFailure;
        if (failure != null && !_failingTold)
        {
            _failingTold = true;
            Show(Text("SAVE_NOTICE_FAILING", StrUtil.GetText(ProblemKey(failure.Problem)), failure.Folder));
        }
        else if (failure == null && _failingTold)
        {
            _failingTold = false;
            Show(StrUtil.GetText("SAVE_NOTICE_RESUMED"));
        }
    }

    public static string ProblemKey(StoreWriteProblem problem) => problem switch
    {
        StoreWriteProblem.NoSpace => "SAVE_PROBLEM_NO_SPACE",
        StoreWriteProblem.NotWritable => "SAVE_PROBLEM_NOT_WRITABLE",
        _ => "SAVE_PROBLEM_OTHER",
    };

    private static string Text(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, StrUtil.GetText(key), args);

    /// <summary>Tells the player something about the save in the notice panel (a ready text), under a title.</summary>
    public static void Tell(string text, string titleKey = "SAVE_NOTICE_TITLE")
    {
        UIManager.Instance?.AddUI(pkUISaveNoticePanel.TemplateName, UIMatchType.Height, UiType.Top,
            (go, _) => go.GetComponent<pkUISaveNoticePanel>()?.Init(text, titleKey), []);
    }

    private static void Show(string text)
    {
        Log.Warning("存档提示: " + text.Replace('\n', ' '));
        Tell(text);
    }
}
