using KartRace.Bench.Server;

// The clients time what the server relays; running their socket completions inline (as the server does) keeps a
// thread-pool hop of the bench's own out of every sample. Read when the first socket is made, so set first.
if (Environment.GetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS") is null)
{
    Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");
}

var options = BenchOptions.Parse(args);
return await ServerBenchmark.RunAsync(options);
