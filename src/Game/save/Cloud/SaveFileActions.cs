using System.Globalization;
using FortuneMerge.Engine;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Save.Cloud;

/// <summary>
/// What the save panel does with files and the clipboard: export into a folder (the one whose path is on the
/// clipboard, else the documents folder) with the text form copied, and read an import from the clipboard (a
/// save's text, or the path of a save file) with every check made before anything is offered.
/// </summary>
public static class SaveFileActions
{
    /// <summary>Where an export goes when the clipboard names no folder.</summary>
    public static string DefaultFolder()
    {
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        return documents.Length > 0 ? documents : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    /// <summary>Writes the whole save into a dated file and copies its text form; the file's path, or a problem.</summary>
    public static (string? Path, string? Problem) Export(Host host, string? folder = null)
    {
        var named = Unquote(host.Device.Clipboard);
        folder ??= named.Length > 0 && Directory.Exists(named) ? named : DefaultFolder();
        var file = CloudSave.ExportSave(host.Prefs, host.Device.UtcNow);
        var path = Path.Combine(folder, "FortuneMerge-save-" + host.Device.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(path + ".partial", file.ToJson());
            File.Move(path + ".partial", path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { File.Delete(path + ".partial"); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            host.Logger(typeof(SaveFileActions)).Warning("存档导出失败: " + e.Message);
            return (null, e.Message);
        }
        host.Device.Clipboard = file.ToText();
        host.Logger(typeof(SaveFileActions)).Info("存档已导出: " + path);
        return (path, null);
    }

    /// <summary>The save the clipboard holds or names, checked completely; else the reason, in the player's words.</summary>
    public static (SaveFile? File, string? Problem) ReadImport(string clipboard, string nothingThere)
    {
        var text = clipboard.Trim();
        if (!text.StartsWith(SaveFile.TextPrefix, StringComparison.Ordinal) && !text.StartsWith('{'))
        {
            var path = Unquote(text);
            if (path.Length == 0 || !File.Exists(path)) return (null, nothingThere);
            try
            {
                if (new FileInfo(path).Length > SaveFile.MaxBytes) return (null, "存档太大，不是本游戏的存档 (the save is too large to be one of ours)");
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (null, e.Message);
            }
        }
        return SaveFile.Parse(text);
    }

    private static string Unquote(string text) => text.Trim().Trim('"').Trim();
}
