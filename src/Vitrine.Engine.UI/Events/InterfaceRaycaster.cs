using System.Numerics;

namespace Vitrine.Engine.UI;

/// <summary>
/// Finds the topmost raycast-target graphic under a screen point: screen-space canvases first, the last drawn on
/// top; below them, the nearest hit on a world-space canvas along its camera's ray.
/// </summary>
internal sealed class InterfaceRaycaster
{
    private readonly List<RaycastTarget> _targets = new(64);

    public List<RaycastTarget> Targets => _targets;

    public Graphic? Raycast(Vector2 screen, out Camera? eventCamera)
    {
        eventCamera = null;
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (t.Canvas.RenderMode != RenderMode.ScreenSpaceOverlay) continue;
            if (t.HasClip && !t.Clip.Contains(screen)) continue;
            if (!IsLive(t)) continue;
            if (t.Rect.ScreenPointToLocal(screen, out var local) && t.Rect.Rect.Contains(local)) return t.Graphic;
        }

        Graphic? best = null;
        float bestDistance = float.MaxValue;
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (t.Canvas.RenderMode != RenderMode.WorldSpace || !IsLive(t)) continue;
            var cam = t.Canvas.EventCamera;
            if (cam == null) continue;
            if (!t.Rect.RayToLocal(cam.ScreenPointToRay(screen), out var local, out float distance)) continue;
            if (distance < bestDistance && t.Rect.Rect.Contains(local))
            {
                best = t.Graphic;
                bestDistance = distance;
                eventCamera = cam;
            }
        }
        return best;
    }

    // Between the walk and the raycast, handlers may have switched things off or destroyed them.
    private static bool IsLive(in RaycastTarget t) =>
        !t.Graphic.IsDestroyed && t.Graphic.IsActiveAndEnabled && t.Canvas.Enabled;
}
