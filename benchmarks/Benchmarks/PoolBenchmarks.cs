/*
 * Times one round trip through the pool manager, with a single prepared object fetched under a
 * cell and returned on each call. The ready callback passes the object back through a field, and
 * Cleanup checks that the pool still holds just one.
 */
using BenchmarkDotNet.Attributes;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Benchmarks;

/// <summary>Handing out a pooled object that is idle, and giving it back: the path a merge takes twice.</summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private Host _host = null!;
    private PoolManager _pool = null!;
    private GameObject _cell = null!;
    private GameObject? _got;
    private Action<GameObject, object[]?> _onReady = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create();
        _host.CreateObject("GameMain").AddComponent<Config>();
        _host.Templates.Register("Prefabs/Item/pkFortune", h =>
        {
            var go = h.CreateObject("pkFortune");
            h.CreateObject("body", go);
            h.CreateObject("badge", go);
            return go;
        });
        _cell = _host.CreateObject("cell");
        _pool = PoolManager.Instance;
        // One delegate serves all calls, so no closure is allocated per hand-out and counted
        // against the pool.
        _onReady = (go, _) => _got = go;
        _pool.PretreatmentPrefab("pkFortune", EPrefabType.Item, 1, null);
        _host.RunFrames(3);
    }

    [Benchmark]
    public GameObject HandOutAndReturn()
    {
        _pool.GetPrefab("pkFortune", _cell, EPrefabType.Item, _onReady);
        // Relies on GetPrefab calling back before it returns; a later callback would leave null or
        // the previous object here.
        var go = _got!;
        _pool.RetrunPrefab(go);
        return go;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var pool = _pool.GetPool("Prefabs/Item/pkFortune")!;
        var made = pool.mPrefabs.Count;
        _host.Dispose();
        if (made != 1) throw new InvalidOperationException($"The pool made {made} objects instead of reusing one.");
    }
}
