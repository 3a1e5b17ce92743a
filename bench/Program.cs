using BenchmarkDotNet.Running;

// Every benchmark class in this assembly, picked by the usual BenchmarkDotNet switches:
//   dotnet run -c Release --project bench -- --filter '*EngineFrame*'
//   dotnet run -c Release --project bench -- --list flat
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
