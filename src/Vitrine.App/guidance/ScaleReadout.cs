using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App;

/// <summary>
/// A small label that shows the placed exhibit's scale as a percentage of life size while two fingers change it,
/// and fades out a moment after the fingers lift. It watches the scale of the model of the first
/// <see cref="Handler3DTouch"/> in the loaded scenes, so it needs no wiring into the content scenes.
/// </summary>
public class ScaleReadout : Component
{
    public Label? label;

    /// <summary>Seconds the readout stays fully shown after the fingers lift.</summary>
    public float holdTime = 0.8f;

    /// <summary>Seconds of the fade-out that follows.</summary>
    public float fadeTime = 0.4f;

    // The texts are made once per percentage and language: the readout changes every frame of a pinch.
    private readonly string?[] texts = new string?[101];
    private string textsLanguage = "";
    private CanvasGroup? group;
    private Handler3DTouch? handler;
    private float lastScale = float.NaN;
    private bool shown;
    private float sinceLift;

    /// <summary>The text shown for a scale, 1 being life size.</summary>
    public string TextFor(float scale)
    {
        int percent = (int)MathF.Round(Math.Clamp(scale, 0f, 1f) * 100f);
        var languages = Languages.Of(World);
        if (textsLanguage != languages.Current)
        {
            Array.Clear(texts);
            textsLanguage = languages.Current;
        }
        return texts[percent] ??= languages.Format("scale.readout", percent) ?? percent + " % of life size";
    }

    protected override void OnCreated()
    {
        group = GetComponent<CanvasGroup>();
        Show(0f);
    }

    // After the per-frame steps, so it shows the scale the handler set in this frame.
    protected override void OnAfterFrame()
    {
        if (handler == null) handler = World.FindFirst<Handler3DTouch>();
        var model = handler != null ? handler.GetHandlerParent() : null;
        if (model == null)
        {
            lastScale = float.NaN;
            if (shown) Hide();
            return;
        }

        float scale = model.LocalScale.X;
        bool twoFingers = World.Input.TouchCount >= 2;
        bool changed = !float.IsNaN(lastScale) && scale != lastScale;
        lastScale = scale;
        if (twoFingers && changed)
        {
            if (label != null) label.Text = TextFor(scale);
            shown = true;
        }
        if (!shown) return;
        if (twoFingers)
        {
            sinceLift = 0f;
            Show(1f);
            return;
        }
        sinceLift += World.Time.DeltaTime;
        float fade = fadeTime > 0f ? (sinceLift - holdTime) / fadeTime : (sinceLift >= holdTime ? 1f : 0f);
        if (fade >= 1f) Hide();
        else Show(fade <= 0f ? 1f : 1f - fade);
    }

    private void Hide()
    {
        shown = false;
        sinceLift = 0f;
        Show(0f);
    }

    private void Show(float alpha)
    {
        if (group != null) group.Alpha = alpha;
    }
}
