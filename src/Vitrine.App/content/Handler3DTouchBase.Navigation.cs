using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

// Navigation: the content is shown at life size with one of its viewpoints at the camera, so the visitor stands
// inside it; leaving puts it back as it was before the first viewpoint. Touches are ignored meanwhile.
public partial class Handler3DTouchBase
{
    /// <summary>Starts (or moves) navigation to viewpoint <paramref name="_bttnId"/> of the content root.</summary>
    public virtual void NavigateContent(int _bttnId)
    {
        // Standing inside at life size needs the floor around the visitor: the 3D view's stage has none.
        if (m_Content == null || m_ScaleContent == null || !m_isAR) return;
        if (!navigating)
        {
            // Only before the first viewpoint: a second one keeps the state to return to.
            positionBeforeNavigation = m_Content.Position;
            scaleBeforeNavigation = m_ScaleContent.LocalScale;
            rotationBeforeNavigation = m_Rotation;
            World.Log.Debug("Saved content position in " + Vectors.Format(positionBeforeNavigation));
        }
        var points = contentToHandle != null ? contentToHandle.navigationTransforms : null;
        if (points == null || _bttnId < 0 || _bttnId >= points.Length || points[_bttnId] == null) return;
        var camera = cam;
        if (camera == null) return;

        scaleContent = RealContentScale;
        var viewpoint = points[_bttnId];
        var root = contentToHandle!.Transform;
        // The viewpoint goes to the camera and carries the content with it.
        viewpoint.SetParent(camera.Transform);
        m_Content.SetParent(viewpoint);
        viewpoint.LocalPosition = Vector3.Zero;
        viewpoint.LocalEulerAngles = NavigationPointTurn;
        viewpoint.EulerAngles = new Vector3(0f, viewpoint.EulerAngles.Y, 0f); // level: no tilt
        m_Content.SetParent(root);
        viewpoint.SetParent(contentToHandle.navigationPointsParent);

        m_Rotation = m_Content.Rotation;
        contentPositionAtStartOfNavigation = m_Content.Position;
        camPositionAtStartOfNavigation = camera.Transform.Position;
        navigating = true;
        currentViewpoint = viewpoint;
        camera.CullingMask = camera.CullingMask & ~PlaneLayerBit();
    }

    /// <summary>The viewpoint the visitor stands at while navigating; null outside.</summary>
    public Transform? currentViewpoint { get; private set; }

    /// <summary>Ends navigation: the content goes back to its scale, turn and place from before the first viewpoint.</summary>
    public virtual void StopNavigation()
    {
        if (!navigating) return;
        if (m_ScaleContent != null) m_ScaleContent.LocalScale = scaleBeforeNavigation;
        m_Rotation = rotationBeforeNavigation;
        if (m_Content != null) MakeContentAppearAt(m_Content, positionBeforeNavigation, m_Rotation);
        var camera = cam;
        if (camera != null) camera.CullingMask = camera.CullingMask | PlaneLayerBit();
        var now = m_Content != null ? m_Content.Position : Vector3.Zero;
        World.Log.Debug("Retrieved saved position, current position now is: " + Vectors.Format(now));
        navigating = false;
        currentViewpoint = null;
    }

    /// <summary>The culling bit of the plane visuals' layer; a missing layer (-1) maps to bit 31.</summary>
    private int PlaneLayerBit()
    {
        int layer = World.Layers.NameToLayer(PlaneLayer);
        return 1 << (((layer % 32) + 32) % 32);
    }
}
