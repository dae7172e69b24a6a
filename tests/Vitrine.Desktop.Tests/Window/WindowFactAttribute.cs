namespace Vitrine.Desktop.Tests.Window;

/// <summary>A test that opens a window: skipped, with the reason, when there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set): run the tests under xvfb-run to draw in a window";
    }
}

/// <summary>A window test that clicks, types and looks at the screen from outside (xdotool, ImageMagick's import): skipped, with the reason, without them.</summary>
public sealed class ScreenDriverFactAttribute : FactAttribute
{
    public static bool HasTool(string name) => File.Exists($"/usr/bin/{name}") || File.Exists($"/usr/local/bin/{name}");

    public ScreenDriverFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set): run the tests under xvfb-run to draw in a window";
        else if (!HasTool("xdotool") || !HasTool("import"))
            Skip = "xdotool and ImageMagick's import drive and read the screen from outside: install them (as .ci/run does)";
    }
}

/// <summary>A table of <see cref="ScreenDriverFactAttribute"/> cases, skipped alike.</summary>
public sealed class ScreenDriverTheoryAttribute : TheoryAttribute
{
    public ScreenDriverTheoryAttribute() => Skip = new ScreenDriverFactAttribute().Skip;
}
