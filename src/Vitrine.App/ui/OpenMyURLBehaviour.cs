using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// Opens a configured address in the system's browser (or mail program) when its button is clicked. An empty
/// address does nothing; the platform opens only http, https and mailto addresses and refuses the rest.
/// With <see cref="note"/> set, a short line says what became of the click ("Opening…", "No browser found")
/// for a few seconds. With <see cref="placeholder"/> the address only stands in until the real one is known:
/// it is shown as not set yet and never opened.
/// </summary>
public class OpenMyURLBehaviour : Component
{
    /// <summary>The address to open.</summary>
    public string appURL = "";

    /// <summary>The address stands in for one not known yet: shown as such, and a click opens nothing. Off by default.</summary>
    public bool placeholder;

    /// <summary>Shows the address (without "https://"), or that it is not set yet; optional.</summary>
    public Label? addressLabel;

    /// <summary>The note after a click; optional. Hidden until then, and again <see cref="noteSeconds"/> later.</summary>
    public Label? note;

    public float noteSeconds = 3f;
    public string openingText = "Opening…";
    public string noBrowserText = "No browser found";
    public string notSetText = "The website's address is not set yet";
    public string refusedText = "This address cannot be opened";

    /// <summary>Its own button, found at creation.</summary>
    public Button? button { get; private set; }

    private float _noteLeft;

    protected override void OnCreated()
    {
        button = GetComponent<Button>();
        if (addressLabel != null) addressLabel.Text = placeholder ? "Address to come" : Shown(appURL);
        note?.SceneObject.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        if (button != null) button.OnClick.AddListener(OpenURL);
    }

    protected override void OnDestroyed()
    {
        if (button != null) button.OnClick.RemoveListener(OpenURL);
    }

    protected override void OnFrame()
    {
        if (_noteLeft <= 0f) return;
        _noteLeft -= World.Time.DeltaTime;
        if (_noteLeft <= 0f) note?.SceneObject.SetActive(false);
    }

    public void OpenURL()
    {
        if (string.IsNullOrEmpty(appURL)) return;
        if (placeholder)
        {
            World.Log.Info($"The website button's address ({appURL}) is a placeholder: nothing is opened");
            Say(notSetText);
            return;
        }
        var result = World.Addresses.Try(appURL);
        Say(result switch
        {
            AddressOpenResult.Handed => openingText,
            AddressOpenResult.Refused => refusedText,
            _ => noBrowserText,
        });
    }

    private void Say(string text)
    {
        if (note == null) return;
        note.Text = text;
        note.SceneObject.SetActive(true);
        _noteLeft = noteSeconds;
    }

    // "https://www.example.org/" reads "www.example.org"; other addresses as they are.
    private static string Shown(string address)
    {
        var s = address;
        if (s.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) s = s[8..];
        else if (s.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) s = s[7..];
        else if (s.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) s = s[7..];
        return s.TrimEnd('/');
    }
}
