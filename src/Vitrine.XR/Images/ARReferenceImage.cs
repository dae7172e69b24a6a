using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>A picture the tracked-image service looks for: its name, its texture and its printed size in metres.</summary>
[Serializable]
public sealed class ARReferenceImage
{
    public string Name { get; set; } = "";
    public Texture2D? Texture { get; set; }
    public Vector2 Size { get; set; }
}
