using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>A piece of furniture drawn in the room: a glTF model at a pose in room space.</summary>
public sealed class RoomModel(string name, ModelAsset model, Vector3 position, Quaternion rotation)
{
    public string Name { get; } = name;
    public ModelAsset Model { get; } = model;
    public Vector3 Position { get; } = position;
    public Quaternion Rotation { get; } = rotation;
}
