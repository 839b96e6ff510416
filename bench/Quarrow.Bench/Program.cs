using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Quarrow.Bench -- --filter '*Frame*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
