/*
 * Paints procedural surface pictures and hands them out by name as PNG bytes. A call to Png looks
 * up a Lazy entry, whose first read runs the painter, and later reads return the same array. All
 * painters but the railing compute a colour per pixel through Picture.Pixels, which runs rows in
 * parallel, so their functions only read what they capture and any random values are drawn
 * beforehand. Fixed seeds give each picture its own repeatable variation.
 */
using SkiaSharp;
using Vitrine.AssetGen.Painting;

namespace Vitrine.AssetGen.Textures;

/// <summary>
/// The material pictures (PNG, tiling unless said otherwise), painted once per run and shared: the texture files
/// under resources/generated/textures/ and the images embedded in the models are the same bytes.
/// </summary>
public static class TextureLibrary
{
    /// <summary>
    /// The patterns step by 8, 64 or 128 pixels, which divide 512 exactly, so they meet at the
    /// tile's edges. The brick and roof tone tables also rely on this size: at 1024, y / 64 would
    /// reach 15 and index past their ends.
    /// </summary>
    private const int Size = 512;

    /// <summary>
    /// Building this table paints nothing. Lazy's default mode lets one thread run a painter while
    /// others wait for its result, and an exception from a painter is kept and thrown again on
    /// later reads.
    /// </summary>
    private static readonly Dictionary<string, Lazy<byte[]>> Pictures = new()
    {
        ["wood_floor"] = new(WoodFloor),
        ["wood"] = new(() => Wood(0xA0703Fu, 0x6E4526u, 11)),
        ["wood_dark"] = new(() => Wood(0x5C3A22u, 0x3A2414u, 12)),
        ["fabric"] = new(() => Fabric(0x3F6E7Au, 21)),
        ["fabric_bag"] = new(FabricBag),
        ["leather"] = new(Leather),
        ["brick"] = new(Brick),
        ["roof_tiles"] = new(RoofTiles),
        ["paper"] = new(Paper),
        ["plaster"] = new(Plaster),
        ["rug"] = new(Rug),
        ["window"] = new(Window),
        ["asphalt"] = new(Asphalt),
        ["paving"] = new(Paving),
        ["grass"] = new(Grass),
        ["railing"] = new(Railing),
    };

    /// <summary>
    /// Reads the keys only, so listing the names does not paint anything.
    /// </summary>
    public static IEnumerable<string> Names => Pictures.Keys;

    /// <summary>
    /// An unknown name throws KeyNotFoundException. Callers share one array per name, so they must
    /// not change its contents.
    /// </summary>
    public static byte[] Png(string name) => Pictures[name].Value;

    /// <summary>Floorboards: four planks across, staggered joints, a grain along the boards.</summary>
    private static byte[] WoodFloor()
    {
        using var p = new Picture(Size, Size);
        var grain = new Noise(3, 64);
        var rng = new Rng(5);
        var tone = new float[4 * 4];
        // Tones are drawn here, in a fixed order, because Rng changes its state on each call.
        // Calling it inside the parallel pixel function would make the result depend on thread
        // timing.
        for (int i = 0; i < tone.Length; i++) tone[i] = rng.Range(0.82f, 1.1f);
        p.Pixels((x, y) =>
        {
            int plank = x * 4 / Size;
            // Shifts each plank's joints: planks 0 to 3 get offsets 0, 170, 341 and 0. For x =
            // 200, y = 400, the plank is 1, along is (400 + 170) % 512 = 58, the piece is 0 and
            // the tone is entry 4.
            int offset = plank * Size / 3 % Size;
            int along = (y + offset) % Size;
            int piece = along * 2 / Size;
            float t = tone[plank * 4 + piece];
            float g = grain.At(x * 64f / Size * 4, y * 64f / Size * 0.25f) * 0.6f + grain.Fractal(x * 16f / Size, y * 8f / Size, 3) * 0.4f;
            uint c = Rgb.Scale(Rgb.Mix(0xB58556u, 0x7D5331u, g), t);
            // Darkens the first 2 pixels of each 128-pixel plank and of each 256-pixel board
            // length. It tests along rather than y, so the joints move with the plank's offset.
            bool seam = x % (Size / 4) < 2 || along % (Size / 2) < 2;
            return seam ? Rgb.Scale(c, 0.55f) : c;
        });
        return p.Png();
    }

