/*
 * Measures one step of a headless host whose scene is built once in Setup: 20 groups of ten
 * objects, each object carrying the three small components at the end of the class. The Tweens
 * parameter adds either no tweens or 50 of four kinds on top of that load. Cleanup checks that the
 * tweens outlived the run, because a finished one would have made the later frames cheaper than
 * the parameter claims.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Tweening;

namespace FortuneMerge.Benchmarks;

/// <summary>
/// One steady frame of the host: 200 objects with three updating components each, with or without
/// 50 running tweens. The tweens are far too long to finish during a run, so a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HostFrameBenchmarks
{
    private const int Groups = 20;
    private const int PerGroup = 10;
    /// <summary>
    /// At the benchmark's step of 1/60 s this lasts 600 million frames.
    /// </summary>
    private const float TweenSeconds = 1e7f;

    private Host _host = null!;

    [Params(0, 50)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create();
        var all = new List<GameObject>();
        for (var g = 0; g < Groups; g++)
        {
            var root = _host.CreateObject("group" + g);
            all.Add(root);
            // Starts at 1 because the root is the group's first object: 20 × (1 + 9) = 200.
            for (var i = 1; i < PerGroup; i++) all.Add(_host.CreateObject("item" + i, root));
        }
        foreach (var go in all)
        {
            go.AddComponent<Spin>();
            go.AddComponent<Bob>();
            go.AddComponent<Tally>();
        }
        for (var i = 0; i < Tweens; i++)
        {
            // Spreads the tweens evenly over the list: with 50 tweens on 200 objects, i = 1 picks
            // index 4 and i = 49 picks index 196.
            var go = all[i * all.Count / Math.Max(1, Tweens)];
            // Kinds take turns, so 50 tweens make 13 moves, 13 scalings, 12 fades and 12 plain
            // value tweens.
            _ = (i % 4) switch
            {
                0 => go.MoveTo(new Vector3(700, 1200, 0), TweenSeconds, Ease.InOutSine),
                1 => go.ScaleTo(3f, TweenSeconds, Ease.OutBack),
                2 => go.FadeTo(0f, TweenSeconds, Ease.OutQuad),
                _ => _host.Tweens().To(() => 0f, _ => { }, 1f, TweenSeconds),
            };
        }
        // Starts, first-frame joins and list growth happen here, not in the measured frames.
        _host.RunFrames(10);
    }

    [Benchmark]
    public void Frame() => _host.Step(1 / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        // Read before the host is disposed, and checked only afterwards so that a failure still
        // releases the host.
        var active = _host.Tweens().ActiveCount;
        _host.Dispose();
        if (active != Tweens) throw new InvalidOperationException($"Only {active} of {Tweens} tweens were still running.");
    }

    private sealed class Spin : Component
    {
        protected override void Update() => GameObject.LocalRotation += 90f * Host.Time.DeltaTime;
    }

    private sealed class Bob : Component
    {
        private float _phase;

        protected override void Update()
        {
            _phase += Host.Time.DeltaTime;
            var p = GameObject.LocalPosition;
            GameObject.LocalPosition = new Vector3(p.X, p.Y + MathF.Sin(_phase) * 0.01f, p.Z);
        }
    }

    private sealed class Tally : Component
    {
        /// <summary>
        /// Grows by more than the frame count: a group root with nine children gains 10 per frame,
        /// an item without children gains 1.
        /// </summary>
        public long Frames;

        protected override void Update() => Frames++;

        protected override void LateUpdate() => Frames += GameObject.ChildCount;
    }
}
