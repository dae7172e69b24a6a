using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// A small readout of the handled content's scale as a share of life size while the visitor pinches ("40 %"),
/// saying so when the pinch holds the content at exactly life size ("Life size"). It fades out a moment after
/// the fingers lift. Texts are made once per percentage (and language), so pinching allocates nothing once they exist.
/// </summary>
public class ContentScaleLabel : Component
{
    public const string LifeSizeText = "Life size";

    /// <summary>The text that shows the scale.</summary>
    public Label? label;
    /// <summary>Faded in while pinching and out afterwards; the label's own group when unset.</summary>
    public CanvasGroup? group;
    /// <summary>Seconds the readout stays after the fingers lift, before it fades.</summary>
    public float holdTime = 0.8f;
    /// <summary>Seconds of the fade out.</summary>
    public float fadeTime = 0.3f;

    private Handler3DTouchBase? _handler;
    private float _shownFor;
    private int _shownPercent = int.MinValue;
    private readonly Dictionary<int, string> _texts = new();
    private string _textsLanguage = "";

    /// <summary>The text shown for the current scale.</summary>
    public string Text => label != null ? label.Text : "";

    protected override void OnCreated()
    {
        if (group == null) group = GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
        }
    }

    protected override void OnFirstFrame() => _handler = World.FindFirst<Handler3DTouchBase>();

    protected override void OnAfterFrame()
    {
        if (_handler == null || group == null) return;
        if (_handler.scaling && _handler.offset != null)
        {
            _shownFor = 0f;
            Show(_handler.isAtLifeSize ? 100 : (int)MathF.Round(_handler.offset.LocalScale.X * 100f), _handler.isAtLifeSize);
            group.Alpha = 1f;
            return;
        }
        if (group.Alpha <= 0f) return;
        _shownFor += World.Time.DeltaTime;
        float fading = _shownFor - holdTime;
        group.Alpha = fading <= 0f ? 1f : fadeTime > 0f ? Math.Clamp(1f - fading / fadeTime, 0f, 1f) : 0f;
    }

    private void Show(int percent, bool lifeSize)
    {
        // Life size gets its own key, apart from a plain 100 % (a scale that rounds to 100 without the snap).
        int key = lifeSize ? int.MaxValue : percent;
        var languages = Languages.Of(World);
        if (_textsLanguage != languages.Current)
        {
            _texts.Clear();
            _textsLanguage = languages.Current;
            _shownPercent = int.MinValue;
        }
        if (key == _shownPercent || label == null) return;
        _shownPercent = key;
        if (!_texts.TryGetValue(key, out var text))
        {
            text = lifeSize ? languages.Text("scale.lifeSize") ?? LifeSizeText : percent + " %";
            _texts[key] = text;
        }
        label.Text = text;
    }
}
