using System.CommandLine;
using System.Runtime.InteropServices;
using KartRace.RaceServer;

// Socket completions run the receive loop on the thread that polled them instead of handing each frame on to
// the thread pool: one wake-up less per frame, which is what a relay's latency on a busy machine is made of.
// The loop never blocks (relays are short, writes never wait). Read when the first socket is made, so set first.
if (Environment.GetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS") is null)
{
    Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");
}

using var stopping = new CancellationTokenSource();
// Ctrl+C and SIGTERM drain the server (running races finish, then it stops); a second one ends it at once.
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

var invocation = new InvocationConfiguration { ProcessTerminationTimeout = null };
var status = await ServerCommandLine.Build().Parse(args).InvokeAsync(invocation, stopping.Token);
ServerLog.Flush(TimeSpan.FromSeconds(2));
return status;

void Stop(PosixSignalContext context)
{
    if (stopping.IsCancellationRequested)
    {
        return;
    }
    context.Cancel = true;
    stopping.Cancel();
}
