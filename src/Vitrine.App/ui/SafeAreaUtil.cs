using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Keeps its panel inside the screen's safe area (clear of notches, rounded corners and the home indicator) by
/// setting the panel's anchors to the safe area's share of the screen; offsets are left as they are. Refreshes
/// before its first frame and, when <see cref="updateRefresh"/> is set, every frame, which is how a rotation is
/// followed. A refresh that finds the safe area unchanged does nothing.
/// </summary>
public class SafeAreaUtil : Component
{
    /// <summary>Re-check the safe area every frame (needed wherever the screen can turn).</summary>
    public bool updateRefresh;

    /// <summary>The safe area last applied, in screen pixels.</summary>
    public Rect LastSafeArea { get; private set; } = new(0, 0, 0, 0);

    /// <summary>Its own screen rectangle, found at creation.</summary>
    public ScreenRect? Panel { get; private set; }

    protected override void OnCreated() => Panel = GetComponent<ScreenRect>();

    protected override void OnFirstFrame() => Refresh();

    protected override void OnFrame()
    {
        if (updateRefresh) Refresh();
    }

    private void Refresh()
    {
        var screen = World.Screen;
        var r = screen.SafeArea;
        if (r == LastSafeArea) return;
        LastSafeArea = r;
        if (Panel == null) return;
        float w = screen.Width, h = screen.Height;
        Panel.AnchorMin = new Vector2(r.X / w, r.Y / h);
        Panel.AnchorMax = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
    }
}
