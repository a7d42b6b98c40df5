using BenchmarkDotNet.Running;

// Pass BenchmarkDotNet's own options, e.g. --filter '*Tween*' or --job short.
BenchmarkSwitcher.FromAssembly(typeof(Platform.Bench.DrawListBenchmarks).Assembly).Run(args);
