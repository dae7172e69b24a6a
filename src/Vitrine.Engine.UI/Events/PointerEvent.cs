using System.Numerics;

namespace Vitrine.Engine.UI;

/// <summary>
/// One pointer (a finger) as the interface sees it, handed to the pointer handlers. The same object is kept for
/// a finger from its press to its release. Positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class PointerEvent
{
    public int PointerId { get; internal set; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far it moved since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where it went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The graphic under the pointer now, or null.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object that took the press (a pointer-down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes drags from this press, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag took the press over: the release will not click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The camera of the world-space canvas that was hit, or null for screen-space canvases.</summary>
    public Camera? EventCamera { get; internal set; }

    internal void Reset(int pointerId, Vector2 position)
    {
        PointerId = pointerId;
        Position = position;
        PressPosition = position;
        Delta = Vector2.Zero;
        Hit = null;
        PointerPress = null;
        PointerDrag = null;
        Dragging = false;
        EligibleForClick = false;
        EventCamera = null;
    }
}