    private static byte[] Wood(uint light, uint dark, uint seed)
    {
        using var p = new Picture(Size, Size);
        var n = new Noise(seed, 32);
        p.Pixels((x, y) =>
        {
            // The noise coordinate moves eight times faster down than across, which stretches the
            // rings sideways. Multiplying by 12 and keeping only the fraction turns a smooth field
            // into repeated bands.
            float ring = n.Fractal(x * 32f / Size * 0.5f, y * 32f / Size * 4f, 3) * 12f;
            float f = ring - MathF.Floor(ring);
            // Cubing keeps most of a band light and darkens it sharply near its end: a fraction of
            // 0.5 contributes 0.1, while 0.9 contributes about 0.58. The fraction then drops to 0,
            // which gives the ring a crisp edge.
            return Rgb.Mix(light, dark, MathF.Pow(f, 3) * 0.8f + n.At(x * 32f / Size * 8, y * 32f / Size) * 0.2f);
        });
        return p.Png();
    }

    /// <summary>A plain weave: threads over and under in both directions, slightly uneven.</summary>
    private static byte[] Fabric(uint colour, uint seed)
    {
        using var p = new Picture(Size, Size);
        var n = new Noise(seed, 64);
        p.Pixels((x, y) =>
        {
            const int thread = 8;
            // Cells of 8 pixels alternate like a chessboard, and the visible thread is shaded
            // across x in one kind and across y in the other. At (12, 3) the cell sum is 1, so y
            // is used: 3 / 8 gives a shade of about 0.98. The shade is 0.78 at a thread's edge and
            // 1 at its middle.
            bool over = ((x / thread) + (y / thread)) % 2 == 0;
            float across = over ? (x % thread) / (float)thread : (y % thread) / (float)thread;
            float shade = 0.78f + 0.22f * MathF.Sin(across * MathF.PI);
            float fleck = 0.92f + 0.16f * n.At(x * 64f / Size, y * 64f / Size);
            return Rgb.Scale(colour, shade * fleck);
        });
        return p.Png();
    }

    /// <summary>The toiletry bag's quilted fabric: diamonds stitched over a dusty rose weave.</summary>
    private static byte[] FabricBag()
    {
        using var p = new Picture(Size, Size);
        var n = new Noise(31, 64);
        p.Pixels((x, y) =>
        {
            // The two diagonals serve as axes. C#'s remainder keeps the sign of x - y, hence the
            // added 128: at (0, 5), -5 becomes 123 and not a negative position, which would break
            // the stitch test.
            float u = (x + y) % 128 / 128f, v = ((x - y) % 128 + 128) % 128 / 128f;
            // Zero along the stitch lines and 1 in the middle of a diamond, so the cloth looks
            // raised between the seams.
            float puff = MathF.Sin(u * MathF.PI) * MathF.Sin(v * MathF.PI);
            bool stitch = (x + y) % 128 < 3 || ((x - y) % 128 + 128) % 128 < 3;
            uint c = Rgb.Scale(0xC98A8Fu, 0.75f + 0.3f * puff + 0.05f * n.At(x * 64f / Size, y * 64f / Size));
            return stitch ? 0xF2E6D8u : c;
        });
        return p.Png();
    }

    private static byte[] Leather()
    {
        using var p = new Picture(Size, Size);
        var n = new Noise(41, 128);
        p.Pixels((x, y) =>
        {
            // Two scales of noise: this one moves one unit every 4 pixels for the fine surface,
            // and the broad one every 64 pixels for the colour. Squaring pebble below lowers
            // middling values, so 0.5 adds only about 0.09 of brightness.
            float pebble = n.At(x * 128f / Size, y * 128f / Size);
            float broad = n.Fractal(x * 8f / Size, y * 8f / Size, 3);
            return Rgb.Scale(Rgb.Mix(0x8A4F2Au, 0x5E3219u, broad), 0.8f + 0.35f * MathF.Pow(pebble, 2));
        });
        return p.Png();
    }

    /// <summary>Stretcher bond: 8 courses of bricks with grey mortar; a 512-pixel tile is 0.5 m of wall.</summary>
    private static byte[] Brick()
    {
        using var p = new Picture(Size, Size);
        var n = new Noise(51, 64);
        var rng = new Rng(52);
        var tone = new float[8 * 4];
        for (int i = 0; i < tone.Length; i++) tone[i] = rng.Range(0.78f, 1.08f);
        p.Pixels((x, y) =>
        {
            int course = y / 64;
            // Odd courses move by 64 pixels, half a brick, and wrap. In course 1, x = 470 and x =
            // 10 become 22 and 74, both in brick 0, so a brick cut by the tile's edge has one tone
            // on both sides.
            int shifted = (x + (course % 2) * 64) % Size;
            bool mortar = y % 64 < 6 || shifted % 128 < 6;
            float grit = 0.9f + 0.2f * n.At(x * 64f / Size, y * 64f / Size);
            if (mortar) return Rgb.Scale(0xB8B2A6u, grit);
            return Rgb.Scale(0xA4472Fu, tone[course * 4 + shifted / 128] * grit);
        });
        return p.Png();
    }

