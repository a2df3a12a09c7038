using System.Runtime.CompilerServices;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Tests.Tables;

/// <summary>
/// Feeds small table texts to the reader, on a run of its own, and records the log.
/// </summary>
public abstract class TableTestBase : IDisposable
{
    protected readonly MemoryLogSink LogSink = new();
    protected readonly MemoryTextAssets Files = new();

    /// <summary>The run the tables are read into.</summary>
    protected readonly Host Host;

    protected GameTables Tables => GameTables.Of(Host);

    protected TableTestBase()
    {
        Host = HeadlessHost.Create(assets: Files);
        Log.AddLocalSink(LogSink);
    }

    /// <summary>Stores a table whose lines end in CR LF.</summary>
    protected void Table(string name, params string[] lines) => Files.Files["Form/" + name] = string.Join("\r\n", lines) + "\r\n";

    protected IEnumerable<string> Errors => LogSink.Errors;

    public virtual void Dispose()
    {
        Log.RemoveLocalSink(LogSink);
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

public static class ShippedContent
{
    /// <summary>The content folder of this checkout (the test may run from any output folder).</summary>
    public static string Root { get; } = FindRoot();

    public static ITextAssets Assets { get; } = new DirectoryTextAssets(Root);

    public static string FormFolder => Path.Combine(Root, "Form");

    private static string FindRoot([CallerFilePath] string sourceFile = "")
    {
        var found = DirectoryTextAssets.FindContentRoot();
        if (Directory.Exists(Path.Combine(found, "Form")) && File.Exists(Path.Combine(found, "Form", "Language.txt"))) return found;
        // tests/Game.Tests/Tables/this file → the checkout's content folder
        return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(sourceFile)!, "..", "..", "..", "content"));
    }
}
