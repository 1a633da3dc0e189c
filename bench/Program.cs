using BenchmarkDotNet.Running;
using TumbleCrate.Bench;

// Benchmarks: dotnet run -c Release --project bench -- --filter '*'
// Window frame cost against bare raylib: xvfb-run -a dotnet run -c Release --project bench -- window [CUBES] [FRAMES]
if (args is ["window", .. var rest]) return WindowFrameBench.Run(rest);
BenchmarkSwitcher.FromAssembly(typeof(EngineFrameBenchmark).Assembly).Run(args);
return 0;
