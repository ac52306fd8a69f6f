using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

// Reports go beside the built program (under bin/, which git ignores), wherever the run starts from;
// --artifacts on the command line still chooses another folder.
var config = DefaultConfig.Instance.WithArtifactsPath(Path.Combine(AppContext.BaseDirectory, "BenchmarkDotNet.Artifacts"));

// Runs the benchmarks chosen on the command line (for example: --filter '*' --job short).
BenchmarkSwitcher.FromAssembly(typeof(Pennaroc.Bench.FrameBenchmark).Assembly).Run(args, config);
