using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Opens a configured address in the system's browser (or mail program) when its button is clicked. An empty
/// address does nothing; the platform opens only http, https and mailto addresses and refuses the rest.
/// </summary>
public class OpenMyURLBehaviour : Component
{
    /// <summary>The address to open.</summary>
    public string appURL = "";

    /// <summary>Its own button, found at creation.</summary>
    public Button? button { get; private set; }

    protected override void OnCreated() => button = GetComponent<Button>();

    protected override void OnFirstFrame()
    {
        if (button != null) button.OnClick.AddListener(OpenURL);
    }

    protected override void OnDestroyed()
    {
        if (button != null) button.OnClick.RemoveListener(OpenURL);
    }

    public void OpenURL()
    {
        if (string.IsNullOrEmpty(appURL)) return;
        World.Addresses.Open(appURL);
    }
}
