/*
 * Picks a stand-alone run by the first argument, matched exactly, and otherwise hands the
 * arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Lanesplit.Benchmarks;

if (args.Length > 0 && args[0] == "ride") return LongRide.Run(args);
if (args.Length > 0 && args[0] == "restarts") return Restarts.Run(args);
if (args.Length > 0 && args[0] == "traffic") return TrafficRide.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
