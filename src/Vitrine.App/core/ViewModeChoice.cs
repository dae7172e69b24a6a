using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// On a menu button that opens the view scene: stores whether the visitor chose AR or the 3D view, for the
/// view scene's switcher to start in (see <see cref="ARSwitcherStartMode"/>). Sits beside the button's
/// <see cref="SceneLoader_Aux"/>, which does the scene change.
/// </summary>
public class ViewModeChoice : Component
{
    /// <summary>Int preference: 1 to open the view scene in AR, 0 in the 3D view; consumed by the view scene.</summary>
    public const string key_ViewInAR = "ViewInAR";

    /// <summary>Open the view in AR (true) or in the 3D view (false).</summary>
    public bool inAR = true;

    private Button? _button;

    protected override void OnCreated() => _button = GetComponent<Button>();

    protected override void OnFirstFrame()
    {
        if (_button != null) _button.OnClick.AddListener(Store);
    }

    public void Store() => World.Preferences.SetInt(key_ViewInAR, inAR ? 1 : 0);
}
