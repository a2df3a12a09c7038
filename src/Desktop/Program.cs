/*
 * Maps the parse result to an exit code: a usage error, the help text, or the run itself.
 */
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
        return DesktopApp.Run(options);
    }
}
