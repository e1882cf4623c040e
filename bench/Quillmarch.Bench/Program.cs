// Benchmarks entry point: filled in by the benchmarks.
return 0;