    /// <summary>Overlapping clay tiles: rows of rounded tile ends, each row's shadow under the next.</summary>
    private static byte[] RoofTiles()
    {
        using var p = new Picture(Size, Size);
        var n = new Noise(61, 64);
        var rng = new Rng(62);
        var tone = new float[8 * 8];
        for (int i = 0; i < tone.Length; i++) tone[i] = rng.Range(0.85f, 1.1f);
        p.Pixels((x, y) =>
        {
            int row = y / 64;
            // Odd rows shift by half a tile. The column wraps at the picture's edge, so the two
            // halves of a split tile share a tone.
            int col = ((x + (row % 2) * 32) % Size) / 64;
            float cx = ((x + (row % 2) * 32) % 64) / 64f - 0.5f;
            float ry = (y % 64) / 64f;
            // The rounded end: clay reaches 0.85 of the row's height at a tile's middle (cx = 0)
            // but only 0.5 at its sides (cx = ±0.5). Whatever lies lower in the row is painted as
            // shadow.
            float edge = 0.85f - 0.35f * cx * cx * 4;
            if (ry > edge) return Rgb.Scale(0x5A2A1Au, 0.8f);
            float shade = 0.7f + 0.3f * (1 - MathF.Abs(cx) * 2) * (0.6f + 0.4f * ry);
            return Rgb.Scale(0xB5532Eu, tone[row * 8 + col] * shade * (0.92f + 0.16f * n.At(x * 64f / Size, y * 64f / Size)));
        });
        return p.Png();
    }

    private static byte[] Paper()
    {
        using var p = new Picture(Size, Size);
        var n = new Noise(71, 128);
        // One noise unit covers 4 pixels here and 16 in the plaster, so paper gets a finer speckle
        // and plaster a broader mottling.
        p.Pixels((x, y) => Rgb.Scale(0xF1EBDDu, 0.95f + 0.05f * n.Fractal(x * 128f / Size, y * 128f / Size, 2)));
        return p.Png();
    }

    private static byte[] Plaster()
    {
        using var p = new Picture(Size, Size);
        var n = new Noise(81, 32);
        p.Pixels((x, y) => Rgb.Scale(0xEAE4D8u, 0.94f + 0.06f * n.Fractal(x * 32f / Size, y * 32f / Size, 4)));
        return p.Png();
    }

    /// <summary>A rug, not tiling: a deep red field, a patterned border and a medallion, with a little wear.</summary>
    private static byte[] Rug()
    {
        using var p = new Picture(1024, 640);
        var n = new Noise(91, 64);
        p.Pixels((x, y) =>
        {
            float u = x / 1024f, v = y / 640f;
            // Distances in pixels to the nearest vertical and horizontal side. Because they mirror
            // about the centre, the border pattern is the same in all four corners. The smaller
            // one picks the band: edge below 14, pattern below 60, pale line below 70, then the
            // field.
            float du = MathF.Min(u, 1 - u) * 1024f, dv = MathF.Min(v, 1 - v) * 640f;
            float border = MathF.Min(du, dv);
            float wear = 0.9f + 0.12f * n.Fractal(u * 64, v * 40, 3);
            uint c;
            if (border < 14) c = 0x2E2A4Au;
            else if (border < 60) c = ((int)(du + dv) / 12 % 2 == 0) ? 0xD9B25Au : 0x2E2A4Au;
            else if (border < 70) c = 0xE8DCC0u;
            else
            {
                // The factor 1.6 is 1024 / 640, so both axes are measured in rug heights and the
                // diamonds are not stretched. Summing the absolute values makes each limit on r a
                // diamond: 0.3 reaches 192 pixels from the centre.
                float cx = (u - 0.5f) * 1.6f, cy = v - 0.5f;
                float r = MathF.Abs(cx) + MathF.Abs(cy);
                c = r < 0.18f ? 0xE8DCC0u : r < 0.24f ? 0x2E2A4Au : r < 0.3f ? 0xD9B25Au : 0x8E2430u;
                // Darker diamond lines around the medallion: one unit in every six is coloured,
                // and a unit is 16 pixels along an axis, so the lines repeat every 96 pixels.
                if (r >= 0.3f && (int)((MathF.Abs(cx) * 40) + (MathF.Abs(cy) * 40)) % 6 == 0) c = 0x74202Au;
            }
            return Rgb.Scale(c, wear);
        });
        return p.Png();
    }

