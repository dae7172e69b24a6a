using System.Runtime.CompilerServices;

namespace Vitrine.Engine;

/// <summary>
/// Walks a Huffman-coded scan's data for its DC values, which the decoder accumulates without a bound: a file
/// whose differences push a DC value outside what 8-bit samples can make still decodes, to a picture of noise,
/// with no word of it. DC differences are read and added up per component, AC coefficients only skipped by
/// their codes' run and size; restart markers reset the sums as they do in the decoder and byte stuffing is
/// read through. Linear in the scan's bytes, with no allocation past a few small arrays per scan.
/// Where the data is damaged in a way the decoder recovers from (a code in no table, data ending early, a
/// restart out of place) the walk goes on at the next restart the decoder would take up, or ends.
/// </summary>
internal static class JpegDcCheck
{
    // A DC value of 8-bit samples lies within what a difference of category 11 reaches from 0.
    private const int MinDc = -2048, MaxDc = 2047, MaxCategory = 11;

    /// <summary>The frame's size and its components' sampling factors.</summary>
    public readonly record struct Geometry(int Width, int Height, int[] H, int[] V, int FrameComponents);

    /// <summary>
    /// Checks the scan whose coded data starts <paramref name="data"/>. <paramref name="ac"/> null: a
    /// progressive scan of DC values alone, each shifted up by <paramref name="al"/>. The problem, or null;
    /// <paramref name="whole"/> says whether every block was read with nothing for the decoder to recover from.
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> data, Geometry frame, ReadOnlySpan<int> scanComponents,
        JpegHuffmanTable[] dc, JpegHuffmanTable[]? ac, int restartInterval, int al, out bool whole)
    {
        whole = false;
        int hMax = 1, vMax = 1;
        for (int c = 0; c < frame.FrameComponents; c++)
        {
            if (frame.H[c] is < 1 or > 4 || frame.V[c] is < 1 or > 4) return null; // the decoder refuses the frame
            hMax = Math.Max(hMax, frame.H[c]);
            vMax = Math.Max(vMax, frame.V[c]);
        }
        if (frame.Width <= 0 || frame.Height <= 0) return null;

        // The blocks of one MCU, in coding order, by their place in the scan.
        Span<int> blockOf = stackalloc int[10];
        int blocks = 0;
        long mcus;
        if (scanComponents.Length == 1)
        {
            // A scan of one component codes its blocks one by one, over the component's own extent.
            int c = scanComponents[0];
            mcus = DivUp((long)frame.Width * frame.H[c], 8L * hMax) * DivUp((long)frame.Height * frame.V[c], 8L * vMax);
            blockOf[blocks++] = 0;
        }
        else
        {
            mcus = DivUp(frame.Width, 8L * hMax) * DivUp(frame.Height, 8L * vMax);
            for (int s = 0; s < scanComponents.Length; s++)
            {
                int c = scanComponents[s];
                int n = frame.H[c] * frame.V[c];
                if (blocks + n > blockOf.Length) return null; // the decoder refuses the scan
                for (int b = 0; b < n; b++) blockOf[blocks++] = s;
            }
        }

        var bits = new Bits(data);
        int nextRestart = 0;
        bool idle = false; // the decoder has no data for this interval (a later restart marker is already waiting)
        bool recovered = false;
        long mcu = 0;
        while (mcu < mcus)
        {
            long intervalEnd = restartInterval > 0 ? Math.Min(mcus, mcu + restartInterval) : mcus;
            if (!idle)
            {
                var problem = WalkInterval(ref bits, intervalEnd - mcu, blockOf[..blocks], scanComponents, dc, ac, al, out idle);
                if (problem != null) return problem;
            }
            recovered |= idle;
            mcu = intervalEnd;
            if (mcu >= mcus) break;
            if (!Restart(ref bits, ref nextRestart, out idle, ref recovered)) { recovered = true; break; }
        }
        whole = !recovered;
        return null;
    }

    /// <summary>
    /// One restart interval's MCUs (the sums start at 0). <paramref name="stopped"/>: the data went wrong before
    /// its end, where the decoder would recover.
    /// </summary>
    // Optimised from the first call: it runs once a picture, over all its blocks, too seldom for tiering to reach it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static string? WalkInterval(ref Bits bits, long mcus, scoped ReadOnlySpan<int> blockOf, scoped ReadOnlySpan<int> scanComponents,
        JpegHuffmanTable[] dc, JpegHuffmanTable[]? ac, int al, out bool stopped)
    {
        // The bits in locals, first bit highest: this loop runs for every block of the picture.
        ulong buffer = bits.Buffer;
        int count = bits.Count;
        Span<int> predictor = stackalloc int[4];
        stopped = false;
        for (long m = 0; m < mcus && !stopped; m++)
        {
            for (int b = 0; b < blockOf.Length; b++)
            {
                int s = blockOf[b];
                if (count < 32) bits.Refill(ref buffer, ref count);
                int entry = dc[s].Entry(buffer);
                if (entry < 0) { stopped = true; break; }
                int category = entry >> 8, taken = entry & JpegHuffmanTable.BitsMask;
                if (category > MaxCategory)
                    return $"has broken picture data: component {scanComponents[s]} has a DC difference of category {category}, larger than 8-bit samples allow";
                int diff = 0;
                if (category > 0)
                {
                    diff = (int)((buffer << (taken - category)) >> (64 - category));
                    if (diff < 1 << (category - 1)) diff -= (1 << category) - 1;
                }
                buffer <<= taken;
                count -= taken;
                if (count < 0) { stopped = true; break; } // the decoder read zeros past the data's end
                predictor[s] += diff;
                long value = (long)predictor[s] << al;
                if (value is < MinDc or > MaxDc)
                    return $"has broken picture data: component {scanComponents[s]}'s DC value runs to {value}, outside the {MinDc} to {MaxDc} that 8-bit samples allow";
                if (ac == null) continue;

                // The AC coefficients, skipped by their codes' run of zeros and size.
                var table = ac[s];
                for (int k = 1; k < 64;)
                {
                    if (count < 32) bits.Refill(ref buffer, ref count);
                    // Two coefficients at once where they fit in the next bits and the first does not end the block.
                    int pair = table.Pair(buffer), advance;
                    if (pair == 0)
                    {
                        entry = table.Entry(buffer);
                        if (entry < 0) { stopped = true; break; }
                        taken = entry & JpegHuffmanTable.BitsMask;
                        advance = entry >> 8;
                    }
                    else if (k + ((pair >> 5) & 127) < 64)
                    {
                        taken = (pair >> 12) & 31;
                        advance = pair >> 17;
                    }
                    else
                    {
                        taken = pair & 31;
                        advance = (pair >> 5) & 127;
                    }
                    buffer <<= taken;
                    count -= taken;
                    k += advance; // past the runs of zeros and the coefficients, or to the block's end
                }
                if (stopped || count < 0) { stopped = true; break; }
            }
        }
        bits.Buffer = buffer;
        bits.Count = count;
        return null;
    }

    /// <summary>
    /// The decoder's handling of a restart: the next marker is found (skipping what is not one) and taken as it
    /// takes it: the restart expected, or one too far off, is read and decoding goes on; one of the next two is
    /// left waiting, so this interval has no data; one already past is skipped. False if the scan has no more
    /// restarts (its data ends, or another marker comes).
    /// </summary>
    private static bool Restart(ref Bits bits, ref int nextRestart, out bool idle, ref bool recovered)
    {
        idle = false;
        int expected = nextRestart;
        nextRestart = (nextRestart + 1) & 7;
        while (true)
        {
            int marker = bits.FindMarker();
            if (marker < 0) return false;
            if (marker < 0xC0) { bits.TakeMarker(); recovered = true; continue; } // no marker at all: passed over
            if (marker > 0xD7 || marker < 0xD0) return false;
            int n = marker - 0xD0;
            if (n != expected || bits.SkippedBytes) recovered = true;
            if (n == ((expected + 1) & 7) || n == ((expected + 2) & 7))
            {
                idle = true;
                return true;
            }
            bits.TakeMarker();
            if (n == ((expected - 1) & 7) || n == ((expected - 2) & 7)) continue;
            return true;
        }
    }

    private static long DivUp(long a, long b) => (a + b - 1) / b;

    /// <summary>The scan's bytes, read through stuffed bytes up to the next marker, and the bits taken from them.</summary>
    private ref struct Bits
    {
        private readonly ReadOnlySpan<byte> _data;
        private int _pos;
        private int _marker; // where the marker that stopped reading starts (its last 0xFF), or -1

        /// <summary>Bits read and not yet used, first bit highest; their number (below 0: more were used than the data had,
        /// which the decoder reads as zeros and then gives up on the interval).</summary>
        public ulong Buffer;
        public int Count;

        public Bits(ReadOnlySpan<byte> data)
        {
            _data = data;
            _marker = -1;
        }

        /// <summary>The last <see cref="FindMarker"/> passed over whole bytes of data to come to its marker.</summary>
        public bool SkippedBytes { get; private set; }

        /// <summary>At least 57 bits in <paramref name="buffer"/>, unless the data ends first (the rest read as zeros).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Refill(ref ulong buffer, ref int count)
        {
            if (_marker < 0 && _pos + 8 <= _data.Length)
            {
                // Most of the time the next eight bytes hold no 0xFF (no stuffing, no marker): as many as fit, at once.
                ulong word = System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(_data.Slice(_pos, 8));
                ulong inverted = ~word;
                if (((inverted - 0x0101010101010101UL) & ~inverted & 0x8080808080808080UL) == 0)
                {
                    int take = (64 - count) >> 3;
                    buffer |= word >> (64 - 8 * take) << (64 - 8 * take - count);
                    count += 8 * take;
                    _pos += take;
                    return;
                }
            }
            while (count <= 56 && _marker < 0 && _pos < _data.Length)
            {
                byte b = _data[_pos];
                if (b == 0xFF)
                {
                    int next = _pos + 1;
                    while (next < _data.Length && _data[next] == 0xFF) next++;
                    if (next >= _data.Length) { _pos = _data.Length; return; }
                    if (_data[next] != 0) { _marker = next - 1; return; }
                    _pos = next + 1;
                }
                else _pos++;
                buffer |= (ulong)b << (56 - count);
                count += 8;
            }
        }

        /// <summary>Drops the bits left and finds the next marker; its code, or -1 if the data ends.</summary>
        public int FindMarker()
        {
            SkippedBytes = Count >= 8;
            Buffer = 0;
            Count = 0;
            if (_marker < 0)
            {
                for (int i = _pos; i + 1 < _data.Length; i++)
                {
                    if (_data[i] == 0xFF && _data[i + 1] is not (0x00 or 0xFF)) { _marker = i; break; }
                }
                if (_marker < 0) return -1;
                if (_marker > _pos) SkippedBytes = true;
            }
            return _data[_marker + 1];
        }

        /// <summary>Reads past the marker found, to the data after it.</summary>
        public void TakeMarker()
        {
            _pos = _marker + 2;
            _marker = -1;
        }
    }
}
