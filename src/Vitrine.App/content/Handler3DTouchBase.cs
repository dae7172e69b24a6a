using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// Takes over the root (<see cref="ContentToHandle"/>) of the content scene the loader brought in, and turns the
/// visitor's touches into moves, turns and scale changes of it, in AR (content on the floor) and in the plain 3D
/// view (content in front of a fixed camera). Other components find it as the first of its kind in the loaded
/// scenes. The class is split by concern:
/// <list type="bullet">
/// <item>this file: settings, state, life cycle and the hub events it answers;</item>
/// <item><c>Handler3DTouchBase.Touches.cs</c>: reading touches in screen-width units and the gesture tests;</item>
/// <item><c>Handler3DTouchBase.Transforms.cs</c>: moves, turns, pinch scaling, pivots, starting scale;</item>
/// <item><c>Handler3DTouchBase.Raycasts.cs</c>: what a touch landed on, and the floor-tap teleport;</item>
/// <item><c>Handler3DTouchBase.Navigation.cs</c>: stepping into a viewpoint at life size and back.</item>
/// </list>
/// Touch positions are pixel positions divided by the screen width, in both axes, so finger distances are the
/// same in every direction: 0.2 is a fifth of the screen width.
/// </summary>
public partial class Handler3DTouchBase : Component
{
    // ---- Settings ----

    /// <summary>Gestures, raycasts and moves run only while true.</summary>
    public bool enableMove;
    /// <summary>AR moves follow the finger's screen offset from where the move started, not the floor point under it.</summary>
    public bool moveBasedOnScreenTouch = true;
    /// <summary>Moves raycast against detected AR planes; when false, against the movement collider.</summary>
    public bool useDetectedFloor;
    /// <summary>A touch on the content first brings the holder under the touch point.</summary>
    public bool movementWithRelativePivot;
    /// <summary>Two fingers closer than this (screen widths) still count as a move. 0.01 to 1.</summary>
    public float doubleMovementFingersProximity = 0.2f;
    /// <summary>Layers the handler's physics raycasts hit.</summary>
    public LayerMask layers;
    /// <summary>The teleport button shown where the floor was tapped.</summary>
    public SceneObject? teleportObjectBttn;
    public bool enableTeleportation;
    public bool enableRotation;
    public bool enableScale;
    /// <summary>In AR, a pinch that starts on the content scales about the point between the fingers.</summary>
    public bool scaleWithRelativePivot;
    /// <summary>Take the scales and limits from the content root instead of these settings.</summary>
    public bool useContentToHandleValues;
    /// <summary>Life-size scale, used while navigating.</summary>
    public Vector3 realContentScale = Vector3.One;
    /// <summary>Scale given to newly shown content.</summary>
    public Vector3 startingContentScale = Vector3.One;
    /// <summary>In AR the starting scale grows with the camera's distance to the content.</summary>
    public bool isStartingScaleBasedOnCameraDistance;
    /// <summary>New AR content is placed at <see cref="fixedTransform"/>.</summary>
    public bool useFixedPlacement;
    public Transform? fixedTransform;
    /// <summary>When content is replaced, start it at <see cref="startingContentScale"/> instead of the holder's scale.</summary>
    public bool resetScaleToInitialAfterSceneSwitch;
    /// <summary>Lower scale limit, 0.01 to 50.</summary>
    public float minScale = 0.1f;
    /// <summary>Upper scale limit, 0.01 to 50.</summary>
    public float maxScale = 1f;
    /// <summary>Change of finger distance (screen widths) that reveals a pinch. 0.01 to 1.</summary>
    public float scalePinchAmount = 0.2f;
    /// <summary>Its click is raised to leave navigation when content is replaced.</summary>
    public Button? stopNavigationButton;
    /// <summary>While navigating, the content rises and sinks with the camera.</summary>
    public bool navigationFollowsCameraVertically = true;
    /// <summary>
    /// A pinch that comes within <see cref="LifeSizeBand"/> of scale 1 holds the content at exactly life size. Off
    /// by default, where a pinch follows the plain formula everywhere; the shipped view scene switches it on.
    /// </summary>
    public bool snapToLifeSize;

    // ---- State ----

