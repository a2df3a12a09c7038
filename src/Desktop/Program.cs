namespace FortuneMerge.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = DesktopOptions.Parse(args);
        if (options == null) return DesktopApp.Usage(error!);
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return DesktopApp.ExitOk;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => QuitProbe.Mark("process exit");
        AppDomain.CurrentDomain.FirstChanceException += (_, e) => QuitProbe.Mark("first chance " + e.Exception.GetType().Name);
        var r = DesktopApp.Run(options);
        QuitProbe.Mark("main returns");
        return r;
    }
}
