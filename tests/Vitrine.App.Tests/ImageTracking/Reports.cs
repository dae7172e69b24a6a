using System.Numerics;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App.Tests;

/// <summary>Made-up tracked images and change reports, handed straight to the components that read them.</summary>
public sealed class Reports(World world)
{
    private readonly Dictionary<string, TrackedImage> _images = new();

    /// <summary>The tracked image of a reference-image name (made on first use), set to a state and a pose.</summary>
    public TrackedImage Image(string name, TrackingState state = TrackingState.Tracking, Vector3? position = null, Quaternion? rotation = null)
    {
        if (!_images.TryGetValue(name, out var image))
        {
            image = new SceneObject(world, $"TrackedImage ({name})").AddComponent<TrackedImage>();
            image.Bind(new ReferenceImage { Name = name }, null!);
            _images[name] = image;
        }
        image.TrackingState = state;
        if (position is { } p) image.Transform.Position = p;
        if (rotation is { } r) image.Transform.Rotation = r;
        return image;
    }

    public static TrackedImagesChanged Of(IEnumerable<TrackedImage>? added = null, IEnumerable<TrackedImage>? updated = null, IEnumerable<TrackedImage>? removed = null) =>
        new([.. added ?? []], [.. updated ?? []], [.. removed ?? []]);

    public static TrackedImagesChanged Updated(params TrackedImage[] images) => Of(updated: images);
}
