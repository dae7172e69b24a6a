using System.Runtime.InteropServices;
using Vitrine.Desktop;

// Ctrl+C or a termination signal ends the run cleanly (dump written, logs closed); a second Ctrl+C kills it.
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = !stop.IsCancellationRequested;
    stop.Cancel();
};
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.Cancel();
});
return Host.Run(args, HostEnvironment.ForConsole(stop.Token));
