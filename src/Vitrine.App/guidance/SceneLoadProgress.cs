using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// On a loading panel: once a scene load has taken more than <see cref="showAfter"/> seconds, shows
/// <see cref="barArea"/> with a bar that follows the load's progress (the engine's scene loads report it while
/// they prepare; see the scene manager's preparation); a quick load never shows it. Hidden again when no load
/// is pending.
/// </summary>
public class SceneLoadProgress : Component
{
    public float showAfter = 0.3f;

    /// <summary>What is shown while a load takes long: the bar, and whatever goes with it.</summary>
    public SceneObject? barArea;

    public ProgressBar? bar;

    private SceneOperation? _load;
    private double _since;

    protected override void OnFirstFrame() => barArea?.SetActive(false);

    protected override void OnFrame()
    {
        var load = World.Scenes.FirstPendingLoad;
        if (!ReferenceEquals(load, _load))
        {
            _load = load;
            _since = World.Time.TimeAsDouble;
            if (barArea != null && barArea.ActiveSelf) barArea.SetActive(false);
        }
        if (load == null) return;
        if (World.Time.TimeAsDouble - _since < showAfter) return;
        if (barArea != null && !barArea.ActiveSelf) barArea.SetActive(true);
        if (bar != null) bar.Value = load.Progress;
    }
}
