using BenchmarkDotNet.Running;

// Every benchmark class in this assembly, picked by the usual BenchmarkDotNet switches:
//   dotnet run -c Release --project bench -- --filter '*EngineFrame*'
//   dotnet run -c Release --project bench -- --list flat
// the per-level speed report: dotnet run -c Release --project bench -- levels [LEVEL...]
// what the ghost costs a frame: dotnet run -c Release --project bench -- ghosts [LEVEL] [ROUNDS]
// what the sound costs a frame: ... -- sounds [LEVEL...]
// and the table of every speed and memory figure beside its target: ... -- guard [--quick]
// two screenshots of one frame compared: ... -- pixels BEFORE.png AFTER.png [DIFF.png]
if (args.Length > 0 && args[0] == "levels") return Bench.Levels.LevelSpeed.Run(args[1..]);
if (args.Length > 0 && args[0] == "ghosts") return Bench.Ghosts.GhostCost.Run(args[1..]);
if (args.Length > 0 && args[0] == "sounds") return Bench.Levels.SoundCost.Run(args[1..]);
if (args.Length > 0 && args[0] == "guard") return Bench.Guard.PerfGuard.Run(args[1..]);
if (args.Length > 0 && args[0] == "pixels") return Bench.Pictures.PictureDiff.Run(args[1..]);
if (args.Length > 0 && args[0] == "guard-child") return Bench.Guard.GuardChild.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
