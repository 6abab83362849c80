using System.CommandLine;
using System.Runtime.InteropServices;
using KartRace.RaceServer;

using var stopping = new CancellationTokenSource();
// Ctrl+C and SIGTERM stop the server cleanly instead of killing it mid-write.
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

var invocation = new InvocationConfiguration { ProcessTerminationTimeout = null };
return await ServerCommandLine.Build().Parse(args).InvokeAsync(invocation, stopping.Token);

void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stopping.Cancel();
}
