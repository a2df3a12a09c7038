using System.Runtime;
using FortuneMerge.Desktop.Rendering;
using FortuneMerge.Engine;
using FortuneMerge.Platform;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Desktop;

/// <summary>
/// Much of a start is the runtime compiling code that no ahead-of-time image holds (generic code over the game's
/// own types). The runtime records which methods a start compiled, in the data folder, and at the next start of
/// the same build compiles them on a spare core ahead of their first call. The record ends with the first
/// screen: it is written then, on a worker, not while the program closes.
/// </summary>
internal sealed class StartupProfile
{
    public const string Folder = "cache/jit";
    private const string FileName = "startup.profile";
    private int _stopped;

    private StartupProfile() { }

    /// <summary>
    /// Starts the record (and the compiling ahead from the last one); null in the program compiled to native code,
    /// which has nothing to compile, or when the folder cannot hold it.
    /// </summary>
    public static StartupProfile? Start(DataFolder data, ILogger log)
    {
        if (!HasJit) return null;
        try
        {
            var root = data.PathOf(Folder);
            var build = PixelCache.BuildOf(typeof(StartupProfile), typeof(Game.GameInfo), typeof(Server.GameServer), typeof(Engine.Host));
            var here = Path.Combine(root, build);
            Directory.CreateDirectory(here);
            foreach (var old in Directory.EnumerateDirectories(root))
                if (!string.Equals(Path.GetFileName(old), build, StringComparison.Ordinal))
                    Directory.Delete(old, recursive: true);
            ProfileOptimization.SetProfileRoot(here);
            ProfileOptimization.StartProfile(FileName);
            return new StartupProfile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Debug("启动记录不可用: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The runtime compiles code as it goes. Not RuntimeFeature.IsDynamicCodeCompiled: the project's native
    /// publishing declares dynamic code unsupported for every build, so that says false under the JIT too.
    /// </summary>
    public static bool HasJit => System.Runtime.JitInfo.GetCompiledMethodCount() > 0;

    /// <summary>Ends the record and writes it, on a worker; once.</summary>
    public void Stop()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        ThreadPool.QueueUserWorkItem(_ => ProfileOptimization.StartProfile(null));
    }
}
