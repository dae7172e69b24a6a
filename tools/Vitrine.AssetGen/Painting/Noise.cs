namespace Vitrine.AssetGen.Painting;

/// <summary>Smooth value noise that tiles with a given period, for grain, weave and clouds.</summary>
public sealed class Noise
{
    private readonly float[] _values;
    private readonly int _period;

    public Noise(uint seed, int period)
    {
        _period = period;
        var rng = new Rng(seed);
        _values = new float[period * period];
        for (int i = 0; i < _values.Length; i++) _values[i] = rng.Next();
    }

    /// <summary>Noise at (x, y) in lattice units, in [0, 1), repeating every period.</summary>
    public float At(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = V(x0, y0), b = V(x0 + 1, y0), c = V(x0, y0 + 1), d = V(x0 + 1, y0 + 1);
        return (a + (b - a) * fx) + ((c + (d - c) * fx) - (a + (b - a) * fx)) * fy;
    }

    /// <summary>A few octaves added, for a richer texture; still tiles when the period is a power of two.</summary>
    public float Fractal(float x, float y, int octaves)
    {
        float sum = 0, amp = 0.5f, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += At(x, y) * amp;
            total += amp;
            x *= 2; y *= 2; amp *= 0.5f;
        }
        return sum / total;
    }

    private float V(int x, int y)
    {
        x %= _period; if (x < 0) x += _period;
        y %= _period; if (y < 0) y += _period;
        return _values[y * _period + x];
    }
}

public static class Rgb
{
    public static uint Mix(uint a, uint b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        uint C(int shift) => (uint)MathF.Round(((a >> shift) & 0xFF) * (1 - t) + ((b >> shift) & 0xFF) * t);
        return (C(16) << 16) | (C(8) << 8) | C(0);
    }

    public static uint Scale(uint a, float f)
    {
        uint C(int shift) => (uint)Math.Clamp(MathF.Round(((a >> shift) & 0xFF) * f), 0, 255);
        return (C(16) << 16) | (C(8) << 8) | C(0);
    }
}
