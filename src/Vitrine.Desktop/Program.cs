using System.Runtime.InteropServices;
using Vitrine.Desktop;

// Ctrl+C or a termination signal ends the run cleanly (dump written, logs closed); a second Ctrl+C kills it.
// (A signal registration rather than Console.CancelKeyPress: that one sets up the whole terminal first, a
// noticeable part of the start.)
using var stop = new CancellationTokenSource();
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context =>
{
    context.Cancel = !stop.IsCancellationRequested;
    stop.Cancel();
});
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.Cancel();
});
return Host.Run(args, HostEnvironment.ForConsole(stop.Token));
