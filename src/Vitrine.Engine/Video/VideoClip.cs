namespace Vitrine.Engine;

/// <summary>
/// A packaged video clip: an MP4 file under &lt;asset root&gt;/clips/, loaded by name like any resource
/// (<c>Resources.Load&lt;VideoClip&gt;("Clock_720p")</c>, or <c>{ "asset": "Clock_720p" }</c> in a scene file).
/// Loading only finds the file; its size, frame rate and length are read by the player when it first prepares
/// it, and kept here for the next time.
/// </summary>
public sealed class VideoClip : Asset
{
    private ClipInfo? _info;

    public VideoClip(string filePath, string name = "")
    {
        FilePath = Path.GetFullPath(filePath);
        Name = name.Length > 0 ? name : Path.GetFileNameWithoutExtension(filePath);
    }

    public string FilePath { get; }

    /// <summary>The clip's size, rate and length, once a player has read them; null before.</summary>
    public ClipInfo? Info
    {
        get => Volatile.Read(ref _info);
        internal set => Volatile.Write(ref _info, value);
    }
}
