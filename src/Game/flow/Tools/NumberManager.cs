using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Flow.Tools;

/// <summary>Turns float amounts (table values, wheel prizes) into coin amounts.</summary>
public sealed class NumberManager : Singleton<NumberManager>
{
    /// <summary>The integer part of the number: × 1000 in single precision, truncated, then ÷ 1000 truncated.</summary>
    public static BigInteger ConvertFloatToBigInteger(float number, ILogger log)
    {
        float scaled = number * 1000f;
        if (!float.IsFinite(scaled))
        {
            log.Error($"无法转换为大数：{number}");
            return BigInteger.Zero;
        }
        return BigInteger.Divide(new BigInteger(MathF.Truncate(scaled)), 1000);
    }
}
