/*
 * Locates the source checkout by searching for the folder that holds FortuneMerge.slnx, and builds
 * paths below it for tests that need repository files.
 */
using System.Reflection;

namespace FortuneMerge.Desktop.Tests;

/// <summary>Files of the source checkout the tests run from.</summary>
internal static class RepoFiles
{
    public static string Root { get; } = FindRoot();

    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (IsRoot(d.FullName)) return d.FullName;
        // Test binaries placed outside the checkout have no such folder above them, so the
        // SourceRoot value stored in the assembly is tried next, and accepted only if the solution
        // file is there.
        var built = typeof(RepoFiles).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "SourceRoot")?.Value;
        if (built != null && IsRoot(built)) return built;
        throw new DirectoryNotFoundException("The source checkout is not found (no FortuneMerge.slnx above the tests or where they were built).");
    }

    private static bool IsRoot(string dir) => File.Exists(Path.Combine(dir, "FortuneMerge.slnx"));
}
