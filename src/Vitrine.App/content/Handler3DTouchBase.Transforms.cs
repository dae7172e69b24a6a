using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

// The operations that change the content's transforms. In AR the holder stands on the floor, moves along it and
// turns about the vertical; the offset scales. In the 3D view the holder sits at the world origin in front of a
// fixed camera; one finger orbits the offset, two spin it about the line of sight and pinch it about the centre
// marker. Every re-parenting keeps the world pose of what moves.
public partial class Handler3DTouchBase
{
    /// <summary>The share of life size within which a pinch holds the content at exactly scale 1.</summary>
    public const float LifeSizeBand = 0.03f;

    // Life-size snap: while the shown scale is held at 1, the pinch goes on from the scale the fingers would have
    // given, so leaving the band continues the plain pinch sequence.
    private bool _snappedToLifeSize;
    private float _unsnappedScale;

    /// <summary>The offset's scale is exactly life size (1).</summary>
    public bool isAtLifeSize => m_ScaleContent != null && m_ScaleContent.LocalScale.X == 1f;

    /// <summary>
    /// The offset's local scale. Writing it in the 3D view also moves the offset so that its distance from the
    /// centre marker scales by the same factor: the content grows about its centre.
    /// </summary>
    public Vector3 scaleContent
    {
        get => m_ScaleContent != null ? m_ScaleContent.LocalScale : Vector3.Zero;
        set
        {
            var offsetT = m_ScaleContent;
            if (offsetT == null) return;
            if (m_isAR)
            {
                offsetT.LocalScale = value;
                return;
            }
            // The local position is mixed with a world point: they agree while the holder sits at the world
            // origin with no turn and unit scale, as the 3D layout puts it.
            var p = offsetT.LocalPosition;
            var c = Center;
            float current = offsetT.LocalScale.X;
            float k = current != 0f ? value.X / current : 1f;
            offsetT.LocalScale = value;
            offsetT.LocalPosition = c + (p - c) * k;
        }
    }

    /// <summary>AR: the offset's world position; 3D view: the centre marker's.</summary>
    public Vector3 Center
    {
        get
        {
            if (!m_isAR && m_centerPivot != null) return m_centerPivot.Position;
            return m_ScaleContent != null ? m_ScaleContent.Position : Vector3.Zero;
        }
    }

    /// <summary>The rotation kept for the holder; writing it turns the holder in place.</summary>
    public Quaternion rotation
    {
        get => m_Rotation;
        set
        {
            m_Rotation = value;
            if (m_Content != null) MakeContentAppearAt(m_Content, m_Content.Position, m_Rotation);
        }
    }

    /// <summary>The last 3D-view turn step in degrees; writing it spins the content by that much.</summary>
    public float upRotation
    {
        get => m_upRotation;
        set
        {
            m_upRotation = value;
            RotateContent3DView_center();
        }
    }

    /// <summary>Sets the world rotation, then the world position.</summary>
    public virtual void MakeContentAppearAt(Transform content, Vector3 position, Quaternion rotation)
    {
        content.Rotation = rotation;
        content.Position = position;
    }

    /// <summary>
    /// One move step. AR: the holder keeps its horizontal offset from the floor point where the move began and
    /// takes the floor height of <paramref name="_hitPose"/>. 3D view: the offset follows the first finger,
    /// vertical finger movement lifting and pushing it away at once, within half a metre of the origin.
    /// </summary>
    public virtual void MoveObject(Vector3 _hitPose)
    {
        if (m_isAR)
        {
            if (m_Content == null) return;
            var start = contentPositionBeforeTouch;
            var from = firstHitTouchPosition;
            var next = new Vector3(start.X + _hitPose.X - from.X, _hitPose.Y, start.Z + _hitPose.Z - from.Z);
            MakeContentAppearAt(m_Content, next, m_Rotation);
            return;
        }
        if (m_ScaleContent == null) return;
        var d = currentPositionN[0] - cachePositionN[0];
        var p = m_ScaleContent.Position;
        m_ScaleContent.Position = new Vector3(
            Math.Clamp(p.X + d.X, -0.5f, 0.5f),
            Math.Clamp(p.Y + 0.5f * d.Y, -0.5f, 0.5f),
            Math.Clamp(p.Z + 0.5f * d.Y, -0.5f, 0.5f));
    }

    /// <summary>
    /// One pinch step: the scale changes by the factor 1 + 1.5 × the change of finger distance since the last
    /// frame, within the limits. With <see cref="snapToLifeSize"/>, a result within <see cref="LifeSizeBand"/> of 1
    /// (when the limits allow 1) is shown as exactly 1.
    /// </summary>
    public void ScaleObject()
    {
        handling = true;
        if (m_ScaleContent == null) return;
        float pinch = TwoFingerGesture.Pinch(cachePositionN, currentPositionN);
        float s = m_ScaleContent.LocalScale.X;
        if (_snappedToLifeSize && s == 1f) s = _unsnappedScale;
        _snappedToLifeSize = false;

        float next = s + pinch * s * 1.5f;
        scaleContent = new Vector3(next, next, next);
        float max = MaxScale, min = MinScale;
        if (m_ScaleContent.LocalScale.X >= max) scaleContent = new Vector3(max, max, max);
        if (min >= m_ScaleContent.LocalScale.X) scaleContent = new Vector3(min, min, min);

        float result = m_ScaleContent.LocalScale.X;
        if (snapToLifeSize && MathF.Abs(result - 1f) <= LifeSizeBand && min <= 1f && max >= 1f)
        {
            _unsnappedScale = result;
            _snappedToLifeSize = true;
            scaleContent = Vector3.One;
        }
    }

