using System.Numerics;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// The AR variant of the touch handler: one-finger moves of the content along the real floor, the floor point a
/// tap leaves for the teleport button, plane detection off while navigating, and the content shown once taken
/// over. It sits on the AR origin's object, beside the AR raycast service and the plane detector.
/// <para>
/// Floor source: with <see cref="Handler3DTouchBase.useDetectedFloor"/> AR raycasts against detected planes, else a
/// physics raycast against the movement collider with the content's own colliders off. Move mode: with
/// <see cref="Handler3DTouchBase.moveBasedOnScreenTouch"/> the content is dragged by the finger's screen offset
/// from where the move began (looked up under the content's own screen point), so it does not jump under the
/// finger; otherwise the floor point under the finger is used.
/// </para>
/// </summary>
public class Handler3DTouch_AR : Handler3DTouchBase
{
    /// <summary>Screen position (pixels) of the finger at the first moved frame of the move; z is 0.</summary>
    public Vector3 firstPoint { get; protected internal set; }
    /// <summary>The finger's offset in pixels from <see cref="firstPoint"/>; z is 0.</summary>
    public Vector3 currentPoint { get; protected internal set; }
    /// <summary>Screen point of the holder at the first moved frame: pixels, and z the depth in front of the camera.</summary>
    public Vector3 firstTouchContentPosition { get; protected internal set; }

    /// <summary>One hit list for every AR raycast of every handler; only its first element is read.</summary>
    private readonly List<PlaneHit> _hits = new();

    public ARRaycastService? raycastService { get; private set; }
    public PlaneDetector? planeDetector { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        raycastService = GetComponent<ARRaycastService>();
        planeDetector = GetComponent<PlaneDetector>();
    }

    public override void FloorRaycast(Touch _mainTouch)
    {
        if (moveBasedOnScreenTouch) FloorRaycastByScreenOffset(_mainTouch);
        else FloorRaycastUnderFinger(_mainTouch);
    }

    private void FloorRaycastByScreenOffset(Touch touch)
    {
        if (touch.Phase == TouchPhase.Moved && m_Content != null)
        {
            var t = touch.Position;
            if (!firstMoveDone)
            {
                firstPoint = new Vector3(t.X, t.Y, 0f);
                // The move starts from where the content stands.
                BeganRaycastingFloor(m_Content.Position);
                var camera = cam;
                if (camera != null) firstTouchContentPosition = camera.WorldToScreenPoint(m_Content.Position);
                firstMoveDone = true;
            }
            currentPoint = new Vector3(t.X - firstPoint.X, t.Y - firstPoint.Y, 0f);
            var simulated = firstTouchContentPosition + currentPoint;
            if (!useDetectedFloor) MoveViaFakeCollider(simulated);
            else if (ARRaycast(new Vector2(simulated.X, simulated.Y), out var floor)) MovedOnFloorRaycast(floor);
        }

        if (ARRaycast(touch.Position, out var under))
        {
            lastHitPosePosition = under;
            if (touch.Phase == TouchPhase.Began) touchedMesh = true;
            else if (touch.Phase == TouchPhase.Moved) touchedMesh = false;
        }
    }

    private void FloorRaycastUnderFinger(Touch touch)
    {
        if (!ARRaycast(touch.Position, out var floor)) return;
        lastHitPosePosition = floor;
        if (touch.Phase == TouchPhase.Began)
        {
            touchedMesh = true;
            BeganRaycastingFloor(floor);
        }
        else if (touch.Phase == TouchPhase.Moved)
        {
            MovedOnFloorRaycast(floor);
        }
    }

    /// <summary>Records the start of a move: the floor point and where the content stood.</summary>
    public void BeganRaycastingFloor(Vector3 hitPosePosition)
    {
        if (teleportObjectBttn != null) teleportObjectBttn.SetActive(false);
        firstHitTouchPosition = hitPosePosition;
        if (m_Content != null) contentPositionBeforeTouch = m_Content.Position;
    }

    /// <summary>One move step towards a floor point; only a touch that landed on the content moves it.</summary>
    public void MovedOnFloorRaycast(Vector3 hitPosePosition)
    {
        touchedMesh = false; // a moving finger never leaves a teleport target
        if (!touchedContent) return;
        if (CheckMoveIntention()) MoveObject(hitPosePosition);
    }

    /// <summary>The floor under a screen point, found on the movement collider with the content's own colliders off.</summary>
    public void MoveViaFakeCollider(Vector3 simulatedTouch)
    {
        var camera = cam;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(new Vector2(simulatedTouch.X, simulatedTouch.Y));
        SetTouchColliders(false);
        if (World.Physics.Raycast(ray, out var hit, float.PositiveInfinity, layers)) MovedOnFloorRaycast(hit.Point);
    }

    public override void ResetActions()
    {
        base.ResetActions();
        if (!useDetectedFloor) SetTouchColliders(true);
    }

    public override void OnContentSceneLoaded(int _sceneName)
    {
        base.OnContentSceneLoaded(_sceneName);
        // A scene without a content root is not taken over (the base logged why).
        if (contentToHandle == null || m_Content == null) return;
        m_Content.SceneObject.SetActive(true);
        isSetUp = true;
    }

    public override void NavigateContent(int _bttnId)
    {
        base.NavigateContent(_bttnId);
        if (planeDetector != null) planeDetector.Enabled = false;
    }

    public override void StopNavigation()
    {
        base.StopNavigation();
        if (planeDetector != null) planeDetector.Enabled = true;
    }

    /// <summary>The colliders that make the content touchable: the holder's with <c>moveViaCircle</c>, else the offset's.</summary>
    private void SetTouchColliders(bool on)
    {
        var root = contentToHandle;
        if (root == null) return;
        var list = root.moveViaCircle ? root.holderColliders : root.offsetColliders;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null) list[i].Enabled = on;
    }

    private bool ARRaycast(Vector2 screenPoint, out Vector3 floor)
    {
        floor = default;
        if (raycastService == null || !raycastService.Raycast(screenPoint, _hits, PlaneHitKind.PlaneWithinPolygon) || _hits.Count == 0)
            return false;
        floor = _hits[0].Pose.Position;
        return true;
    }
}
