using BenchmarkDotNet.Running;

// The out-of-process toolchain looks for a project named like the assembly (FortuneMerge.Benchmarks),
// which ours is not; running in-process measures the same code, allocations included.
if (!args.Contains("--inProcess", StringComparer.OrdinalIgnoreCase) && !args.Contains("-i"))
    args = ["--inProcess", .. args];

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
