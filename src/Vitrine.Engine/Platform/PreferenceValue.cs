/*
 * Pairs a preference's value with the kind it was written as, so the store can check Kind before
 * reading the matching field and fall back to the caller's default on a mismatch.
 */
namespace Vitrine.Engine;

/// <summary>The type a preference was stored with.</summary>
public enum PreferenceKind { Int, Float, String }

/// <summary>One stored preference: its type and value, without boxing.</summary>
internal readonly struct PreferenceValue
{
    /// <summary>
    /// Private, so that outside default(PreferenceValue), which reads as Int 0, the Of overloads
    /// keep Kind and the filled field in step.
    /// </summary>
    private PreferenceValue(PreferenceKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public PreferenceKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);

    /// <summary>
    /// The arms share no common type, so each converts straight to object: 3 boxes as an int, not a
    /// float.
    /// </summary>
    public object Boxed() => Kind switch
    {
        PreferenceKind.Int => Int,
        PreferenceKind.Float => Float,
        _ => String!,
    };
}
