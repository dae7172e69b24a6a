using Vitrine.AssetGen.Painting;

namespace Vitrine.AssetGen.Panoramas;

/// <summary>
/// Two 360-degree pictures, equirectangular (4096 x 2048: longitude across, latitude down, the seam at the back),
/// JPEG at quality 85: resources/generated/panoramas/Lakeside.jpg (mountains over a lake under a cloudy sky) and
/// Hall.jpg (a round exhibition hall with framed paintings, columns and a tiled floor).
/// </summary>
public sealed class PanoramasGenerator : IAssetGenerator
{
    private const int Width = 4096;
    private const int Height = 2048;

    public string Name => "panoramas";

    public void Generate(GeneratorOutput output)
    {
        output.WriteAllBytes("assets/resources/generated/panoramas/Lakeside.jpg", Lakeside());
        output.WriteAllBytes("assets/resources/generated/panoramas/Hall.jpg", Hall());
    }

    private static byte[] Lakeside()
    {
        using var p = new Picture(Width, Height);
        var clouds = new Noise(201, 64);
        var ridge = new Noise(202, 32);
        p.Pixels((x, y) =>
        {
            float u = x / (float)Width;                 // longitude, 0..1 around
            float lat = 0.5f - (y + 0.5f) / Height;     // +0.5 straight up, -0.5 straight down
            float far = 0.05f + 0.07f * ridge.Fractal(u * 32, 1.5f, 4);
            float near = 0.015f + 0.045f * ridge.Fractal(u * 32 + 7.3f, 9.1f, 3);
            float h = MathF.Abs(lat);
            bool below = lat < 0;
            uint c;
            if (!below || h < 0.004f)
            {
                c = SkyOrLand(u, h, far, near, clouds);
            }
            else
            {
                // The lake mirrors what stands above it, darker and a little rippled; the shore near the viewer is pebbles.
                float ripple = 0.004f * MathF.Sin(h * 900f + clouds.At(u * 64, h * 40) * 6f);
                c = Rgb.Scale(SkyOrLand(u, h + ripple, far, near, clouds), 0.62f);
                c = Rgb.Mix(c, 0x1E3A4Au, MathF.Min(1, h * 3));
                if (h > 0.32f) c = Rgb.Mix(0x8C8273u, 0x5E574Du, clouds.At(u * 64 * 4, h * 300));
            }
            return c;
        });
        return p.Jpeg(85);
    }

    private static uint SkyOrLand(float u, float h, float far, float near, Noise clouds)
    {
        if (h < near) return Rgb.Mix(0x2F5523u, 0x3E6B2Cu, clouds.At(u * 64 * 8, h * 400));
        if (h < far) return Rgb.Mix(0x6A7F96u, 0x8FA3B8u, (h - near) / MathF.Max(0.001f, far - near) + 0.2f * clouds.At(u * 64 * 2, h * 60));
        uint sky = Rgb.Mix(0xD7E8F4u, 0x3F7CC0u, MathF.Min(1, (h - far) * 2.2f));
        float cl = clouds.Fractal(u * 64 / 8, h * 12, 4);
        if (cl > 0.55f && h < 0.35f) sky = Rgb.Mix(sky, 0xFFFFFFu, (cl - 0.55f) * 3.5f);
        return sky;
    }

    private static byte[] Hall()
    {
        using var p = new Picture(Width, Height);
        const float radius = 6f, eye = 1.6f, ceiling = 2.6f;
        var grit = new Noise(211, 64);
        p.Pixels((x, y) =>
        {
            float lon = (x + 0.5f) / Width * MathF.Tau;
            float lat = (0.5f - (y + 0.5f) / Height) * MathF.PI;
            float height = radius * MathF.Tan(lat);   // where this ray meets the round wall, above the eye
            if (height > ceiling)
            {
                float d = ceiling / MathF.Tan(lat);
                float ring = d / radius;
                return Rgb.Scale(0xF1EEE8u, 0.82f + 0.18f * ring);
            }
            if (height < -eye)
            {
                // Floor tiles, half a metre square, in two stones.
                float d = eye / MathF.Tan(-lat);
                float fx = d * MathF.Sin(lon), fz = d * MathF.Cos(lon);
                bool dark = ((int)MathF.Floor(fx * 2) + (int)MathF.Floor(fz * 2)) % 2 == 0;
                uint tile = dark ? 0x6B5E52u : 0xC9BFAEu;
                return Rgb.Scale(tile, 0.9f + 0.1f * grit.At(fx * 8 + 100, fz * 8 + 100));
            }
            float wallY = height + eye;                 // metres above the floor
            float arc = lon / MathF.Tau * 16;           // 16 bays around the hall
            float inBay = arc - MathF.Floor(arc);
            int bay = (int)MathF.Floor(arc);
            if (inBay < 0.08f || inBay > 0.92f) return Rgb.Scale(0xE6E0D4u, 0.85f + 0.15f * MathF.Sin(inBay * MathF.PI * 6)); // columns
            if (wallY < 0.15f) return 0x4A3B2Eu;         // skirting
            if (bay % 2 == 0 && wallY > 0.9f && wallY < 2.1f && inBay > 0.22f && inBay < 0.78f)
            {
                bool frame = wallY < 0.96f || wallY > 2.04f || inBay < 0.26f || inBay > 0.74f;
                if (frame) return 0xB08A3Eu;
                return Painting(bay, (inBay - 0.26f) / 0.48f, (wallY - 0.96f) / 1.08f);
            }
            return Rgb.Scale(0x8E3B3Bu, 0.9f + 0.1f * grit.At(lon * 40, wallY * 20));
        });
        return p.Jpeg(85);
    }

    /// <summary>A simple painting per bay: a landscape, a portrait-like oval, stripes, a still life of circles.</summary>
    private static uint Painting(int bay, float u, float v) => (bay / 2 % 4) switch
    {
        0 => v < 0.4f ? Rgb.Mix(0x3E6B2Cu, 0x2F5523u, v * 2) : Rgb.Mix(0xE8C38Au, 0x7FA8D0u, (v - 0.4f) * 1.8f),
        1 => ((u - 0.5f) * (u - 0.5f) / 0.09f + (v - 0.55f) * (v - 0.55f) / 0.16f) < 1 ? 0xD9B08Cu : 0x2C2A3Au,
        2 => ((int)(u * 7) % 2 == 0) ? 0x1F3A5Fu : 0xE2B552u,
        _ => ((u - 0.35f) * (u - 0.35f) + (v - 0.4f) * (v - 0.4f) < 0.04f) ? 0xC0392Bu
           : ((u - 0.65f) * (u - 0.65f) + (v - 0.45f) * (v - 0.45f) < 0.03f) ? 0xF2C14Eu : 0x3A4A3Au,
    };
}
