namespace Vitrine.Engine.UI;

/// <summary>
/// A bar that fills from the left as <see cref="Value"/> goes from 0 to 1: it stretches <see cref="Fill"/> (a
/// rectangle inside the bar's own, usually an image) over that share of the bar's width. Setting the same value
/// again does nothing, so a caller can set it every frame.
/// </summary>
public sealed class ProgressBar : Component
{
    private float _value = -1f;

    /// <summary>The rectangle that shows the filled share; its anchors are set by the bar.</summary>
    public ScreenRect? Fill { get; set; }

    /// <summary>The filled share, 0 to 1.</summary>
    [NotSetting]
    public float Value
    {
        get => MathF.Max(0f, _value);
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == _value) return;
            _value = v;
            if (Fill == null) return;
            Fill.AnchorMin = new System.Numerics.Vector2(0f, 0f);
            Fill.AnchorMax = new System.Numerics.Vector2(v, 1f);
            Fill.SizeDelta = System.Numerics.Vector2.Zero;
            Fill.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
    }

    protected override void OnFirstFrame()
    {
        if (_value < 0f) Value = 0f;
    }
}