    /// <summary>A window seen from inside, not tiling: white frame and mullions, sky, trees and a house across the street.</summary>
    private static byte[] Window()
    {
        using var p = new Picture(Size, Size);
        var n = new Noise(101, 32);
        // The view must be painted before any canvas shape, because Pixels overwrites the whole
        // bitmap.
        p.Pixels((x, y) =>
        {
            float v = y / (float)Size;
            uint sky = Rgb.Mix(0x8EC3ECu, 0xDCEEFAu, v * 1.3f);
            float cloud = n.Fractal(x * 8f / Size, y * 16f / Size, 4);
            // Subtracting the threshold makes the blend start at 0, so clouds fade in without a
            // hard outline.
            if (cloud > 0.62f && v < 0.55f) sky = Rgb.Mix(sky, 0xFFFFFFu, (cloud - 0.62f) * 4);
            // The fixed second noise coordinate gives one height per column, so the hills form a
            // single skyline around 0.62 of the picture's height.
            float hill = 0.62f + 0.06f * MathF.Sin(x * 0.02f) + 0.05f * n.At(x * 16f / Size, 3);
            if (v > hill) sky = Rgb.Scale(Rgb.Mix(0x4E7A38u, 0x2F5523u, n.Fractal(x * 32f / Size, y * 32f / Size, 3)), 1f);
            return sky;
        });
        var c = p.Canvas;
        using var houseWall = Picture.Fill(0xD8C7A6u);
        using var houseRoof = Picture.Fill(0x9C4A2Eu);
        c.DrawRect(300, 300, 120, 90, houseWall);
        using (var roof = new SKPath())
        {
            roof.MoveTo(290, 302); roof.LineTo(360, 255); roof.LineTo(430, 302); roof.Close();
            c.DrawPath(roof, houseRoof);
        }
        using var frame = Picture.Fill(0xF4F2ECu);
        using var shadow = Picture.Fill(0x9A968Cu);
        // The frame comes after the house because it has to pass in front: the middle bar, from
        // 248 to 264, hides the tip of the roof at 255.
        c.DrawRect(0, 0, Size, 28, frame);
        c.DrawRect(0, Size - 40, Size, 40, frame);
        c.DrawRect(0, 0, 28, Size, frame);
        c.DrawRect(Size - 28, 0, 28, Size, frame);
        c.DrawRect(Size / 2 - 10, 0, 20, Size, frame);
        c.DrawRect(0, Size / 2 - 8, Size, 16, frame);
        // A 4-pixel strip from 468 to 472, directly above the bottom rail.
        c.DrawRect(28, Size - 44, Size - 56, 4, shadow);
        return p.Png();
    }

    private static byte[] Asphalt()
    {
        using var p = new Picture(Size, Size);
        var n = new Noise(111, 128);
        p.Pixels((x, y) => Rgb.Scale(0x4A4B4Eu, 0.8f + 0.35f * n.Fractal(x * 128f / Size, y * 128f / Size, 2)));
        return p.Png();
    }

    /// <summary>Square paving slabs, four across.</summary>
    private static byte[] Paving()
    {
        using var p = new Picture(Size, Size);
        var n = new Noise(121, 64);
        p.Pixels((x, y) =>
        {
            bool joint = x % 128 < 4 || y % 128 < 4;
            float grit = 0.88f + 0.2f * n.Fractal(x * 64f / Size, y * 64f / Size, 2);
            // Slabs whose column and row sum to an even number are 5% darker. With four slabs each
            // way, the alternation continues across the tile's edges.
            return joint ? 0x6F6A62u : Rgb.Scale(0xB9B2A5u, grit * (0.95f + 0.05f * ((x / 128 + y / 128) % 2)));
        });
        return p.Png();
    }

    private static byte[] Grass()
    {
        using var p = new Picture(Size, Size);
        var n = new Noise(131, 128);
        p.Pixels((x, y) => Rgb.Mix(0x5E8F3Au, 0x3B6626u, n.Fractal(x * 128f / Size, y * 128f / Size, 3)));
        return p.Png();
    }

    /// <summary>Iron railings with the gaps transparent, for a material whose alpha masks them out.</summary>
    private static byte[] Railing()
    {
        using var p = new Picture(256, 256);
        var c = p.Canvas;
        // Drawn on the canvas alone, since Pixels would set every alpha to 255 and close the gaps.
        c.Clear(SKColors.Transparent);
        using var iron = Picture.Fill(0x23262Au);
        c.DrawRect(0, 0, 256, 18, iron);
        c.DrawRect(0, 200, 256, 14, iron);
        for (int i = 0; i < 4; i++)
        {
            // Bars are 12 wide and 64 apart, the first starting at 26 and the last ending at 230.
            // The 26 pixels left at each side join into the same 52-pixel gap when the picture
            // repeats.
            c.DrawRect(i * 64 + 26, 0, 12, 256, iron);
            c.DrawCircle(i * 64 + 32, 10, 12, iron);
        }
        return p.Png();
    }
}
