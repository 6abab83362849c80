using KartRace.Bench.Server;

var options = BenchOptions.Parse(args);
return await ServerBenchmark.RunAsync(options);
