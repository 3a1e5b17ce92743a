using BenchmarkDotNet.Running;

// Every benchmark class in this assembly, picked by the usual BenchmarkDotNet switches:
//   dotnet run -c Release --project bench -- --filter '*EngineFrame*'
//   dotnet run -c Release --project bench -- --list flat
// and the per-level speed report: dotnet run -c Release --project bench -- levels [LEVEL...]
if (args.Length > 0 && args[0] == "levels") return Bench.Levels.LevelSpeed.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
