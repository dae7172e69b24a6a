using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

// What a touch landed on: the content (which arms moves and the movement collider) or the floor (which arms the
// teleport button). Raycasts share one hit value and allocate nothing.
public partial class Handler3DTouchBase
{
    /// <summary>
    /// Each frame with touches, unless a finger is over the interface or a teleport pause runs: raycasts touch 0
    /// against the content and the floor, and shows the teleport button where a floor tap was released.
    /// </summary>
    public virtual void CheckRaycasts()
    {
        var input = World.Input;
        if (input.TouchCount == 0 || recentlyTeleported) return;
        var touch = input.GetTouch(0);
        if (IsPointerOverInterface(touch.FingerId)) return;
        if (input.TouchCount > 2) return; // the gesture arrays hold two fingers; the frame's handling waits
        var camera = cam;
        if (camera == null) return;

        if (!scaling && !rotating)
        {
            var ray = camera.ScreenPointToRay(touch.Position);
            if (World.Physics.Raycast(ray, out var hit, float.PositiveInfinity, layers) && IsContentTarget(hit.Collider))
            {
                touchedContent = true;
                if (!useDetectedFloor) MovementCollider?.SetCollider(true);
                if (movementWithRelativePivot) ChangeContentMoverPivot(hit.Point);
            }
            FloorRaycast(touch);
        }

        if (touch.Phase == TouchPhase.Ended && touchedMesh && !touchedContent && !rotating && !scaling &&
            enableTeleportation && teleportObjectBttn != null)
        {
            teleportObjectBttn.SetActive(true);
            teleportObjectBttn.Transform.Position = lastHitPosePosition;
            teleportObjectBttn.Transform.LookAt(camera.Transform.Position);
        }
    }

    /// <summary>The floor side of a touch; the AR variant implements it.</summary>
    public virtual void FloorRaycast(Touch _mainTouch) { }

    /// <summary>Moves the content to the teleport button (wired to the button's click) and pauses raycasts a moment.</summary>
    public void TeleportContent()
    {
        if (m_Content == null || teleportObjectBttn == null) return;
        recentlyTeleported = true;
        CallLater(nameof(ReenableMovement), TeleportPause);
        var target = teleportObjectBttn.Transform.Position;
        MakeContentAppearAt(m_Content, target, m_Rotation);
        firstHitTouchPosition = target;
        contentPositionBeforeTouch = target;
        teleportObjectBttn.SetActive(false);
    }

    /// <summary>Ends the pause after a teleport.</summary>
    public void ReenableMovement() => recentlyTeleported = false;

    /// <summary>The collider that makes the content touchable: the holder's with <c>moveViaCircle</c>, else the offset's.</summary>
    private bool IsContentTarget(Collider? collider)
    {
        if (collider == null || contentToHandle == null) return false;
        var target = contentToHandle.moveViaCircle ? m_Content : m_ScaleContent;
        return target != null && collider.SceneObject == target.SceneObject;
    }
}
