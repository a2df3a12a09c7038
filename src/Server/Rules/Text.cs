using System.Globalization;

namespace FortuneMerge.Server.Rules;

internal static class Text
{
    /// <summary>Decimal text independent of the machine's culture (keys, Unix times in replies).</summary>
    public static string Of(long v) => v.ToString(CultureInfo.InvariantCulture);
}
