using System.Numerics;

namespace Vitrine.Engine.UI;

public enum TweenProperty
{
    /// <summary>An offset from where the target was when the state began (its anchored position for interface objects).</summary>
    Position,
    /// <summary>The local scale.</summary>
    Scale,
    /// <summary>The alpha of the target's canvas group, or else of its graphic's colour; <c>x</c> of From and To.</summary>
    Alpha,
    /// <summary>The number of the target's first <see cref="IAnimatedValue"/> component; <c>x</c> of From and To.</summary>
    Value,
}

public enum TweenWrap
{
    /// <summary>From to To once, then it stays at To.</summary>
    Once,
    /// <summary>From to To, again and again.</summary>
    Loop,
    /// <summary>From to To and back, again and again.</summary>
    PingPong,
}

/// <summary>One simple effect of an animator state: a property of a target moving from one value to another.</summary>
[Serializable]
public sealed class AnimatorTween
{
    /// <summary>The object moved; the animator's own object when unset.</summary>
    public SceneObject? Target { get; set; }

    public TweenProperty Property { get; set; } = TweenProperty.Scale;
    public Vector3 From { get; set; }
    public Vector3 To { get; set; } = Vector3.One;

    /// <summary>Seconds from From to To.</summary>
    public float Duration { get; set; } = 1f;

    public TweenWrap Wrap { get; set; } = TweenWrap.PingPong;

    /// <summary>The 0..1 progress after <paramref name="seconds"/> in the state.</summary>
    internal float Progress(float seconds)
    {
        if (Duration <= 0f) return 1f;
        float t = seconds / Duration;
        return Wrap switch
        {
            TweenWrap.Once => MathF.Min(t, 1f),
            TweenWrap.Loop => t - MathF.Floor(t),
            _ => 1f - MathF.Abs(t % 2f - 1f),
        };
    }
}