    /// <summary>One turn step by the change of the fingers' angle since the last frame.</summary>
    public void RotateObject()
    {
        handling = true;
        float delta = TwoFingerGesture.Turn(cachePositionN, currentPositionN);
        if (m_isAR)
        {
            // About the world vertical; any tilt of the kept rotation is dropped.
            float heading = Rotations.ToEuler(m_Rotation).Y;
            rotation = Rotations.AngleAxis(delta + heading, Vector3.UnitY);
        }
        else
        {
            m_upRotation = delta;
            RotateContent3DView_center();
        }
    }

    /// <summary>One-finger orbit of the 3D view: a swipe over the whole screen width turns the content by 90 degrees.</summary>
    public virtual void RotateContent3DView()
    {
        var camera = cam;
        if (m_ScaleContent == null || camera == null) return;
        var d = currentPositionN[0] - cachePositionN[0];
        m_ScaleContent.RotateAround(Center, camera.Transform.Right, d.Y * 90f);
        m_ScaleContent.RotateAround(Center, camera.Transform.Up, d.X * -90f);
    }

    /// <summary>Spins the offset about the line from the centre marker to the camera by <see cref="upRotation"/>.</summary>
    public virtual void RotateContent3DView_center()
    {
        var camera = cam;
        if (m_ScaleContent == null || m_centerPivot == null || camera == null) return;
        m_centerPivot.LookAt(camera.Transform.Position);
        m_ScaleContent.RotateAround(Center, m_centerPivot.Forward, m_upRotation);
    }

    /// <summary>
    /// At the start of an AR pinch on the content: moves the offset, and with it the scaling centre, under the
    /// point between the fingers at the model's height, without moving the model.
    /// </summary>
    public void SetupRelativePivot()
    {
        if (!touchedContent) return;
        if (!useDetectedFloor) MovementCollider?.SetCollider(true);
        var camera = cam;
        var model = contentToHandle != null ? contentToHandle.model3d : null;
        if (camera == null || model == null || m_Content == null || m_ScaleContent == null) return;
        var ray = camera.ScreenPointToRay(GetMiddlePoint() * World.Screen.Width);
        if (!World.Physics.Raycast(ray, out var hit, float.PositiveInfinity, layers)) return;

        var pivot = new Vector3(hit.Point.X, model.Position.Y, hit.Point.Z);
        model.SetParent(m_Content);
        m_ScaleContent.Position = pivot;
        model.SetParent(m_ScaleContent);
        isPivotReset = false;
        World.Log.Debug("Relative point setup in " + Vectors.Format(pivot) + " Hitting Object + " + hit.Collider!.SceneObject.Name);
    }

    /// <summary>Undoes the pinch pivot: holder and offset back at the model's origin, the model unmoved.</summary>
    public void ResetRelativePoint()
    {
        if (!useDetectedFloor) MovementCollider?.SetCollider(false);
        var model = contentToHandle != null ? contentToHandle.model3d : null;
        if (contentToHandle == null || model == null || m_Content == null || m_ScaleContent == null) return;
        var root = contentToHandle.Transform;
        model.SetParent(root);
        m_Content.SetParent(model);
        m_Content.LocalPosition = Vector3.Zero;
        m_ScaleContent.LocalPosition = Vector3.Zero;
        m_Content.SetParent(root);
        model.SetParent(m_Content);
        model.SetParent(m_ScaleContent);
        World.Log.Debug("Reset Relative Point");
        isPivotReset = true;
    }

    /// <summary>Brings the holder under a touch point on the content (at the offset's height) without moving the offset.</summary>
    public void ChangeContentMoverPivot(Vector3 _hitPos)
    {
        if (contentToHandle == null || m_Content == null || m_ScaleContent == null) return;
        var root = contentToHandle.Transform;
        m_ScaleContent.SetParent(root);
        m_Content.Position = new Vector3(_hitPos.X, m_ScaleContent.Position.Y, _hitPos.Z);
        m_ScaleContent.SetParent(m_Content);
        isMoverPivotReset = false;
    }

    /// <summary>Puts the holder back where the offset is.</summary>
    public void ResetContentMoverPivot()
    {
        if (contentToHandle == null || m_Content == null || m_ScaleContent == null) return;
        var root = contentToHandle.Transform;
        m_ScaleContent.SetParent(root);
        m_Content.Position = m_ScaleContent.Position;
        m_ScaleContent.SetParent(m_Content);
        isMoverPivotReset = true;
    }

    /// <summary>
    /// Records where the current content stands (new content replaces it there) and works out the starting
    /// scale: from the camera distance in AR when asked to, else the holder's scale, else the starting setting.
    /// </summary>
    public void SetupInitialScale()
    {
        if (m_Content == null) return;
        // Leaving navigation first, through the button's own wiring, so everything tied to it runs.
        if (navigating && stopNavigationButton != null) stopNavigationButton.OnClick.Invoke();
        startingContentPosition = m_Content.Position;
        if (isStartingScaleBasedOnCameraDistance && m_isAR) m_startingContentScale = cameraDistanceBasedStartingContentScale();
        else if (!resetScaleToInitialAfterSceneSwitch) m_startingContentScale = m_Content.LocalScale;
        else m_startingContentScale = StartingContentScale;
        scaleSetup = true;
    }

    /// <summary>(minScale + startingContentScale × camera distance) / 1.5: far content starts larger.</summary>
    public Vector3 cameraDistanceBasedStartingContentScale()
    {
        if (m_Content == null) return startingContentScale;
        var camera = cam;
        float d = camera != null ? Vector3.Distance(camera.Transform.Position, m_Content.Position) : 0f;
        return (Vector3.One * MinScale + StartingContentScale * d) / 1.5f;
    }
}
