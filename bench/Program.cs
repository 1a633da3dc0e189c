using BenchmarkDotNet.Running;
using TumbleCrate.Bench;

// Benchmarks: dotnet run -c Release --project bench -- --filter '*'
// Play quality: dotnet run -c Release --project bench -- quality --runs N --skills 1,3,5,7,10 [--chaser-speed S]
// The game server under load: dotnet run -c Release --project bench -- server-load --clients C --seconds S
// Replay a run record and print its score: dotnet run -c Release --project bench -- verify FILE
// Long run: dotnet run -c Release --project bench -- soak --simulated-minutes M --seed S [--skill 1-10]
// kill -9 against the real program: dotnet run -c Release --project bench -- kill-campaign --trials N [--seed S] [--jobs J]
// Window frame cost against bare raylib: xvfb-run -a dotnet run -c Release --project bench -- window [CUBES] [FRAMES]
// Start-up against a bare Raylib-cs window: xvfb-run -a dotnet run -c Release --project bench -- startup [ROUNDS] [PROGRAM]
if (args is ["window", .. var rest]) return WindowFrameBench.Run(rest);
if (args is ["startup", .. var startup]) return StartupBench.Run(startup);
if (args is [StartupBench.BareVerb]) return StartupBench.Bare();
if (args is ["quality", .. var quality]) return TumbleCrate.Bench.Quality.QualityRun.Run(quality);
if (args is [TumbleCrate.Bench.Quality.QualityRun.WorkerVerb, .. var worker]) return TumbleCrate.Bench.Quality.QualityRun.RunWorker(worker);
if (args is ["soak", .. var soak]) return TumbleCrate.Bench.Soak.SoakRun.Run(soak);
if (args is ["kill-campaign", .. var kill]) return TumbleCrate.Bench.Kill.KillCampaign.Run(kill);
if (args is ["verify", .. var verify]) return Verify.Run(verify);
if (args is ["server-load", .. var load]) return await ServerLoad.Run(load);
BenchmarkSwitcher.FromAssembly(typeof(EngineFrameBenchmark).Assembly).Run(args);
return 0;
