using BenchmarkDotNet.Running;

// Every benchmark class in this assembly is listed; pick with --filter (see docs/performance.md).
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
