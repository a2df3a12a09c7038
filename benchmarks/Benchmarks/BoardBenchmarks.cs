using BenchmarkDotNet.Attributes;
using FortuneMerge.Game.Board;

namespace FortuneMerge.Benchmarks;

/// <summary>
/// Play on a full board: a frame of play (production pulses and coin labels running, a payment every
/// production interval), a merge from the press to the new entity, and writing the board to the save.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private const int CycleFrames = 180;

    private BoardBenchRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Twelve entities: a pair of level 1 to merge on cells 0 and 1, the rest of mixed levels.
        _run = new BoardBenchRun(Enumerable.Range(0, 12).Select(i => (i, i < 2 ? 1 : i + 3)));
        // Pools, tween pools, label texts and list capacities fill during two whole cycles.
        _run.Host.RunFrames(2 * CycleFrames, BoardBenchRun.Frame);
        Merge();
        ReportSteadyAllocation();
    }

    /// <summary>One frame; one in every 180 pays the board's production.</summary>
    [Benchmark]
    public void Frame() => _run.Host.Step(BoardBenchRun.Frame);

    /// <summary>Press on cell 0, drag to cell 1, release, the approach, the new entity; then the pair is put back.</summary>
    [Benchmark]
    public void Merge()
    {
        var host = _run.Host;
        host.RunFrames(BoardScript.Drag(host, 0, 1, 4), BoardBenchRun.Frame);
        var target = PosManager.GetPosByIndex(_run.Host, 1)!;
        var frames = 0;
        while ((target.IsAnimation || target.CurFortuneCard?.Level != 2) && frames++ < 120) host.Step(BoardBenchRun.Frame);
        if (target.CurFortuneCard?.Level != 2) throw new InvalidOperationException("The merge did not finish.");

        var merged = target.CurFortuneCard;
        target.ResetPosInfo();
        merged.Remove();
        target.CreateFortune(1, false);
        PosManager.GetPosByIndex(_run.Host, 0)!.CreateFortune(1, false);
    }

    [Benchmark]
    public void SaveBoard() => PosManager.SaveData(_run.Host);

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    // MemoryDiagnoser averages the payment frames in; this tells the kinds of frame apart.
    private void ReportSteadyAllocation()
    {
        var host = _run.Host;
        var board = PosManager.Of(_run.Host)!;
        while (board.CurProfitTimer > BoardBenchRun.Frame * 1.5f) host.Step(BoardBenchRun.Frame);
        host.Step(BoardBenchRun.Frame);
        long steady = 0;
        int frames = 0, allocating = 0;
        while (board.CurProfitTimer + BoardBenchRun.Frame * 1.5f < PosManager.ProductionInterval)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(BoardBenchRun.Frame);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            steady += bytes;
            frames++;
            if (bytes > 0) allocating++;
        }
        var start = GC.GetAllocatedBytesForCurrentThread();
        host.Step(BoardBenchRun.Frame);
        host.Step(BoardBenchRun.Frame);
        var payment = GC.GetAllocatedBytesForCurrentThread() - start;
        // The save manager's own five-second coin write may fall between two payments.
        Console.WriteLine($"// Board frames between payments: {frames}, of which {allocating} allocated ({steady} B); the payment frame: {payment} B");
    }
}
