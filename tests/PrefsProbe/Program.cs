using System.Diagnostics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Platform;

// Exit codes: 0 opened, 3 refused (folder in use), 2 bad arguments.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: PrefsProbe write-then-die|try-open <data folder>");
    return 2;
}

var folderPath = args[1];
switch (args[0])
{
    case "write-then-die":
    {
        var folder = DataFolder.Open(folderPath);
        var store = new SqlitePreferenceStore(folder);
        // One frame's writes, flushed as the host does at the end of a frame.
        store.SetInt("frame1.int", 42);
        store.SetFloat("frame1.float", 0.1f);
        store.SetString("frame1.text", "金币 123456789012345678901234567890");
        for (var i = 0; i < 50; i++) store.SetInt("frame1.n" + i, i);
        store.Flush();
        // The next frame dies before its end: none of this may reach the disk.
        store.SetInt("frame2.int", 7);
        store.SetInt("frame1.int", 99);
        Console.WriteLine("flushed");
        Console.Out.Flush();
        Process.GetCurrentProcess().Kill();
        Thread.Sleep(Timeout.Infinite);
        return 1;
    }
    case "try-open":
        try
        {
            using var folder = DataFolder.Open(folderPath);
            using var store = new SqlitePreferenceStore(folder);
            Console.WriteLine("opened");
            return 0;
        }
        catch (DataFolderInUseException e)
        {
            Console.WriteLine("refused: " + e.Message);
            return 3;
        }
    default:
        Console.Error.WriteLine("unknown command " + args[0]);
        return 2;
}
