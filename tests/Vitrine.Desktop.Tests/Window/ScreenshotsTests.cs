/*
 * Checks which folder Screenshots.PicturesFolder picks for a given XDG_PICTURES_DIR, passing the
 * variable lookup in as a function so that the process's real environment stays untouched.
 */
using Vitrine.Desktop.Window;

namespace Vitrine.Desktop.Tests.Window;

public sealed class ScreenshotsTests
{
    [Fact]
    public void The_screenshot_key_saves_into_XDG_PICTURES_DIR_when_it_is_set()
    {
        var pictures = Path.Combine(Path.GetTempPath(), "vitrine-pictures-test");
        Assert.Equal(Path.Combine(pictures, "Vitrine"), Screenshots.PicturesFolder(name => name == "XDG_PICTURES_DIR" ? pictures : null));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/pictures")] // not a place a file manager would mean
    public void Unset_or_not_absolute_it_falls_back_to_the_system_pictures_folder(string? value)
    {
        var folder = Screenshots.PicturesFolder(name => name == "XDG_PICTURES_DIR" ? value : null);
        Assert.True(Path.IsPathRooted(folder), folder);
        Assert.EndsWith(Path.Combine("", "Vitrine"), folder);
        // A relative value must be dropped entirely, not joined onto some absolute folder.
        Assert.DoesNotContain("relative", folder);
    }
}
