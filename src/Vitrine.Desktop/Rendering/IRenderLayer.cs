using Vitrine.Engine;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Something drawn in screen space with the drawing library, behind the 3D content (the AR camera image) or over
/// it (the interface, the statistics overlay). Layers draw in the order they were added.
/// </summary>
public interface IRenderLayer
{
    void Draw(World world);
}
