using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// A reference image the service has found, on an object it made for it. The object's pose is the picture's:
/// its centre, local +y out of the picture towards the viewer, +z towards the picture's top.
/// </summary>
public sealed class TrackedImage : Component
{
    public ReferenceImage ReferenceImage { get; private set; } = new();

    public string ReferenceImageName => ReferenceImage.Name;

    public TrackingState TrackingState { get; internal set; }

    /// <summary>The printed size in metres.</summary>
    public Vector2 Size => ReferenceImage.Size;

    internal RoomPoster? Poster { get; private set; }

    internal void Bind(ReferenceImage image, RoomPoster poster)
    {
        ReferenceImage = image;
        Poster = poster;
    }
}