    /// <summary>The starting scale has been worked out once; never cleared.</summary>
    public bool scaleSetup { get; protected internal set; }
    /// <summary>A content scene has been taken over; never cleared.</summary>
    public bool isSetUp { get; protected internal set; }
    protected bool m_isAR;
    public bool firstMoveDone { get; protected internal set; }
    /// <summary>A two-finger turn or pinch step ran since all fingers were last lifted.</summary>
    public bool handling { get; protected internal set; }
    public bool scaling { get; protected internal set; }
    public bool rotating { get; protected internal set; }
    /// <summary>The current touch hit the content.</summary>
    public bool touchedContent { get; protected internal set; }
    /// <summary>The current touch began on a detected floor; arms the teleport button.</summary>
    public bool touchedMesh { get; protected internal set; }
    /// <summary>Raycasts are suspended for <see cref="TeleportPause"/> after a teleport.</summary>
    public bool recentlyTeleported { get; protected internal set; }
    public Vector3 firstHitTouchPosition { get; protected internal set; }
    public Vector3 contentPositionBeforeTouch { get; protected internal set; }
    /// <summary>The last floor point found under the finger: the teleport target.</summary>
    public Vector3 lastHitPosePosition { get; protected internal set; }
    /// <summary>Where newly loaded AR content is placed.</summary>
    public Vector3 startingContentPosition { get; protected internal set; }
    public ContentToHandle? contentToHandle { get; protected internal set; }
    protected Transform? m_Content;
    protected Transform? m_ScaleContent;
    protected Transform? m_centerPivot;
    /// <summary>All components zero until content is placed.</summary>
    protected Quaternion m_Rotation;
    private Camera? m_cam;
    protected Vector3 m_startingContentScale;
    /// <summary>The working starting scale, as worked out last.</summary>
    internal Vector3 workingStartingScale => m_startingContentScale;
    protected float m_upRotation;
    /// <summary>Finger positions of the previous frame, screen widths.</summary>
    public Vector2[] cachePositionN { get; private set; } = new Vector2[2];
    /// <summary>Finger positions of this frame, lower finger first once ordered.</summary>
    public Vector2[] currentPositionN { get; private set; } = new Vector2[2];
    public bool startCheckingIntention { get; protected internal set; }
    public float initialAngle { get; protected internal set; }
    public float initialDistance { get; protected internal set; }
    public bool touchDefined { get; protected internal set; }
    /// <summary>1 when touch 1 is the lower finger (or level with touch 0) and the two are swapped, else 0.</summary>
    public int firstTid { get; protected internal set; }
    public int touchCount { get; protected internal set; }
    public bool isMoverPivotReset { get; protected internal set; } = true;
    public bool isPivotReset { get; protected internal set; }
    public Vector3 positionBeforeNavigation { get; protected internal set; }
    public Vector3 scaleBeforeNavigation { get; protected internal set; }
    public Quaternion rotationBeforeNavigation { get; protected internal set; }
    public bool navigating { get; protected internal set; }
    public Vector3 camPositionAtStartOfNavigation { get; protected internal set; }
    public Vector3 contentPositionAtStartOfNavigation { get; protected internal set; }

    // ---- Constants ----

    /// <summary>Seconds raycasts stay off after a teleport.</summary>
    public const float TeleportPause = 0.2f;
    public static readonly Vector3 ARReentryCameraPosition = new(0f, 1.5f, -1f);
    public static readonly Vector3 LoadCameraPosition = new(0f, 1f, -1f);
    /// <summary>The 3D view's camera stands here when the content has no meshes to frame.</summary>
    public static readonly Vector3 ThreeDViewCameraPosition = new(0f, 0.9f, -0.9f);
    /// <summary>The 3D view looks at the content from the front, somewhat from above.</summary>
    public static readonly Quaternion ThreeDViewCameraRotation = Rotations.Euler(25f, 0f, 0f);
    public static readonly Color ThreeDViewBackground = new(30f / 255f, 30f / 255f, 30f / 255f, 1f);
    public static readonly Vector3 ARReentryOffsetScale = new(2f, 2f, 2f);
    public static readonly Vector3 NavigationPointTurn = new(0f, -90f, 0f);
    public const string PlaneLayer = "FeatheredPlane";

    // ---- Properties ----

    /// <summary>AR mode; setting it changes the flag only.</summary>
    public bool isAR
    {
        get => m_isAR;
        set => m_isAR = value;
    }

    /// <summary>The content holder: moved and turned.</summary>
    public Transform? content
    {
        get => m_Content;
        set => m_Content = value;
    }

    /// <summary>The offset under the holder: scaled, and orbited in the 3D view.</summary>
    public Transform? offset
    {
        get => m_ScaleContent;
        set => m_ScaleContent = value;
    }

    /// <summary>The content's centre marker: pivot of 3D-view scaling and spinning.</summary>
    public Transform? centerPivot
    {
        get => m_centerPivot;
        set => m_centerPivot = value;
    }

