using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FortuneMerge.Engine;
using Raylib_cs;

namespace FortuneMerge.Desktop.Window;

/// <summary>Sends raylib's own messages into the game's log, quiet unless debugging.</summary>
public static unsafe class RaylibLog
{
    private static readonly object Gate = new();
    private static List<string>? _capture;

    public static void Install(bool debug)
    {
        Raylib.SetTraceLogLevel(debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Runs work and returns the warnings and errors raylib reported meanwhile (font packing reports this way).</summary>
    public static List<string> Capture(Action work)
    {
        var lines = new List<string>();
        lock (Gate) _capture = lines;
        try { work(); }
        finally { lock (Gate) _capture = null; }
        return lines;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = "raylib: " + Raylib_cs.Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            var lvl = (TraceLogLevel)level;
            if (lvl >= TraceLogLevel.Warning)
                lock (Gate) _capture?.Add(text);
            switch (lvl)
            {
                case >= TraceLogLevel.Error: Log.Error(text); break;
                case TraceLogLevel.Warning: Log.Warning(text); break;
                default: Log.Debug(text); break;
            }
        }
        catch
        {
            // An exception must never cross back into native code.
        }
    }
}
