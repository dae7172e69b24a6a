using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// A set of panels of which one is shown at a time (the areas of an exhibit's menu), with an optional button
/// group whose member i stands for area i and is highlighted with it.
/// </summary>
public class SubareasController : Component
{
    /// <summary>The area shown before the first frame.</summary>
    public int initialArea;

    /// <summary>One panel per area.</summary>
    public CanvasGroupFader[] areaFaders = [];

    public ButtonGroup? buttonGroup;

    /// <summary>Panels faded out on every area change.</summary>
    public CanvasGroupFader[] fadersToFadeOut = [];

    /// <summary>The area shown now; -1 before the first frame.</summary>
    public int currentIndex { get; private set; } = -1;

    protected override void OnFirstFrame()
    {
        currentIndex = -1;
        SetArea(initialArea);
    }

    /// <summary>
    /// Shows the area at <paramref name="index"/>, clamped to the panels there are. The same index as the one
    /// stored does nothing; the test is made before clamping, so an index past the end, stored as the last, does
    /// the whole change again.
    /// </summary>
    public void SetArea(int index)
    {
        if (index == currentIndex) return;
        int last = areaFaders.Length - 1;
        // Below 0 gives 0, above the last gives the last: with no panels, 0 or more gives -1.
        int clamped = index < 0 ? 0 : index > last ? last : index;
        if (clamped >= 0 && buttonGroup != null) buttonGroup.OnElementClick(clamped);
        for (int i = 0; i < areaFaders.Length; i++) areaFaders[i]?.DoFade(i == clamped, false);
        for (int i = 0; i < fadersToFadeOut.Length; i++) fadersToFadeOut[i]?.DoFadeOut(false);
        currentIndex = clamped;
    }
}
