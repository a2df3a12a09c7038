using System.Globalization;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.UI;
using FortuneMerge.Protocol;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save.Cloud;

/// <summary>
/// The cloud copy of the save. Uploads every few minutes while online and on quit; at login, when the server
/// holds a copy played on past this one, the player chooses between the two before the board loads. Whichever
/// is replaced is kept first: the local store as a backup, the cloud copy as a file beside the backups. A cloud
/// copy chosen is staged in the store and applied at the start of a fresh run, before anything reads the save.
/// </summary>
public sealed class CloudSave : Singleton<CloudSave>
{
    public const float UploadEverySeconds = 180f;

    /// <summary>The choice panel's template name (the panel takes its name from here).</summary>
    public const string PanelName = "pkUICloudSavePanel";

    /// <summary>The choice between the cloud copy and this one (the panel implements it).</summary>
    public interface IChoiceView
    {
        void Init(SaveTransfer.Summary cloud, SaveTransfer.Summary local, Action useCloud, Action useLocal);
    }

    /// <summary>The cloud copy the player chose, waiting for the next run's start.</summary>
    public const string StagedKey = SaveSchema.CloudStagedKey;

    /// <summary>Set beside <see cref="StagedKey"/> when the staged copy is an imported file, not the cloud's.</summary>
    public const string StagedImportKey = SaveSchema.CloudStagedImportKey;

    private TimerHandle? _timer;
    private Host? _host;
    // Until the run's login has looked at the cloud copy, and while the choice is open, nothing is uploaded: the
    // local copy must not replace one the player has not been offered.
    private bool _holdUploads = true;

    public bool ChoiceOpen { get; private set; }

    private ILogger Logger => Host.Logger<CloudSave>();

    protected override void Start()
    {
        _host = Host;
        _host.Quitting += Upload;
        _timer = Host.Scheduler.Every(UploadEverySeconds, Upload, UploadEverySeconds, realTime: true);
    }

    protected override void OnDestroy()
    {
        _timer?.Cancel();
        if (_host != null) _host.Quitting -= Upload;
        base.OnDestroy();
    }


    private SaveFile LocalCopy() => ExportSave(Host.Prefs, Host.Device.UtcNow);

    /// <summary>The whole save as it stands, without a copy staged to replace it.</summary>
    public static SaveFile ExportSave(Engine.Platform.IPreferenceStore prefs, DateTime nowUtc) => SaveTransfer.Export(prefs, nowUtc);

    /// <summary>Sends the local save, unless offline or a choice is open. The server keeps a copy played longer.</summary>
    public void Upload() => Put(LocalCopy(), replace: false, done: null);

