using Vitrine.Desktop.Rendering;

namespace Vitrine.Desktop.Window;

/// <summary>How the window runs: the device it stands for, vsync, an optional screenshot to save and exit, a frame limit.</summary>
public sealed class WindowOptions
{
    public DevicePreset Device { get; init; } = DevicePreset.Phone;

    /// <summary>Wait for the display between frames; off for benchmarks.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Smooth edges: the window's framebuffer samples each pixel four times (asked for before the window opens; a driver without it draws as before).</summary>
    public bool Multisample { get; init; } = true;

    /// <summary>Saves frame <see cref="ScreenshotFrame"/> as a PNG file here, then the run ends.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Which frame to save, counting from 1.</summary>
    public int ScreenshotFrame { get; init; } = 1;

    /// <summary>The run ends after this many frames; 0 runs until the window is closed.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Largest window height in pixels; 0 fits the window to the monitor.</summary>
    public int MaxWindowHeight { get; init; }

    public string Title { get; init; } = "Vitrine";

    /// <summary>Set from outside (a termination signal, Ctrl+C): the run ends after the frame in progress.</summary>
    public CancellationToken Stop { get; init; }

    /// <summary>Shows the statistics overlay from the start (F3 toggles it).</summary>
    public bool ShowStats { get; init; }

    /// <summary>Layers drawn behind the 3D content and over it, in addition to the window's own.</summary>
    public IReadOnlyList<IRenderLayer> Backgrounds { get; init; } = Array.Empty<IRenderLayer>();
    public IReadOnlyList<IRenderLayer> Overlays { get; init; } = Array.Empty<IRenderLayer>();

    /// <summary>Called once the window and renderer exist, before the first frame: the place to add layers that
    /// draw through the renderer (the interface, the AR camera image).</summary>
    public Action<FrameRenderer>? OnStart { get; init; }

    /// <summary>Records the session's input as a replay file, if given.</summary>
    public Recording.ReplayRecorder? Recorder { get; init; }

    /// <summary>Filled with the run's frame times, if given.</summary>
    public FrameStats? Stats { get; init; }

    /// <summary>Checks the options; an empty string when they hold together.</summary>
    public string Validate()
    {
        if (ScreenshotFile != null && string.IsNullOrWhiteSpace(ScreenshotFile)) return "screenshot file name is empty";
        // Only a screenshot has a frame: a plain window run (no screenshot) must not be refused for it.
        if (ScreenshotFile != null && ScreenshotFrame < 1) return "screenshot frame must be 1 or more";
        if (MaxFrames < 0) return "frame limit must be 0 or more";
        if (MaxWindowHeight < 0) return "window height must be 0 or more";
        return "";
    }
}
