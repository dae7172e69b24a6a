using Vitrine.Desktop.Cli;
using Vitrine.Engine;

namespace Vitrine.Desktop;

/// <summary>Runs the frames of a run: headless at a fixed step, or in a window. Chosen in <see cref="Host.CreateRunner"/>.</summary>
internal interface IHostRunner
{
    /// <summary>Steps the world until the run is over: the frame count reached, the window closed, or <paramref name="stop"/> set.</summary>
    /// <returns>0, or the exit code of a run that failed (a window that could not open, a screenshot not saved).</returns>
    int Run(World world, HostOptions options, CancellationToken stop);

    /// <summary>
    /// True when the run has work to do before it has its world (the window opens): the host then builds the
    /// world on a worker meanwhile, calling <see cref="BeforeWorld"/> on its own thread.
    /// </summary>
    bool WorksBeforeWorld => false;

    /// <summary>What needs no world, on the thread that later calls <see cref="Run"/>.</summary>
    void BeforeWorld(HostOptions options) { }

    /// <summary>Undoes <see cref="BeforeWorld"/> when the world could not be built (the window closes).</summary>
    void Abandon() { }
}
