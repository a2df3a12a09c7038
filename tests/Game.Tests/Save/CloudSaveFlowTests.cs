using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Net;
using FortuneMerge.Game.Tests.Tables;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Save.Panels;
using FortuneMerge.Game.Save.Cloud;

namespace FortuneMerge.Game.Tests.Save;

/// <summary>The cloud copy through the whole game against the real server: uploaded on quit, offered over the board
/// when the login finds it played on past this save, applied only when chosen, and whichever copy is replaced kept first.</summary>
public sealed class CloudSaveFlowTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public CloudSaveFlowTests() => Log.AddLocalSink(_log);

    public void Dispose() => Log.RemoveLocalSink(_log);

    private static GameObject? Choice(LoopbackGame run) => UITestDriver.Find(run.Host, pkUICloudSavePanel.UseCloudButton);

    private static LoopbackGame Start(LoopbackServer server, IPreferenceStore prefs) => LoopbackGame.Start(server, prefs);

    /// <summary>A first run that logs in as a visitor, plays a moment and quits (the save goes up on quit);
    /// then the local save is set back to an older state, as on a machine that was not played for a while.</summary>
    private static async Task<MemoryPreferenceStore> CloudAheadOfLocal(LoopbackServer server)
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = Start(server, prefs))
        {
            Assert.True(first.Until(() => UITestDriver.Find(first.Host, "Toggle") != null));
            Assert.True(UITestDriver.Click(first.Host, "Toggle"));
            Assert.True(UITestDriver.Click(first.Host, "BeginGameButton"));
            Assert.True(first.Past(EGameFSM_Condition.BattleLoadEnd));
            first.Host.RunFrames(120);
            // Played for long: the copy that goes up on quit carries a large save counter.
            prefs.SetInt(SaveTransfer.CounterKey, 1000);
        }
        Assert.Contains(nameof(ESavePrefsType.PlayerMoney), prefs.Values.Keys);
        prefs.SetInt(SaveTransfer.CounterKey, 1);
        prefs.SetString(nameof(ESavePrefsType.PlayerMoney), "5");
        await Task.CompletedTask;
        return prefs;
    }

    [Fact]
    public async Task A_newer_cloud_copy_is_offered_over_the_board_and_applied_only_when_chosen_after_a_backup()
    {
        await using var server = await LoopbackServer.StartAsync();
        var prefs = await CloudAheadOfLocal(server);

        using (var run = Start(server, prefs))
        {
            Assert.True(run.Until(() => Choice(run) != null), string.Join("\n", _log.Lines.Select(l => l.Message)));
            run.Host.RunFrames(600);
            // The board came from the local save; nothing of the cloud copy is applied while the panel waits.
            Assert.True(run.Main.CurGameStateType >= EGameFSM_Condition.BattleLoadEnd);
            Assert.Equal("5", prefs.GetString(nameof(ESavePrefsType.PlayerMoney)));
            Assert.Empty(prefs.Kept);

            Assert.True(UITestDriver.Click(run.Host, pkUICloudSavePanel.UseCloudButton));
            Assert.True(run.Host.RestartRequested);
            Assert.True(prefs.HasKey(CloudSave.StagedKey));
        }

        using (var again = Start(server, prefs))
        {
            Assert.True(again.Past(EGameFSM_Condition.BattleLoadEnd));
            Assert.Null(Choice(again));
            var backup = Assert.Single(prefs.Kept);
            var old = Assert.IsAssignableFrom<IReadOnlyList<PreferenceEntry>>(backup.Value);
            Assert.Contains(PreferenceEntry.OfString(nameof(ESavePrefsType.PlayerMoney), "5"), old);
            Assert.NotEqual("5", prefs.GetString(nameof(ESavePrefsType.PlayerMoney)));
            Assert.False(prefs.HasKey(CloudSave.StagedKey));
        }
    }

    [Fact]
    public async Task Keeping_this_save_keeps_the_cloud_copy_beside_the_backups_before_it_is_replaced()
    {
        await using var server = await LoopbackServer.StartAsync();
        var prefs = await CloudAheadOfLocal(server);

        using (var run = Start(server, prefs))
        {
            Assert.True(run.Until(() => Choice(run) != null));
            run.Host.RunFrames(60);
            Assert.True(UITestDriver.Click(run.Host, pkUICloudSavePanel.UseLocalButton));
            Assert.True(run.Past(EGameFSM_Condition.BattleLoadEnd), string.Join("\n", _log.Lines.TakeLast(30).Select(l => l.Message)));
            var kept = Assert.Single(prefs.Kept);
            Assert.StartsWith("cloud", kept.Key);
            var (cloud, problem) = SaveFile.Parse((string)kept.Value);
            Assert.Null(problem);
            Assert.NotEqual("5", cloud!.Entries.Single(e => e.Key == nameof(ESavePrefsType.PlayerMoney)).Text);
            Assert.True(run.Until(() => _log.Lines.Any(l => l.Message.StartsWith("云存档已上传"))));
        }

        // The cloud now holds this save: the next login offers nothing.
        using var next = Start(server, prefs);
        Assert.True(next.Past(EGameFSM_Condition.BattleLoadEnd));
        Assert.Null(Choice(next));
    }

    /// <summary>A store that was found damaged and restored from a backup when it opened.</summary>
    private sealed class RestoredStore(MemoryPreferenceStore inner) : IPreferenceStore
    {
        public PreferenceStoreDamage Damage { get; } = new("prefs.db", "prefs.damaged.db", "test", DateTime.Now, "backup.db", new DateTime(2026, 12, 24, 10, 0, 0));
        PreferenceStoreDamage? IPreferenceStore.Damage => Damage;
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Flush() => inner.Flush();
        public string? BackUp(DateTime now) => inner.BackUp(now);
        public string? KeepBeside(string stem, string text, DateTime now) => inner.KeepBeside(stem, text, now);
        public IReadOnlyList<PreferenceEntry> Entries() => inner.Entries();
    }

    [Fact]
    public async Task The_restore_notice_is_never_lost_under_the_cloud_choice_and_notices_come_one_at_a_time()
    {
        await using var server = await LoopbackServer.StartAsync();
        var prefs = new RestoredStore(await CloudAheadOfLocal(server));
        using var run = Start(server, prefs);
        // The board comes before the login, so the restore may already be told when the login's choice opens over it.
        Assert.True(run.Until(() => Choice(run) != null));
        run.Host.RunFrames(120);

        Assert.True(UITestDriver.Click(run.Host, pkUICloudSavePanel.UseLocalButton));
        Assert.True(run.Past(EGameFSM_Condition.BattleLoadEnd));
        // The restore is told first, then what became of the cloud copy: one notice at a time.
        Assert.True(run.Until(() => UITestDriver.Find(run.Host, "BtnSaveNoticeOk") != null));
        Assert.Contains("2026-12-24", Notice(run));
        run.Host.RunFrames(60);
        Assert.True(UITestDriver.Click(run.Host, "BtnSaveNoticeOk"));
        Assert.True(run.Until(() => UITestDriver.Find(run.Host, "BtnSaveNoticeOk") != null && !Notice(run).Contains("2026-12-24")));
    }

    private static string Notice(LoopbackGame run) =>
        run.Host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<pkUISaveNoticePanel>())
            .OfType<pkUISaveNoticePanel>().Single(p => !p.IsClosing).BodyText.Text;
}
