using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using Vitrine.XR;

namespace Vitrine.App;

/// <summary>
/// A screen button that follows a 3D reference point of the model. The registry
/// (<see cref="ButtonOn3DPosition"/>) hands it its point at a scene check; after every frame's work (so after the
/// AR device has moved the camera and the handler the content) it puts itself at the point's place on screen.
/// The kinds (info, teleport, toggle) add the click action (<see cref="DoInteraction"/>) and their area.
/// </summary>
public class Interactions3D_Button_Base : Component
{
    /// <summary>When above 0 (and both icons are set) the icon is refreshed every frame (<see cref="CheckDistance"/>). 0 to 30.</summary>
    public float iconTreshold_Near = 1.5f;

    /// <summary>The images dimmed by <see cref="SetAlpha"/>.</summary>
    public Image[] myImages = [];

    /// <summary>The parent of the pin graphics, shown and hidden by the registry's all-buttons operations.</summary>
    public SceneObject? pinsParent;

    public SceneObject? icon_Small;
    public SceneObject? icon_Big;

    /// <summary>
    /// Hide the button (it takes no taps then) while its point is off screen or so near the edge that the button
    /// would leave the safe area. Off by default: the button then goes wherever its point is, even off screen.
    /// </summary>
    public bool hideOutsideSafeArea;

    /// <summary>The model-part switcher, found on the first click.</summary>
    public Toggle3DObjects? toggle3DObjects;

    public Button? button { get; private set; }
    public CanvasGroup? canvasGroup { get; private set; }

    /// <summary>The button follows its point.</summary>
    public bool isVisible { get; protected set; }

    public ReferencePoint_Base? myReferencePoint { get; private set; }

    public Camera? cam { get; protected set; }
    public Handler3DTouchBase? handlerBase { get; protected set; }

    /// <summary>True while <see cref="hideOutsideSafeArea"/> keeps the button hidden at the screen's edge.</summary>
    public bool isHiddenAtEdge { get; private set; }

    protected override void OnCreated()
    {
        button = GetComponent<Button>();
        canvasGroup = GetComponent<CanvasGroup>();
        cam = World.FindFirst<ARCamera>(includeInactive: true)?.Camera;
        handlerBase = World.FindFirst<Handler3DTouchBase>();
        if (icon_Big != null && icon_Small != null)
        {
            icon_Big.SetActive(false);
            icon_Small.SetActive(false);
        }
    }

    protected override void OnFirstFrame()
    {
        button?.OnClick.AddListener(DoInteraction);
    }

    protected override void OnDestroyed()
    {
        button?.OnClick.RemoveListener(DoInteraction);
    }

    protected override void OnAfterFrame()
    {
        if (myReferencePoint != null && isVisible && cam != null)
        {
            var screen = cam.WorldToScreenPoint(myReferencePoint.Transform.Position);
            Transform.Position = screen;
            if (icon_Big != null && icon_Small != null && iconTreshold_Near > 0f) CheckDistance();
            if (hideOutsideSafeArea) KeepInsideSafeArea(screen);
        }
    }

    /// <summary>Hides the button while its point is behind the camera or the button would reach past the safe area.</summary>
    private void KeepInsideSafeArea(Vector3 screen)
    {
        var area = World.Screen.SafeArea;
        var half = HalfSize();
        bool inside = screen.Z > 0f
            && screen.X - half.X >= area.XMin && screen.X + half.X <= area.XMax
            && screen.Y - half.Y >= area.YMin && screen.Y + half.Y <= area.YMax;
        if (canvasGroup != null)
        {
            if (!inside) SetShownAtEdge(canvasGroup, false);
            else if (isHiddenAtEdge) SetShownAtEdge(canvasGroup, true);
        }
        isHiddenAtEdge = !inside;
    }

    private static void SetShownAtEdge(CanvasGroup group, bool shown)
    {
        group.Alpha = shown ? 1f : 0f;
        group.BlocksRaycasts = shown;
        group.Interactable = shown;
    }

    /// <summary>Half the button's size in screen pixels.</summary>
    private Vector2 HalfSize()
    {
        var rect = GetComponent<ScreenRect>();
        if (rect == null) return Vector2.Zero;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(MathF.Abs(corners[2].X - corners[0].X), MathF.Abs(corners[2].Y - corners[0].Y)) * 0.5f;
    }

    /// <summary>Attaches the point to follow (the registry's <see cref="ButtonOn3DPosition.Initialize3DButton(InfoAreas, ReferencePoint_Base)"/>).</summary>
    public void InitiateRefPoint(ReferencePoint_Base refPoint)
    {
        myReferencePoint = refPoint;
        isVisible = true;
    }

    /// <summary>Follows nothing any more (its container was hidden).</summary>
    public void ResetRefPoint() => myReferencePoint = null;

    /// <summary>Full strength: the big icon, interactable.</summary>
    public void CheckDistance()
    {
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
        icon_Big?.SetActive(true);
        icon_Small?.SetActive(false);
        if (button != null) button.Interactable = true;
    }

    public void SetVisibility(bool isVisible)
    {
        if (isVisible) CheckDistance();
        else
        {
            icon_Big?.SetActive(false);
            icon_Small?.SetActive(false);
        }
        if (button != null) button.Interactable = isVisible;
        this.isVisible = isVisible;
    }

    public void SetCanShow(bool canShow) => pinsParent?.SetActive(canShow);

    /// <summary>The click action. Every kind runs this base step first: it finds the model-part switcher once.</summary>
    public virtual void DoInteraction()
    {
        if (toggle3DObjects == null) toggle3DObjects = World.FindFirst<Toggle3DObjects>();
    }

    /// <summary>Dims (half alpha) or restores the button's images, once per change of its interactable state.</summary>
    public virtual void SetAlpha(bool isfullAlpha)
    {
        if (button == null || button.Interactable == isfullAlpha) return;
        button.Interactable = isfullAlpha;
        float alpha = isfullAlpha ? 1f : 0.5f;
        foreach (var image in myImages)
        {
            if (image == null) continue;
            var c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }

    /// <summary>Its area as an int; -1 for a button of no kind.</summary>
    public virtual int GetEnumValue() => -1;
}