    /// <summary>The camera of the first AR camera in the loaded scenes, looked up once and kept.</summary>
    public Camera? cam
    {
        get
        {
            if (m_cam == null)
            {
                var arCamera = World.FindFirst<ARCamera>();
                if (arCamera != null) m_cam = arCamera.GetComponent<Camera>();
            }
            return m_cam;
        }
    }

    // ---- Life cycle ----

    protected override void OnCreated()
    {
        if (teleportObjectBttn != null) teleportObjectBttn.SetActive(false);
        m_startingContentScale = startingContentScale;
    }

    protected override void OnEnabled()
    {
        var loader = ContentLoaderManager.Instance;
        if (loader != null)
        {
            loader.OnContentSceneLoaded += OnContentSceneLoaded;
            loader.OnContentSceneRequested += OnContentSceneRequested;
        }
        var hub = ARManager.Instance;
        if (hub != null)
        {
            hub.ARStatus += OnARChange;
            hub.OnPlaneSetup += OnPlaneSetup;
        }
    }

    protected override void OnDisabled()
    {
        var loader = ContentLoaderManager.Instance;
        if (loader != null)
        {
            loader.OnContentSceneLoaded -= OnContentSceneLoaded;
            loader.OnContentSceneRequested -= OnContentSceneRequested;
        }
        var hub = ARManager.Instance;
        if (hub != null)
        {
            hub.ARStatus -= OnARChange;
            hub.OnPlaneSetup -= OnPlaneSetup;
        }
    }

    protected override void OnFrame()
    {
        if (m_Content == null) return;
        if (navigating)
        {
            // The visitor's eye height inside the content stays what it was when navigation began.
            var camera = cam;
            if (navigationFollowsCameraVertically && camera != null)
            {
                var p = m_Content.Position;
                m_Content.Position = new Vector3(p.X,
                    contentPositionAtStartOfNavigation.Y + camera.Transform.Position.Y - camPositionAtStartOfNavigation.Y, p.Z);
            }
            return;
        }
        if (!isSetUp) return;
        KeepThreeDViewFramed();
        GetInputs();
        if (enableMove) CheckRaycasts();
    }

    // ---- The 3D view's framing ----

    /// <summary>
    /// The part of the screen the 3D view's interface leaves free: the content is framed inside it, whole, by the
    /// bounds of its meshes (the whole screen when unset). Framed again when it changes (the device turned).
    /// </summary>
    public ScreenRect? threeDViewFrame;

    private Rect _framedArea;
    private readonly Vector3[] _corners = new Vector3[8];

    /// <summary>The free area in viewport fractions, as the layout last placed it.</summary>
    private Rect FreeArea()
    {
        var s = World.Screen;
        if (threeDViewFrame == null || !threeDViewFrame.SceneObject.ActiveInHierarchy || s.Width <= 0 || s.Height <= 0) return new Rect(0, 0, 1, 1);
        var b = threeDViewFrame.ScreenBounds;
        return new Rect(b.X / s.Width, b.Y / s.Height, b.Width / s.Width, b.Height / s.Height);
    }

