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

        Span<int> predictor = stackalloc int[4];
        var bits = new Bits(data);
        int nextRestart = 0;
        bool idle = false; // the decoder has no data for this interval (a later restart marker is already waiting)
        bool recovered = false;
        long mcu = 0;
        while (mcu < mcus)
        {
            long intervalEnd = restartInterval > 0 ? Math.Min(mcus, mcu + restartInterval) : mcus;
            predictor.Clear();
            for (; mcu < intervalEnd && !idle; mcu++)
            {
                for (int b = 0; b < blocks; b++)
                {
                    int s = blockOf[b];
                    bits.Fill();
                    int category = dc[s].Decode(bits.Next16, out int length);
                    if (category < 0) { idle = true; break; }
                    bits.Skip(length);
                    if (category > MaxCategory)
                        return $"has broken picture data: component {scanComponents[s]} has a DC difference of category {category}, larger than 8-bit samples allow";
                    int diff = 0;
                    if (category > 0)
                    {
                        diff = bits.Take(category);
                        if (diff < 1 << (category - 1)) diff -= (1 << category) - 1;
                    }
                    if (bits.Short) { idle = true; break; }
                    predictor[s] += diff;
                    long value = (long)predictor[s] << al;
                    if (value is < MinDc or > MaxDc)
                        return $"has broken picture data: component {scanComponents[s]}'s DC value runs to {value}, outside the {MinDc} to {MaxDc} that 8-bit samples allow";
                    if (ac != null && !SkipAc(ref bits, ac[s])) { idle = true; break; }
                }
            }
            recovered |= idle;
            mcu = intervalEnd;
            if (mcu >= mcus) break;
            if (!Restart(ref bits, ref nextRestart, out idle, ref recovered)) { recovered = true; break; }
        }
        whole = !recovered;
        return null;
    }

    /// <summary>Past one block's AC coefficients: false if a code is in no table or the data ran out.</summary>
    private static bool SkipAc(ref Bits bits, JpegHuffmanTable table)
    {
        for (int k = 1; k < 64; k++)
        {
            bits.Fill();
            int symbol = table.Decode(bits.Next16, out int length);
            if (symbol < 0) return false;
            int run = symbol >> 4, size = symbol & 15;
            bits.Skip(length + size);
            if (size != 0) k += run;
            else if (run == 15) k += 15; // sixteen zeros
            else break;                  // the rest of the block is zero
        }
        return !bits.Short;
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
                bits.Reset();
                return true;
            }
            bits.TakeMarker();
            if (n == ((expected - 1) & 7) || n == ((expected - 2) & 7)) continue;
            return true;
        }
    }

    private static long DivUp(long a, long b) => (a + b - 1) / b;

    /// <summary>The scan's bits, first bit highest, read through stuffed bytes up to the next marker.</summary>
    private ref struct Bits
    {
        private readonly ReadOnlySpan<byte> _data;
        private int _pos;
        private int _marker; // where the marker that stopped reading starts (its last 0xFF), or -1
        private ulong _buffer;
        private int _count;

        public Bits(ReadOnlySpan<byte> data)
        {
            _data = data;
            _marker = -1;
        }

        /// <summary>More bits were taken than the data had (the decoder reads zeros there, and gives up on the interval).</summary>
        public bool Short { get; private set; }

        /// <summary>The last <see cref="FindMarker"/> passed over whole bytes of data to come to its marker.</summary>
        public bool SkippedBytes { get; private set; }

        public readonly uint Next16 => (uint)(_buffer >> 48);

        /// <summary>At least 32 bits in the buffer, unless the data ends first (the rest read as zeros).</summary>
        public void Fill()
        {
            while (_count <= 56 && _marker < 0 && _pos < _data.Length)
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
                _buffer |= (ulong)b << (56 - _count);
                _count += 8;
            }
        }

        public void Skip(int n)
        {
            if (n > _count) { Short = true; n = Math.Min(n, 63); }
            _buffer <<= n;
            _count = Math.Max(0, _count - n);
        }

        /// <summary>The next <paramref name="n"/> bits (1 to 16) as a number.</summary>
        public int Take(int n)
        {
            int value = (int)(_buffer >> (64 - n));
            Skip(n);
            return value;
        }

        /// <summary>Drops the bits left and finds the next marker; its code, or -1 if the data ends.</summary>
        public int FindMarker()
        {
            SkippedBytes = _count >= 8;
            _buffer = 0;
            _count = 0;
            Short = false;
            if (_marker < 0)
            {
                for (int i = _pos; i + 1 < _data.Length; i++)
                {
                    if (_data[i] == 0xFF && _data[i + 1] is not (0x00 or 0xFF)) { _marker = i; break; }
                }
                if (_marker > _pos) SkippedBytes = true;
                if (_marker < 0) return -1;
            }
            return _data[_marker + 1];
        }

        /// <summary>Reads past the marker found, to the data after it.</summary>
        public void TakeMarker()
        {
            _pos = _marker + 2;
            _marker = -1;
        }

        /// <summary>The marker stays where it is: the next interval has no data.</summary>
        public void Reset()
        {
            _buffer = 0;
            _count = 0;
            Short = false;
        }
    }
}
