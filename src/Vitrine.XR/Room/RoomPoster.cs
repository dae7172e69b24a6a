namespace Vitrine.XR;

/// <summary>A printed picture in the room that the tracked-image service knows by its reference-image name.</summary>
public sealed class RoomPoster
{
    public RoomPoster(string referenceName, RoomQuad quad)
    {
        ReferenceName = referenceName;
        Quad = quad;
    }

    public string ReferenceName { get; }

    /// <summary>The picture itself: its physical size, pose and texture. Its local +y faces the viewer and +z is up.</summary>
    public RoomQuad Quad { get; }
}
