namespace Vitrine.XR;

/// <summary>
/// The reference images of a tracked-image service. A picture is recognised when a poster of the room carries
/// its name. Left unset on a service, the library is every poster of the room.
/// </summary>
[Serializable]
public sealed class ReferenceImageLibrary
{
    public List<ReferenceImage> Images { get; set; } = new();

    public int Count => Images.Count;

    public ReferenceImage this[int index] => Images[index];

    /// <summary>Every poster of a room, with its name, texture and size.</summary>
    public static ReferenceImageLibrary FromRoom(RoomLayout room)
    {
        var library = new ReferenceImageLibrary();
        foreach (var p in room.Posters)
            library.Images.Add(new ReferenceImage { Name = p.ReferenceName, Texture = p.Quad.Texture, Size = p.Quad.Size });
        return library;
    }
}
