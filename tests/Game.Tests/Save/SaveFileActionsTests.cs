/*
 * Checks that a save can leave the game as a file and as clipboard text, come back through one
 * reader, and replace the current save only at a later start. Played gives the tests a host over
 * an in-memory store with a small whole save. Refusals come back as a problem text beside a null
 * result, not as exceptions. Stage puts an import into the store and asks for a restart;
 * ApplyStaged then checks it, backs up the old save and writes the new one.
 */
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Save;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Save.Cloud;

namespace FortuneMerge.Game.Tests.Save;

/// <summary>The save panel's export and import, and an import applied as the next run starts.</summary>
public sealed class SaveFileActionsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fm-save-actions", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never create the folder end here too: a missing directory raises
        // DirectoryNotFoundException, which is an IOException.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static (Host Host, MemoryPreferenceStore Prefs, FakeDevice Device) Played(string coins)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(nameof(ESavePrefsType.PlayerMoney), coins);
        prefs.SetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel), 9);
        prefs.SetInt(SaveTransfer.CounterKey, 40);
        // Adds the save time and the finished guide, the two required keys not set above; it fills
        // only absent keys, so the coins and the counter stay as given.
        prefs.WithRequiredKeys();
        var device = new FakeDevice();
        return (HeadlessHost.Create(prefs, device: device), prefs, device);
    }

    [Fact]
    public void An_export_goes_into_the_folder_named_on_the_clipboard_and_leaves_its_text_there()
    {
        var (host, prefs, device) = Played("777");
        Directory.CreateDirectory(_folder);
        // The quotes around the path must be stripped for the export to land in _folder, as the
        // directory check below shows.
        device.Clipboard = "\"" + _folder + "\"";

        var (path, problem) = SaveFileActions.Export(host);
        Assert.Null(problem);
        Assert.Equal(_folder, Path.GetDirectoryName(path));
        Assert.StartsWith(SaveFile.TextPrefix, device.Clipboard);
        // The file and the clipboard hold the same save.
        var fromFile = SaveFileActions.ReadImport(path!, "nothing").File!;
        var fromText = SaveFileActions.ReadImport(device.Clipboard, "nothing").File!;
        Assert.Equal(fromFile.Entries, fromText.Entries);
        Assert.Equal(SaveTransfer.Export(prefs, device.UtcNow).Entries, fromFile.Entries);
    }

    [Fact]
    public void An_export_into_a_folder_it_cannot_write_says_why_and_leaves_the_clipboard()
    {
        var (host, _, device) = Played("1");
        // A file stands where a parent directory is needed, so creating sub fails whatever rights
        // the account has.
        var blocker = Path.Combine(_folder, "a-file");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(blocker, "in the way");
        device.Clipboard = "keep me";

        var (path, problem) = SaveFileActions.Export(host, Path.Combine(blocker, "sub"));
        Assert.Null(path);
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Equal("keep me", device.Clipboard);
    }

    [Theory]
    [InlineData("", "nothing")]
    [InlineData("just some words", "nothing")]
    [InlineData("FMSAVE1:not-base64!", "damaged")]
    [InlineData("{\"game\":\"FortuneMerge\"", "damaged")]
    public void An_import_of_anything_but_a_sound_save_is_refused_with_a_reason(string clipboard, string expected)
    {
        var (file, problem) = SaveFileActions.ReadImport(clipboard, "nothing");
        Assert.Null(file);
        // ReadImport hands its second argument back as the problem when the text does not look
        // like a save; text that starts like one, with FMSAVE1: or a brace, is called damaged
        // instead.
        if (expected == "nothing") Assert.Equal("nothing", problem);
        else Assert.Contains("损坏", problem);
    }

    [Fact]
    public void An_import_with_a_value_out_of_range_is_refused()
    {
        var (host, prefs, _) = Played("5");
        // 99 replaces the 9 from Played. The exported text is well formed, so the refusal comes
        // from the value check, which names the key.
        prefs.SetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel), 99);
        var (file, problem) = SaveFileActions.ReadImport(SaveTransfer.Export(prefs, DateTime.UtcNow).ToText(), "nothing");
        Assert.Null(file);
        Assert.Contains(nameof(ESavePrefsType.PlayerMechaMaxLevel), problem);
        host.Dispose();
    }

    [Fact]
    public void A_confirmed_import_is_staged_then_applied_after_a_backup_as_the_next_run_starts()
    {
        var (_, other, _) = Played("999999");
        var imported = SaveFileActions.ReadImport(SaveTransfer.Export(other, DateTime.UtcNow).ToText(), "nothing").File!;
        var (host, prefs, _) = Played("5");

        CloudSave.Stage(host, imported, imported: true);
        Assert.True(host.RestartRequested);
        Assert.Equal("5", prefs.GetString(nameof(ESavePrefsType.PlayerMoney)));
        host.Dispose();

        var next = HeadlessHost.Create(prefs);
        next.CreateObject("GameMain").AddComponent<CloudSave>().ApplyStaged();
        Assert.Equal("999999", prefs.GetString(nameof(ESavePrefsType.PlayerMoney)));
        // Both keys must go, or the import would be applied again at the following start.
        Assert.False(prefs.HasKey(CloudSave.StagedKey) || prefs.HasKey(CloudSave.StagedImportKey));
        var backup = Assert.IsAssignableFrom<IReadOnlyList<PreferenceEntry>>(Assert.Single(prefs.Kept).Value);
        Assert.Contains(PreferenceEntry.OfString(nameof(ESavePrefsType.PlayerMoney), "5"), backup);
    }

    [Fact]
    public void A_staged_save_that_no_longer_passes_its_checks_changes_nothing()
    {
        var (host, prefs, _) = Played("5");
        // Cut-off JSON: the staged key is removed, so later starts do not meet it again, and Kept
        // stays empty because the check comes before the backup.
        prefs.SetString(CloudSave.StagedKey, "{ cut short");
        host.CreateObject("GameMain").AddComponent<CloudSave>().ApplyStaged();
        Assert.Equal("5", prefs.GetString(nameof(ESavePrefsType.PlayerMoney)));
        Assert.False(prefs.HasKey(CloudSave.StagedKey));
        Assert.Empty(prefs.Kept);
    }
}
