using Raylib_cs;
using Vitrine.Desktop.Window;
using Vitrine.Engine.Logging;

namespace Vitrine.Desktop.Tests.Window;

public sealed class RaylibLogTests
{
    [Theory]
    // The atlas note each new text size brings (an accented capital taller than the size): not for the visitor's log.
    [InlineData(TraceLogLevel.Warning, "FONT: Character [0x00000134] size is bigger than expected font size", LogLevel.Debug)]
    [InlineData(TraceLogLevel.Warning, "TEXTURE: Failed to load texture", LogLevel.Info)]
    [InlineData(TraceLogLevel.Error, "GLFW: Failed to initialize", LogLevel.Error)]
    [InlineData(TraceLogLevel.Info, "GL: OpenGL device information", LogLevel.Info)]
    public void The_window_library_s_lines_keep_their_text_at_the_level_they_deserve(TraceLogLevel level, string text, LogLevel expected)
    {
        var (got, line) = RaylibLog.Classify(level, text);
        Assert.Equal(expected, got);
        Assert.EndsWith(text, line);
        Assert.StartsWith("raylib", line);
    }
}
