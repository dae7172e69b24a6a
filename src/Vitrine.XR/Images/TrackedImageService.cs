using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// Recognises the reference images of its library on the room's posters while enabled and the session runs.
/// A poster in view, near enough and facing the camera is tracking; an image found once stays reported, as
/// limited, when its poster leaves the view. Every frame in which it knows an image (or removed one) it fires
/// <see cref="TrackedImagesChanged"/> once: new images in the added list, the known ones, refreshed, in the
/// updated list.
/// </summary>
public sealed class TrackedImageService : Component
{
    private readonly List<TrackedImage> _images = new();
    private readonly List<TrackedImage> _added = new();
    private readonly List<TrackedImage> _updated = new();
    private readonly List<TrackedImage> _removed = new();
    private readonly List<TrackedImage> _resetRemoved = new();
    private ReferenceImageLibrary? _library;
    private ReferenceImageLibrary? _resolvedFor;
    private RoomPoster?[] _posters = Array.Empty<RoomPoster?>();
    private TrackedImage?[] _byImage = Array.Empty<TrackedImage?>();

    /// <summary>The images to look for; unset, the room's posters.</summary>
    public ReferenceImageLibrary? ReferenceLibrary
    {
        get => _library;
        set => _library = value;
    }

    public IReadOnlyList<TrackedImage> Trackables => _images;

    public event Action<TrackedImagesChanged>? TrackedImagesChanged;

    protected override void OnCreated() => XRDevice.Of(World)?.Register(this);

    protected override void OnDestroyed()
    {
        XRDevice.Of(World)?.Unregister(this);
        foreach (var i in _images)
            if (i != null) Destroy(i.SceneObject);
        _images.Clear();
    }

    /// <summary>One frame of looking (called by the device while enabled and the session runs).</summary>
    internal void Step(XRDevice device, in DeviceView view, bool tracking)
    {
        var library = Resolve(device);
        _added.Clear();
        _updated.Clear();
        _removed.Clear();
        for (int i = 0; i < _resetRemoved.Count; i++) _removed.Add(_resetRemoved[i]);
        _resetRemoved.Clear();
        for (int i = 0; i < library.Count; i++)
        {
            var poster = _posters[i];
            if (poster == null) continue;
            var image = _byImage[i];
            if (image == null && _byImage[i] is not null) { _images.Remove(_byImage[i]!); _byImage[i] = null; } // its scene went
            bool sees = tracking && ImageSight.Sees(view, device.Room, poster.Quad, device.Options);
            if (image == null)
            {
                if (!sees) continue;
                image = Create(library[i], poster, device.Origin);
                _byImage[i] = image;
                _images.Add(image);
                _added.Add(image);
            }
            else _updated.Add(image);
            image.TrackingState = sees ? TrackingState.Tracking : TrackingState.Limited;
            if (sees)
            {
                var pose = device.SeenFromTrackedPose(poster.Quad.Pose);
                image.Transform.LocalPosition = pose.Position;
                image.Transform.LocalRotation = pose.Rotation;
            }
        }
        Report();
    }

    /// <summary>
    /// Removes every image (a session reset). The removals go out with the next frame's report, so a reset asked
    /// for after this frame's report does not make a second one.
    /// </summary>
    internal void Clear()
    {
        foreach (var i in _images)
        {
            if (i == null) continue;
            _resetRemoved.Add(i);
            Destroy(i.SceneObject);
        }
        _images.Clear();
        Array.Clear(_byImage);
    }

    private void Report()
    {
        if (_added.Count + _updated.Count + _removed.Count == 0) return;
        TrackedImagesChanged?.Invoke(new TrackedImagesChanged(_added, _updated, _removed));
    }

    private ReferenceImageLibrary Resolve(XRDevice device)
    {
        _library ??= ReferenceImageLibrary.FromRoom(device.Room);
        if (ReferenceEquals(_resolvedFor, _library) && _posters.Length == _library.Count) return _library;
        _resolvedFor = _library;
        _posters = new RoomPoster?[_library.Count];
        var images = new TrackedImage?[_library.Count];
        for (int i = 0; i < _library.Count; i++)
        {
            _posters[i] = device.Room.FindPoster(_library[i].Name);
            foreach (var known in _images)
                if (known != null && known.ReferenceImageName == _library[i].Name) images[i] = known;
        }
        _byImage = images;
        return _library;
    }

    private TrackedImage Create(ReferenceImage reference, RoomPoster poster, AROrigin? origin)
    {
        var obj = new SceneObject(World, $"TrackedImage ({reference.Name})");
        obj.Transform.SetParent(origin != null ? origin.TrackablesParent : Transform, worldPositionStays: false);
        if (origin == null) obj.Transform.SetParent(null, worldPositionStays: false);
        var image = obj.AddComponent<TrackedImage>();
        image.Bind(reference, poster);
        return image;
    }
}
