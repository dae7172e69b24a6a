namespace Vitrine.Engine;

/// <summary>Where a video player's frames go.</summary>
public enum VideoOutput
{
    /// <summary>Into its texture, which a plane's material or a raw image shows.</summary>
    Texture,
    /// <summary>Over the whole camera view, in front of the 3D content (full screen); the interface stays on top.</summary>
    OverCamera,
}
