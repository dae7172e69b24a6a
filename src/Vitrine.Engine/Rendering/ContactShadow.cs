using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// A soft dark patch on the ground under an object, so that it reads as standing on the floor rather than
/// floating over it. The patch lies in the object's own ground plane (local y = 0, where a model stands) and
/// covers <see cref="Size"/> around <see cref="Center"/> (local x and z, metres), so it follows the object's
/// moves, turns and scale. Every copy of a model carries one, sized to the model's footprint; a scene can turn
/// it off with <c>"enabled": false</c>.
/// </summary>
public sealed class ContactShadow : Component
{
    /// <summary>The middle of the patch in local x and z.</summary>
    public Vector2 Center { get; set; }

    /// <summary>The patch's extent in local x and z; the soft edge reaches a little past it.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>How dark the middle is: 0 none, 1 black.</summary>
    public float Opacity { get; set; } = 0.5f;

    /// <summary>Sets the patch to a footprint given by a box in local space.</summary>
    public void FitTo(Vector3 min, Vector3 max)
    {
        Center = new Vector2((min.X + max.X) / 2, (min.Z + max.Z) / 2);
        Size = new Vector2(max.X - min.X, max.Z - min.Z);
    }
}