    /// <summary>Puts the camera where the content's meshes fill the free area, looking at them from the front.</summary>
    protected void FrameThreeDView(Camera camera)
    {
        _framedArea = FreeArea();
        var model = contentToHandle?.model3d ?? m_ScaleContent;
        var (min, max) = model != null ? ModelAsset.ComputeBounds(model.SceneObject) : (Vector3.Zero, Vector3.Zero);
        if (model == null || min == max)
        {
            camera.Transform.Position = ThreeDViewCameraPosition;
            if (m_centerPivot != null) camera.Transform.LookAt(m_centerPivot.Position);
            return;
        }
        var toWorld = model.LocalToWorldMatrix;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            _corners[i] = Vector3.Transform(local, toWorld);
        }
        camera.Transform.Rotation = ThreeDViewCameraRotation;
        camera.Transform.Position = ViewFraming.Place(_corners, ThreeDViewCameraRotation, camera.FieldOfView, camera.Aspect, _framedArea, camera.NearClipPlane);
    }

    /// <summary>New content in AR is moved away from the visitor as far as it takes to be seen whole (see <see cref="StepBackToSeeWhole"/>).</summary>
    public bool startSeenWhole;

    /// <summary>The farthest the content is set from the visitor to be seen whole; beyond, it is made smaller.</summary>
    public const float MaxStartDistance = 3f;

    /// <summary>
    /// New content in AR is set where the visitor put it; where it is too large to be seen whole from where the
    /// visitor stands (the house at a tenth, one metre ahead, shows only roof), it is moved away along the floor,
    /// straight ahead, until the box around its meshes fits the view with a margin; if it still does not at
    /// <see cref="MaxStartDistance"/>, it is set there and made smaller until it does (not below its least scale).
    /// </summary>
    private void StepBackToSeeWhole(Camera camera)
    {
        var model = contentToHandle?.model3d ?? m_ScaleContent;
        if (model == null || m_Content == null || m_ScaleContent == null) return;
        var (min, max) = ModelAsset.ComputeBounds(model.SceneObject);
        if (min == max) return;
        var toWorld = model.LocalToWorldMatrix;
        for (int i = 0; i < 8; i++)
            _corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), toWorld);
        var eye = camera.Transform.Position;
        var ahead = FloorAhead.Direction(camera.Transform.Forward, 0f);
        var foot = m_Content.Position;
        if (ahead == Vector3.Zero || SeenWhole(camera, foot, Vector3.Zero, 1f)) return;
        float placed = Vector3.Dot(foot - eye, ahead);
        float farthest = Math.Max(placed, MaxStartDistance);
        float k = 1f;
        float distance;
        if (SeenWhole(camera, foot, ahead * (farthest - placed), 1f))
            distance = Halve(placed, farthest, d => SeenWhole(camera, foot, ahead * (d - placed), 1f));
        else
        {
            distance = farthest;
            float least = contentToHandle != null && contentToHandle.minScale > 0f ? contentToHandle.minScale / m_ScaleContent.LocalScale.X : 0.05f;
            least = Math.Clamp(least, 0.01f, 1f);
            k = SeenWhole(camera, foot, ahead * (farthest - placed), least)
                ? Halve(1f, least, f => SeenWhole(camera, foot, ahead * (farthest - placed), f))
                : least;
        }
        m_Content.Position = foot + ahead * (distance - placed);
        if (k < 1f) m_ScaleContent.LocalScale *= k;
        if (!useDetectedFloor) MovementCollider?.SetPosition(m_Content.Position); // the floor moves slide on stays under it
        firstHitTouchPosition = m_Content.Position;
        contentPositionBeforeTouch = m_Content.Position;
    }

    // The value between `fails` and `holds` nearest `fails` for which the test holds (it holds at `holds`).
    private static float Halve(float fails, float holds, Func<float, bool> test)
    {
        for (int i = 0; i < 30; i++)
        {
            float mid = 0.5f * (fails + holds);
            if (test(mid)) holds = mid; else fails = mid;
        }
        return holds;
    }

    // Every corner of the content's box, scaled by `k` about its foot and moved by `shift`, inside the view with a
    // tenth of it to spare at each side.
    private bool SeenWhole(Camera camera, Vector3 foot, Vector3 shift, float k)
    {
        foreach (var corner in _corners)
        {
            var v = camera.WorldToViewportPoint(foot + (corner - foot) * k + shift);
            if (v.Z <= camera.NearClipPlane || v.X < 0.1f || v.X > 0.9f || v.Y < 0.1f || v.Y > 0.9f) return false;
        }
        return true;
    }

    /// <summary>In the 3D view, frames the content again once the free area has moved (a turn, a new window size).</summary>
    private void KeepThreeDViewFramed()
    {
        if (m_isAR || threeDViewFrame == null) return;
        var area = FreeArea();
        if (area == _framedArea) return;
        var camera = cam;
        if (camera != null) FrameThreeDView(camera);
    }

    // ---- Hub events ----

    /// <summary>Takes over the content root of the scene that just loaded and places it.</summary>
    public virtual void OnContentSceneLoaded(int _sceneName)
    {
        var root = World.FindFirst<ContentToHandle>();
        if (root == null)
        {
            World.Log.Warning("No ContentToHandle in the loaded scenes: the content cannot be handled.");
            return;
        }
        contentToHandle = root;
        m_Content = root.contentHolder;
        m_ScaleContent = root.offset;
        m_centerPivot = root.center;
        isSetUp = true;
        World.Log.Debug("loaded scene");

        if (!m_isAR)
        {
            // The hub's ARStatus(false) comes back to OnARChange, which lays out the 3D view.
            ARManager.Instance?.ActivateAR(false);
            return;
        }
        if (m_Content == null || m_ScaleContent == null) return;

        var camera = cam;
        float heading = camera != null ? Rotations.ToEuler(camera.Transform.Rotation).Y : 0f;
        m_Rotation = Rotations.AngleAxis(heading, Vector3.UnitY); // new content faces the way the camera looks
        if (useFixedPlacement && fixedTransform != null)
            MakeContentAppearAt(m_Content, fixedTransform.Position, fixedTransform.Rotation);
        else
            MakeContentAppearAt(m_Content, startingContentPosition, m_Rotation);
        firstHitTouchPosition = startingContentPosition;
        contentPositionBeforeTouch = startingContentPosition;

        if (isStartingScaleBasedOnCameraDistance)
        {
            if (!scaleSetup) SetupInitialScale();
        }
        else
        {
            m_ScaleContent.LocalScale = useContentToHandleValues ? root.startingContentScale : m_startingContentScale;
        }
        m_ScaleContent.LocalPosition = Vector3.Zero;
        if (startSeenWhole && camera != null && !(useFixedPlacement && fixedTransform != null)) StepBackToSeeWhole(camera);
        if (camera != null)
        {
            camera.Transform.Position = LoadCameraPosition;
            camera.Transform.Rotation = Quaternion.Identity;
        }
    }

    /// <summary>A new content scene is asked for: the outgoing content is still loaded, so its place is recorded.</summary>
    public virtual void OnContentSceneRequested(int _sceneName) => SetupInitialScale();

    /// <summary>The hub switched between AR and the 3D view; lays the content out for the new mode.</summary>
    public virtual void OnARChange(bool _value)
    {
        m_isAR = _value;
        if (!isSetUp) return;
        var camera = cam;
        if (_value)
        {
            if (m_ScaleContent != null)
            {
                m_ScaleContent.LocalScale = ARReentryOffsetScale;
                m_ScaleContent.LocalRotation = Quaternion.Identity;
            }
            if (m_Content != null) m_Content.Position = Vector3.Zero;
            if (camera != null)
            {
                camera.Transform.Position = ARReentryCameraPosition;
                camera.Transform.Rotation = Quaternion.Identity;
            }
        }
        else
        {
            if (m_Content != null && m_ScaleContent != null)
            {
                m_Content.Position = Vector3.Zero;
                m_ScaleContent.Position = Vector3.Zero;
                float s = contentToHandle != null ? contentToHandle.threeDViewStartScale : 1f;
                m_ScaleContent.LocalScale = new Vector3(s, s, s);
                m_ScaleContent.LocalRotation = Quaternion.Identity;
            }
            if (camera != null)
            {
                camera.BackgroundColor = ThreeDViewBackground;
                FrameThreeDView(camera);
            }
        }
        navigating = false; // the saved pre-navigation state is not applied
    }

    /// <summary>
    /// Content was set on a plane. Before any content has been taken over this asks for the first content scene,
    /// remembering the plane point so that the content appears where it was set.
    /// </summary>
    private void OnPlaneSetup(Vector3 _hit)
    {
        if (!isSetUp)
        {
            startingContentPosition = _hit;
            ARManager.Instance?.Fire_FirstLoadOnAr(_hit);
            return;
        }
        if (!m_isAR || m_Content == null || m_ScaleContent == null) return;
        m_Content.Position = _hit;
        m_ScaleContent.LocalPosition = Vector3.Zero;
        m_ScaleContent.LocalRotation = Quaternion.Identity;
        m_ScaleContent.LocalScale = useContentToHandleValues && contentToHandle != null
            ? contentToHandle.startingContentScale
            : m_startingContentScale;
    }

    // ---- Values taken from the content root when asked to ----

    protected float MinScale => useContentToHandleValues && contentToHandle != null ? contentToHandle.minScale : minScale;
    protected float MaxScale => useContentToHandleValues && contentToHandle != null ? contentToHandle.maxScale : maxScale;
    protected Vector3 StartingContentScale => useContentToHandleValues && contentToHandle != null ? contentToHandle.startingContentScale : startingContentScale;
    protected Vector3 RealContentScale => useContentToHandleValues && contentToHandle != null ? contentToHandle.realContentScale : realContentScale;

    /// <summary>The movement collider of the content root, when there is one.</summary>
    protected ARCollider_Movement? MovementCollider => contentToHandle != null ? contentToHandle.movementCollider : null;

    /// <summary>The interface toolkit's pointer test; false without the toolkit.</summary>
    protected bool IsPointerOverInterface(int fingerId)
    {
        var ui = UISystem.Of(World);
        return ui != null && ui.IsPointerOverInterface(fingerId);
    }
}
