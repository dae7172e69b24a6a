namespace Vitrine.Engine.UI;

/// <summary>
/// Shows a video player's frames in the raw image on its own object: the raw image takes the player's texture
/// whenever the player has one (made at its first frame, or its target texture).
/// </summary>
public sealed class VideoImage : Component
{
    /// <summary>The player whose frames are shown.</summary>
    public VideoPlayer? Player { get; set; }

    private RawImage? _image;

    protected override void OnCreated() => _image = GetComponent<RawImage>();

    protected override void OnAfterFrame()
    {
        if (_image == null || Player == null) return;
        var texture = Player.Texture;
        if (texture != null && !ReferenceEquals(_image.Texture, texture)) _image.Texture = texture;
    }
}
