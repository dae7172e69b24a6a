using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// The self-contained touch handler of a content scene. It sits on the object whose collider is the surface the
/// model is dragged across and moves one model transform directly: one finger drags the model along that collider,
/// two fingers turn it about the vertical and pinch its scale, and the model is kept within a distance of the AR
/// world origin. When the first additive load through the scene controller ends it places the model at the world
/// origin, facing the camera's heading, at its starting scale.
/// <para>
/// While dragged or re-placed the model hangs under <see cref="handlerRoot"/> (the grab point, <see cref="attached"/>);
/// otherwise under <see cref="handlerMainParent"/>. Every re-parenting keeps the model's world pose.
/// </para>
/// </summary>
public class Handler3DTouch : Component
{
    /// <summary>Camera of the rays; the AR camera when none is set at initialisation.</summary>
    public Camera? myCamera;

    /// <summary>Layers of the drag raycast.</summary>
    public LayerMask layers;

    public Transform? handlerRoot;

    /// <summary>The model transform that is moved, turned and scaled.</summary>
    public Transform? handlerParent;

    /// <summary>The model's parent while it is not grabbed; the parent it has in its scene when unset.</summary>
    public Transform? handlerMainParent;

    public bool allowMove = true;
    public bool allowRotate = true;

    /// <summary>Degrees added to the camera's heading for the model's first turn.</summary>
    public float rotationOffset;

    public bool allowScale = true;

    /// <summary>Starting scale, 0.001 to 1 (1 is life size).</summary>
    public float startingZoom_Model = 0.3f;

    /// <summary>Lower scale limit, 0.001 to 1.</summary>
    public float minZoom = 0.1f;

    /// <summary>Upper scale limit of the pinch, 0.001 to 1.</summary>
    public float maxZoom_Model = 0.3f;

    /// <summary>Life size; gestures are allowed only below it.</summary>
    public const float maxZoom_LifeSize = 1.0f;

    /// <summary>Pinch sensitivity.</summary>
    public float scaleMult = 0.2f;

    /// <summary>Largest horizontal distance of the model from the world origin, metres.</summary>
    public float distanceFromCenter_Max = 11f;

    private Vector3 minZoom_Vector;
    private Collider? collider;

    // Previous and current finger positions, in pixels and divided by the screen's width and height.
    private readonly Vector2[] cachePosition = new Vector2[2];
    private readonly Vector2[] currentPosition = new Vector2[2];
    private readonly Vector2[] cachePositionN = new Vector2[2];
    private readonly Vector2[] currentPositionN = new Vector2[2];

    private Vector3 rootPosition;
    private int touchCount;
    private bool touchDefined;
    private int firstTid;
    private bool isFirstTouch;
    private bool isFirstTouchValidForMove;
    private bool isCurrentTouchValidForMove;
    private TeleportTransformsController? teleportController;
    private float screenWidth;
    private float screenHeight;
    private Transform? dummy_CamT;
    private SceneController? subscribedTo;

    /// <summary>The model hangs under the grab point.</summary>
    public bool attached { get; private set; }

    /// <summary>Touches are read only while true.</summary>
    public bool allowChanges { get; private set; } = true;

    /// <summary>The model has been placed at the world origin.</summary>
    public bool isInitialized { get; private set; }

    /// <summary>Centre of the distance limit on the floor: the world origin's (x, z).</summary>
    public Vector2 arWorldOrigin2D { get; private set; }

    protected override void OnCreated()
    {
        startingZoom_Model = Math.Clamp(startingZoom_Model, 0.001f, 1f);
        minZoom = Math.Clamp(minZoom, 0.001f, 1f);
        maxZoom_Model = Math.Clamp(maxZoom_Model, 0.001f, 1f);
        collider = GetComponent<Collider>();
        // Without a main parent, letting go would take the model out to the scene's root.
        if (handlerMainParent == null && handlerParent != null) handlerMainParent = handlerParent.Parent;
        subscribedTo = SceneController.instance;
        if (subscribedTo != null) subscribedTo.OnLoadSceneAdtv_End += Initilize;
    }

    protected override void OnFirstFrame()
    {
        allowChanges = true;
        minZoom_Vector = new Vector3(minZoom);
        screenWidth = World.Screen.Width;
        screenHeight = World.Screen.Height;
    }

