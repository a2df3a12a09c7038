/*
 * Times two MechaTool reads on a game booted with an empty board; Setup plants the purchase count
 * that the price is asked for.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Benchmarks;

/// <summary>The economy's hot reads: the price of level 50 after 10,000 purchases, and the short text of a 37-digit amount.</summary>
[MemoryDiagnoser]
public class BoardEconomyBenchmarks
{
    private static readonly BigInteger ThirtySevenDigits = BigInteger.Parse("1234567890123456789012345678901234567");

    private BoardBenchRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new BoardBenchRun([]);
        _run.Save.mSaveMechaData.mShopBuyCount[50] = 10_000;
        // Asked once before measuring, so the benchmark times a repeated lookup and not the first
        // calculation, which has no cached prices to draw on.
        MechaTool.GetMechaPrice(_run.Host, 50, false);
    }

    [Benchmark]
    public BigInteger Price50After10000() => MechaTool.GetMechaPrice(_run.Host, 50, false);

    [Benchmark]
    public string ShortText37Digits() => MechaTool.GetCurrencyStringBigInteger(ThirtySevenDigits);

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
