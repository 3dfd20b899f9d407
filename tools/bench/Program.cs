using BenchmarkDotNet.Running;

// The shared backend's load run reports percentiles, which a benchmark case does not.
if (args.Length > 0 && args[0] == "--backend-load")
    return await Bench.BackendLoad.RunAsync(args is [_, "--store", var store] ? store : null);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
