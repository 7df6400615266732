using BenchmarkDotNet.Running;
using Lanesplit.Benchmarks;

if (args.Length > 0 && args[0] == "ride") return LongRide.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
