using Vitrine.Desktop.Window;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>
/// Tests that open windows, here or in the app started as a process, on the one X display: one at a time,
/// since the window library keeps one window per process. The collection holds a connection of its own to the
/// display from its first test to its last: an X server resets itself when its last client leaves (Xvfb, as
/// xvfb-run starts it, does), and a window opened during the reset fails to connect, so a window opened just
/// after the previous one closed would fail now and then on a busy machine.
/// </summary>
[CollectionDefinition(Name)]
public sealed class OpensWindows : ICollectionFixture<HeldDisplay>
{
    public const string Name = "window";
}

/// <summary>A connection to the display that keeps the X server from resetting between the collection's windows.</summary>
public sealed class HeldDisplay : IDisposable
{
    private readonly DisplayProbe _connection = DisplayProbe.Open(Environment.GetEnvironmentVariable("DISPLAY"));

    public void Dispose() => _connection.Dispose();
}
