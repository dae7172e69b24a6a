namespace Vitrine.Engine;

/// <summary>
/// The platform's runtime permissions this device knows, by their platform names, with the short names the
/// command line takes and the plain words a permission dialog uses for them.
/// </summary>
public static class PermissionNames
{
    /// <summary>How every platform permission name starts.</summary>
    public const string PlatformPrefix = "android.permission.";

    public const string Camera = "android.permission.CAMERA";
    public const string RecordAudio = "android.permission.RECORD_AUDIO";
    public const string WriteExternalStorage = "android.permission.WRITE_EXTERNAL_STORAGE";

    private static readonly (string Name, string Short, string Plain)[] Known =
    [
        (Camera, "camera", "take pictures and record video"),
        (RecordAudio, "microphone", "record audio"),
        (WriteExternalStorage, "storage", "store photos and media on the device"),
    ];

    /// <summary>The platform name for a short name ("camera"); any other text is returned as it is.</summary>
    public static string FromShort(string name)
    {
        foreach (var k in Known)
            if (string.Equals(k.Short, name, StringComparison.OrdinalIgnoreCase)) return k.Name;
        return name;
    }

    public static bool IsKnown(string name)
    {
        var full = FromShort(name);
        foreach (var k in Known)
            if (k.Name == full) return true;
        return false;
    }

    /// <summary>What the permission lets the app do, in a dialog's words ("take pictures and record video").</summary>
    public static string PlainWords(string name)
    {
        foreach (var k in Known)
            if (k.Name == name) return k.Plain;
        return "use " + name;
    }
}
