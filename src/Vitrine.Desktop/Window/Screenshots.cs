namespace Vitrine.Desktop.Window;

/// <summary>
/// Where screenshots taken with the screenshot key go: a Vitrine folder in the user's pictures folder, which is
/// <c>$XDG_PICTURES_DIR</c> when set to an absolute path, else the system's pictures folder, else ~/Pictures.
/// </summary>
public static class Screenshots
{
    public static string PicturesFolder() => PicturesFolder(Environment.GetEnvironmentVariable);

    internal static string PicturesFolder(Func<string, string?> environment)
    {
        var pictures = environment("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(pictures) || !Path.IsPathRooted(pictures))
            pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, "Vitrine");
    }

    /// <summary>A new file name in the pictures folder, by local time to the millisecond.</summary>
    public static string NextPath(DateTime now) =>
        Path.Combine(PicturesFolder(), $"Vitrine-{now:yyyyMMdd-HHmmss-fff}.png");
}
