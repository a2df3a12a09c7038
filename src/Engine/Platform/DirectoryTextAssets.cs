namespace FortuneMerge.Engine.Platform;

/// <summary>Text assets read from a content folder: path "Form/Language" is the file "Form/Language.txt".</summary>
public sealed class DirectoryTextAssets : ITextAssets
{
    private static readonly string[] Endings = [".txt", ".json", ".csv", ""];

    public DirectoryTextAssets(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    public string? Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
            return null;
        foreach (var ending in Endings)
        {
            var full = Path.GetFullPath(Path.Combine(Root, path + ending));
            if (!full.StartsWith(Root, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return File.ReadAllText(full, System.Text.Encoding.UTF8);
        }
        return null;
    }

    /// <summary>The shipped content folder: beside the program, or found upward from it (a source checkout).</summary>
    public static string FindContentRoot()
    {
        var dir = AppContext.BaseDirectory;
        for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(c)) return c;
        }
        return Path.Combine(dir, "content");
    }
}

/// <summary>Text assets held in memory (tests).</summary>
public sealed class MemoryTextAssets : ITextAssets
{
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);
    public string? Load(string path) => Files.GetValueOrDefault(path);
}