    private void Put(SaveFile file, bool replace, Action<SavePut_ResData?>? done)
    {
        if (_holdUploads && !replace) return;
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection) return;
        var log = Logger;
        NetHttpManager.Request<SavePut_ResData>(Host, ENetProType.save_put,
            new SavePut_ReqData { save_counter = file.Counter, save = file.ToText(), replace = replace }, reply =>
            {
                if (reply?.error_code == (int)ENetCodeType.Succeed) log.Info($"云存档已上传 (计数 {file.Counter})");
                else if (reply?.error_code == (int)ENetCodeType.Refused) log.Info($"云端的存档更新 (计数 {reply.save_counter})，没有覆盖");
                else if (reply != null) log.Warning($"云存档上传失败 ({reply.error_code} {reply.msg})");
                done?.Invoke(reply);
            });
    }

    /// <summary>
    /// After a login: asks for the cloud copy; when it was played on past the local save, the player chooses.
    /// <paramref name="proceed"/> runs once the local save stays (at once when there is nothing to choose).
    /// </summary>
    public void CheckAtLogin(Action proceed)
    {
        if (ChoiceOpen) return;
        _holdUploads = true;
        NetHttpManager.Request<SaveGet_ResData>(Host, ENetProType.save_get, new HttpReqDataBase(), reply =>
        {
            if (reply is { error_code: (int)ENetCodeType.Succeed, has_save: true, save: { } text })
            {
                var (cloud, problem) = SaveFile.Parse(text);
                var local = LocalCopy();
                if (cloud != null && SaveTransfer.IsNewer(cloud, local))
                {
                    Offer(cloud, local, proceed);
                    return;
                }
                if (problem != null) Logger.Warning("云端的存档没有通过检查: " + problem);
            }
            _holdUploads = false;
            proceed();
        });
    }

    private void Offer(SaveFile cloud, SaveFile local, Action proceed)
    {
        Logger.Info($"云端有更新的存档 (计数 {cloud.Counter}，本机 {local.Counter})，请玩家选择");
        ChoiceOpen = true;
        pkUIWaittingPanel.ReleaseWaiting(Host);
        UIManager.Of(Host)?.AddUI(PanelName, UIMatchType.Height, UiType.Top,
            (go, _) => go.GetComponent<IChoiceView>()?.Init(
                SaveTransfer.Summarise(cloud), SaveTransfer.Summarise(local),
                useCloud: () => UseCloud(cloud), useLocal: () => KeepLocal(cloud, local, proceed)), []);
    }

    /// <summary>Stages the cloud copy and restarts the run: the next start backs the local store up and applies it.</summary>
    public void UseCloud(SaveFile cloud)
    {
        ChoiceOpen = false;
        Logger.Info("玩家选择了云端的存档，重新开始以载入它");
        Stage(Host, cloud, imported: false);
    }

    /// <summary>A whole save to replace the store: kept in the store until the fresh run that applies it starts.</summary>
    public static void Stage(Host host, SaveFile file, bool imported)
    {
        var prefs = host.Prefs;
        prefs.SetString(StagedKey, file.ToJson());
        if (imported) prefs.SetInt(StagedImportKey, 1);
        else prefs.DeleteKey(StagedImportKey);
        prefs.Flush();
        host.RequestRestart();
    }

    /// <summary>Keeps the cloud copy beside the backups, then lets the local save replace it on the server.</summary>
    public void KeepLocal(SaveFile cloud, SaveFile local, Action proceed)
    {
        ChoiceOpen = false;
        _holdUploads = false;
        var kept = Host.Prefs.KeepBeside("cloud", cloud.ToJson(), Host.Device.Now);
        if (kept == null)
        {
            // Not kept, so not replaced: the server keeps it (it refuses a copy played less) for the next login.
            SaveNotice.Tell(Host, () => StrUtil.GetText("CLOUD_SAVE_NOT_KEPT"));
        }
        else
        {
            SaveNotice.Tell(Host, () => Format("CLOUD_SAVE_KEPT", kept));
            Put(local, replace: true, done: null);
        }
        proceed();
    }

    /// <summary>
    /// At the start of a run, before the save is read: a staged cloud copy replaces the store once the store is
    /// backed up. Nothing is replaced when the copy fails a check or no backup could be made.
    /// </summary>
    public void ApplyStaged()
    {
        var host = Host;
        var prefs = host.Prefs;
        if (!prefs.HasKey(StagedKey)) return;
        var text = prefs.GetString(StagedKey);
        var imported = prefs.GetInt(StagedImportKey) == 1;
        prefs.DeleteKey(StagedKey);
        prefs.DeleteKey(StagedImportKey);
        prefs.Flush();

        var (file, problem) = SaveFile.Parse(text);
        var backup = problem == null ? prefs.BackUp(host.Device.Now) : null;
        if (file == null || problem != null || backup == null)
        {
            var reason = problem;
            Logger.Warning("选定的存档没有载入: " + (reason ?? "无法备份当前的存档"));
            SaveNotice.Tell(Host, () => Format(imported ? "IMPORT_REFUSED" : "CLOUD_SAVE_NOT_APPLIED", reason ?? StrUtil.GetText("CLOUD_SAVE_NO_BACKUP")));
            return;
        }
        SaveTransfer.Apply(prefs, file);
        Logger.Info($"已载入选定的存档 (计数 {file.Counter})，本机原来的存档备份在 {backup}");
        // An empty store makes no backup (its name is empty): say so instead of naming no file.
        SaveNotice.Tell(Host, () => Format(imported ? "IMPORT_APPLIED" : "CLOUD_SAVE_APPLIED", backup.Length > 0 ? backup : StrUtil.GetText("SAVE_NOTHING_BACKED_UP")));
    }

    private static string Format(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, StrUtil.GetText(key), args);
}
