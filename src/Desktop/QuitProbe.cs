/*
 * Writes marks stamped to the microsecond to standard error, apart from normal output.
 */
namespace FortuneMerge.Desktop;
internal static class QuitProbe
{
    public static void Mark(string s) => Console.Error.WriteLine($"PROBE {DateTime.Now:HH:mm:ss.ffffff} {s}");
}
