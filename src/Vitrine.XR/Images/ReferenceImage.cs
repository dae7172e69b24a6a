using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>A picture the tracked-image service looks for: its name, its texture and its printed size in metres.</summary>
[Serializable]
public sealed class ReferenceImage
{
    public string Name { get; set; } = "";
    public Texture? Texture { get; set; }
    public Vector2 Size { get; set; }
}