    protected override void OnEnabled()
    {
        isFirstTouch = true;
        isCurrentTouchValidForMove = false;
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Initilize(int index)
    {
        Unsubscribe();
        if (IsDestroyed) return;
        if (myCamera == null) myCamera = World.FindFirst<ARCamera>()?.Camera;
        teleportController = World.FindFirst<TeleportTransformsController>();
        var dummy = World.Find("Dummy_Cam");
        dummy_CamT = dummy != null ? dummy.Transform : new SceneObject(World, "Dummy_Cam").Transform;
        isInitialized = Place();
    }

    private void Unsubscribe()
    {
        if (subscribedTo is not null) subscribedTo.OnLoadSceneAdtv_End -= Initilize;
        subscribedTo = null;
    }

    /// <summary>Places the model at the world origin, facing the camera's heading plus the offset, at its starting scale.</summary>
    public void GPSet() => Place();

    // Whether the model reached the origin: that needs the ground-plane controller.
    private bool Place()
    {
        if (handlerRoot == null || handlerParent == null) return false;
        ParentObj(true);
        handlerParent.LocalScale = new Vector3(startingZoom_Model);
        ReportScale();
        float heading = myCamera != null ? myCamera.Transform.EulerAngles.Y : 0f;
        handlerRoot.LocalRotation = Rotations.Euler(0f, Rotations.Wrap360(heading + rotationOffset), 0f);
        var groundPlane = ARController_GP.instance;
        bool placed = groundPlane != null;
        if (groundPlane != null)
        {
            var origin = groundPlane.arWorldOrigin_Pos;
            handlerRoot.Position = origin;
            arWorldOrigin2D = new Vector2(origin.X, origin.Z);
        }
        ParentObj(false);
        return placed;
    }

    /// <summary>Gestures on or off; off also disables the drag collider and holds the model at the grab point.</summary>
    public void SetAllowChanges(bool newState)
    {
        allowChanges = newState;
        if (collider != null) collider.Enabled = newState;
        ParentObj(!newState);
    }

    /// <summary>
    /// True: the grab point moves to the last drag hit and takes the model. False: the model goes back under its main
    /// parent and the finger order is forgotten. The model keeps its world pose either way.
    /// </summary>
    public void ParentObj(bool _encapsulate)
    {
        if (handlerParent == null) return;
        if (_encapsulate)
        {
            if (handlerRoot == null) return;
            handlerRoot.Position = rootPosition;
            handlerParent.SetParent(handlerRoot, worldPositionStays: true);
        }
        else
        {
            handlerParent.SetParent(handlerMainParent, worldPositionStays: true);
            touchDefined = false;
        }
        attached = _encapsulate;
    }

    /// <summary>
    /// Sets the model's scale. With <paramref name="resetPos"/> it first stands 1.5 metres ahead of the camera, level,
    /// at the origin's height. Gestures are off at life size and on below it.
    /// </summary>
    public void SetScale(float scaleValue, bool resetPos)
    {
        if (handlerParent == null) return;
        ParentObj(true);
        if (resetPos && handlerRoot != null)
        {
            if (handlerMainParent != null) handlerMainParent.LocalPosition = Vector3.Zero;
            handlerRoot.LocalPosition = Vector3.Zero;
            handlerParent.LocalPosition = Vector3.Zero;
            if (myCamera != null && DummyCam() is { } dummy)
            {
                dummy.SetPositionAndRotation(myCamera.Transform.Position, myCamera.Transform.Rotation);
                dummy.EulerAngles = new Vector3(0f, dummy.EulerAngles.Y, 0f);
                var groundPlane = ARController_GP.instance;
                float y = groundPlane != null ? groundPlane.arWorldOrigin_Pos.Y : handlerRoot.Position.Y;
                var ahead = dummy.Position + 1.5f * dummy.Forward;
                handlerRoot.Position = new Vector3(ahead.X, y, ahead.Z);
            }
        }
        handlerParent.LocalScale = new Vector3(scaleValue);
        ParentObj(false);
        allowChanges = scaleValue < maxZoom_LifeSize;
        ReportScale();
        CheckDistanceFromCenter();
    }

    /// <summary>Puts the visitor at a viewpoint of the model: the model is moved and turned so that the viewpoint is where the camera stands.</summary>
    public void TeleportToPosition(Transform placeToTeleport)
    {
        if (handlerRoot == null || handlerParent == null || myCamera == null || teleportController == null) return;
        var wildcard = teleportController.wildcardTransform;
        if (wildcard == null) return;
        teleportController.ResetWildcard();
        handlerRoot.LocalRotation = Quaternion.Identity;
        handlerRoot.LocalPosition = Vector3.Zero;
        ParentObj(true);

        handlerRoot.SetParent(teleportController.Transform, worldPositionStays: true);
        handlerParent.LocalPosition = Vector3.Zero;
        handlerParent.LocalRotation = Quaternion.Identity;
        var cam = myCamera.Transform.Position;
        var local = placeToTeleport.LocalPosition;
        handlerRoot.Position = new Vector3(cam.X - local.X, -local.Y, cam.Z - local.Z);

        handlerRoot.SetParent(wildcard, worldPositionStays: true);
        wildcard.LocalEulerAngles = new Vector3(0f, placeToTeleport.LocalEulerAngles.Y + myCamera.Transform.LocalEulerAngles.Y, 0f);

        handlerRoot.SetParent(Transform, worldPositionStays: true);
        ParentObj(false);
        handlerRoot.LocalRotation = Quaternion.Identity;
        handlerRoot.LocalPosition = Vector3.Zero;
    }

    /// <summary>Back to life size, at its parent's origin, unturned.</summary>
    public void ResetTransform()
    {
        if (handlerParent == null) return;
        ParentObj(true);
        handlerParent.LocalScale = Vector3.One;
        handlerParent.LocalPosition = Vector3.Zero;
        handlerParent.LocalRotation = Quaternion.Identity;
        ParentObj(false);
        ReportScale();
        ReportPosition();
    }

    public void ResetPos()
    {
        if (handlerParent == null) return;
        ParentObj(true);
        var groundPlane = ARController_GP.instance;
        if (groundPlane != null) handlerParent.Position = groundPlane.arWorldOrigin_Pos;
        if (handlerRoot != null) handlerRoot.LocalPosition = Vector3.Zero;
        ParentObj(false);
    }

    public void ResetRot()
    {
        if (handlerParent != null) handlerParent.LocalRotation = Quaternion.Identity;
    }

    public void ResetScale() => SetScale(startingZoom_Model, false);

    public Transform? GetHandlerParent() => handlerParent;

    protected override void OnFrame()
    {
        if (teleportController != null && myCamera != null)
            teleportController.UpdateTransform(myCamera.Transform.Position, myCamera.Transform.EulerAngles);
        if (allowChanges) ReadTouches();
    }

    private void ReadTouches()
    {
        var input = World.Input;
        int count = input.TouchCount;
        if (count <= 0)
        {
            isFirstTouch = true;
            return;
        }
        touchCount = count;
        for (int i = 0; i < count && i < 2; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
            {
                touchDefined = false;
                ParentObj(false);
            }
            currentPosition[i] = touch.Position;
            currentPositionN[i] = new Vector2(touch.Position.X / screenWidth, touch.Position.Y / screenHeight);
        }
        if (count > 2) return; // the arrays hold two fingers

        if (count == 2 && touchDefined)
        {
            Reorder();
            if (allowRotate) Turn();
            if (allowScale) Pinch();
            CopyToCache();
        }
        else if (count == 2)
        {
            // The finger lower on the screen becomes the first; on equal heights the two are swapped.
            firstTid = TwoFingerGesture.LowerFinger(currentPosition[0], currentPosition[1]);
            Reorder();
            CopyToCache();
            touchDefined = true;
            ParentObj(true);
        }
        else if (count == 1 && allowMove && !touchDefined)
        {
            bool valid = CastRay(currentPosition[0]) && !OverInterface(input.GetTouch(0).FingerId);
            isCurrentTouchValidForMove = valid;
            if (isFirstTouch)
            {
                isFirstTouch = false;
                isFirstTouchValidForMove = valid;
            }
            if (isFirstTouchValidForMove && valid)
            {
                if (attached) MoveObject(rootPosition);
                else ParentObj(true); // grab where the finger meets the collider
            }
        }
    }

    private void Reorder()
    {
        if (firstTid != 1) return;
        (currentPosition[0], currentPosition[1]) = (currentPosition[1], currentPosition[0]);
        (currentPositionN[0], currentPositionN[1]) = (currentPositionN[1], currentPositionN[0]);
    }

    private void CopyToCache()
    {
        cachePosition[0] = currentPosition[0];
        cachePosition[1] = currentPosition[1];
        cachePositionN[0] = currentPositionN[0];
        cachePositionN[1] = currentPositionN[1];
    }

    private void Turn()
    {
        if (handlerParent == null) return;
        float delta = TwoFingerGesture.Turn(cachePosition, currentPosition);
        float heading = Rotations.ToEuler(handlerParent.LocalRotation).Y;
        handlerParent.LocalRotation = Rotations.Euler(0f, Rotations.Wrap360(delta + heading), 0f);
    }

    private void Pinch()
    {
        if (handlerParent == null) return;
        float factor = TwoFingerGesture.Pinch(cachePositionN, currentPositionN) * scaleMult;
        handlerParent.LocalScale += new Vector3(factor);
        if (handlerParent.LocalScale.X < minZoom) handlerParent.LocalScale = minZoom_Vector;
        if (handlerParent.LocalScale.X > maxZoom_Model) handlerParent.LocalScale = new Vector3(maxZoom_Model);
        ReportScale();
        CheckDistanceFromCenter();
    }

    /// <summary>Whether the ray through a screen point meets this object's own collider first; the hit becomes the grab point.</summary>
    private bool CastRay(Vector2 position)
    {
        if (myCamera == null) return false;
        var ray = myCamera.ScreenPointToRay(position);
        if (!World.Physics.Raycast(ray, out var hit, float.PositiveInfinity, layers)) return false;
        if (hit.Collider == null || hit.Collider.SceneObject != SceneObject) return false;
        rootPosition = hit.Point;
        return true;
    }

    private bool OverInterface(int fingerId)
    {
        var ui = UISystem.Of(World);
        return ui != null && ui.IsPointerOverInterface(fingerId);
    }

    private void MoveObject(Vector3 position)
    {
        if (handlerRoot == null) return;
        handlerRoot.Position = position;
        CheckDistanceFromCenter();
        ReportPosition();
    }

    /// <summary>
    /// A model farther than the limit from the origin is let go and pulled back towards it, onto a circle of 20 to 100
    /// percent of the limit: smaller models come back closer.
    /// </summary>
    private void CheckDistanceFromCenter()
    {
        if (handlerParent == null) return;
        var p = handlerParent.Position;
        var v = new Vector2(p.X - arWorldOrigin2D.X, p.Z - arWorldOrigin2D.Y);
        float d = v.Length();
        if (!(d > distanceFromCenter_Max)) return;
        if (attached) ParentObj(false);
        var groundPlane = ARController_GP.instance;
        if (groundPlane == null) return;
        float k = distanceFromCenter_Max * (groundPlane.currentModelScalePerc * 0.8f + 0.2f) / d;
        handlerParent.Position = new Vector3(arWorldOrigin2D.X + v.X * k, p.Y, arWorldOrigin2D.Y + v.Y * k);
    }

    private void ReportScale()
    {
        var groundPlane = ARController_GP.instance;
        if (groundPlane == null || handlerParent == null) return;
        // Equal limits leave no range to be a share of: the model is at its one size, the whole of the range.
        float range = maxZoom_Model - minZoom;
        groundPlane.SetCurrentModelScalePerc(range > 0f ? (handlerParent.LocalScale.X - minZoom) / range : 1f);
    }

    private void ReportPosition()
    {
        var groundPlane = ARController_GP.instance;
        if (groundPlane != null && handlerParent != null) groundPlane.SetCurrentModelPos(handlerParent.Position);
    }

    private Transform? DummyCam()
    {
        if (dummy_CamT == null) dummy_CamT = new SceneObject(World, "Dummy_Cam").Transform;
        return dummy_CamT;
    }
}
