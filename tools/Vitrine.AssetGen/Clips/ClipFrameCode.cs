namespace Vitrine.AssetGen.Clips;

/// <summary>
/// The machine-readable frame number drawn along the bottom of every clip frame: a row of
/// <see cref="Blocks"/> equal blocks, white for 1 and black for 0. The first two blocks are always white then
/// black and the last two black then white, so a reader can tell a frame code from a frame without one. The
/// twelve blocks between them hold the frame number, most significant bit first. The blocks are large (a
/// sixteenth of the width, a tenth of the height), so the code survives compression and downscaling to a
/// thumbnail.
/// </summary>
public static class ClipFrameCode
{
    public const int Blocks = 16;
    public const int DataBits = 12;
    public const float BandTop = 0.9f;

    /// <summary>Largest frame number the code can hold.</summary>
    public const int MaxFrame = (1 << DataBits) - 1;

    /// <summary>Whether block <paramref name="block"/> is white in the code of <paramref name="frame"/>.</summary>
    public static bool IsWhite(int frame, int block) => block switch
    {
        0 => true,
        1 => false,
        Blocks - 2 => false,
        Blocks - 1 => true,
        _ => ((frame >> (DataBits - 1 - (block - 2))) & 1) == 1,
    };

    /// <summary>
    /// Reads the frame number from RGBA pixels (rows from the top, <paramref name="stride"/> bytes a row), or
    /// -1 when the markers are not there. Each block is judged by the mean brightness of its middle half.
    /// </summary>
    public static int Read(ReadOnlySpan<byte> rgba, int width, int height, int stride)
    {
        int y0 = (int)(height * (BandTop + 0.025f)), y1 = (int)(height * (1 - 0.025f));
        int frame = 0;
        for (int block = 0; block < Blocks; block++)
        {
            int x0 = (int)(width * (block + 0.25f) / Blocks), x1 = (int)(width * (block + 0.75f) / Blocks);
            long sum = 0, count = 0;
            for (int y = y0; y < Math.Max(y1, y0 + 1); y++)
                for (int x = x0; x < Math.Max(x1, x0 + 1); x++)
                {
                    int i = y * stride + x * 4;
                    sum += rgba[i] + rgba[i + 1] + rgba[i + 2];
                    count += 3;
                }
            bool white = sum > 128 * count;
            if (block < 2 || block >= Blocks - 2)
            {
                if (white != IsWhite(0, block)) return -1;
            }
            else frame = (frame << 1) | (white ? 1 : 0);
        }
        return frame;
    }
}
