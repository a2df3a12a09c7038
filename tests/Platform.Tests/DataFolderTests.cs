/*
 * Checks where the game's data goes and that only one holder has it at a time. DefaultPathFor
 * takes the platform, the environment lookup and the base folders as arguments, so one machine can
 * test the rules of all three systems. Open is tested on a real temporary folder, through
 * creation, a refused second open and release.
 */
using System.Runtime.InteropServices;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Platform;

namespace FortuneMerge.Platform.Tests;

public sealed class DataFolderTests
{
    /// <summary>
    /// XDG_DATA_HOME counts only on Linux and only as an absolute path: null and relative/dir both
    /// fall back to .local/share, and the Windows row ignores the variable.
    /// </summary>
    public static TheoryData<string, string?, string> Defaults => new()
    {
        { "linux", "/home/p/.data", "/home/p/.data/FortuneMerge" },
        { "linux", null, "/home/p/.local/share/FortuneMerge" },
        { "linux", "relative/dir", "/home/p/.local/share/FortuneMerge" },
        { "osx", null, "/home/p/Library/Application Support/FortuneMerge" },
        { "windows", "/ignored", "/appdata/FortuneMerge" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void The_default_folder_follows_each_systems_convention(string os, string? xdg, string expected)
    {
        var platform = OSPlatform.Create(os.ToUpperInvariant());
        var path = DataFolder.DefaultPathFor(platform, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p", "/appdata");
        // Both sides are brought to one separator, since joined paths contain backslashes on
        // Windows.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void A_given_folder_is_created_locked_while_open_and_free_after_dispose()
    {
        using var tmp = new TempFolder();
        var path = Path.Combine(tmp.Path, "nested", "data");

        using (var folder = DataFolder.Open(path))
        {
            Assert.True(Directory.Exists(path));
            Assert.Equal(Path.Combine(Path.GetFullPath(path), "prefs.db"), folder.PathOf("prefs.db"));
            // The lock also holds within one process, and the exception names the full path.
            var e = Assert.Throws<DataFolderInUseException>(() => DataFolder.Open(path));
            Assert.Equal(Path.GetFullPath(path), e.Folder);
        }

        using var again = DataFolder.Open(path);
        Assert.False(again.IsDisposed);
    }
}
