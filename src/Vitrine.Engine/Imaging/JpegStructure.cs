namespace Vitrine.Engine;

/// <summary>
/// Reads a JPEG's markers (not its pictures) for what the decoder passes over in silence: it reports broken
/// data only as warnings, and goes on to give a picture. A progressive file cut short (no end marker after its
/// last scan) and a progression that leaves out or misorders a component's scans (an AC scan before its DC
/// scan, a refinement of bits never sent) are faults here, as they are in the decoder's own warnings. It also
/// tells a progressive file from a baseline one, for what decoding it costs. The DC values of Huffman-coded 8-bit
/// scans are walked as well (<see cref="JpegDcCheck"/>): the decoder takes any sum of their differences.
/// </summary>
internal static class JpegStructure
{
    public readonly record struct Report(bool IsJpeg, bool Progressive, int Width, int Height, int Components, string? Problem)
    {
        /// <summary>The scans whose DC values were walked to their end with nothing the decoder would have to recover from.</summary>
        public int WholeDcScans { get; init; }
    }

    /// <summary>Reads the JPEG's markers; with <paramref name="dcValues"/>, its scans' DC values as well.</summary>
    public static Report Read(ReadOnlySpan<byte> data, bool dcValues = true)
    {
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8) return default;
        bool progressive = false;
        int width = 0, height = 0, components = 0;
        var ids = new int[4];
        var h = new int[4];
        var v = new int[4];
        int frameMarker = 0, precision = 0, restartInterval = 0;
        var dcTables = new JpegHuffmanTable?[4];
        var acTables = new JpegHuffmanTable?[4];
        int wholeDcScans = 0;
        // Per component and coefficient: the lowest bit sent so far, -1 before any scan (as the decoder keeps it).
        int[,]? bits = null;
        int i = 2;
        while (true)
        {
            // Fill bytes may stand before a marker.
            while (i < data.Length && data[i] == 0xFF && i + 1 < data.Length && data[i + 1] == 0xFF) i++;
            if (i + 1 >= data.Length) return new(true, progressive, width, height, components, CutShort(progressive));
            if (data[i] != 0xFF) return new(true, progressive, width, height, components, "has broken picture data: a marker is missing where one belongs");
            byte marker = data[i + 1];
            i += 2;
            if (marker == 0xD9) // the end
                return new(true, progressive, width, height, components, MissingScan(progressive, bits, components)) { WholeDcScans = wholeDcScans };
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) continue; // no length
            if (i + 2 > data.Length) return new(true, progressive, width, height, components, CutShort(progressive));
            int length = (data[i] << 8) | data[i + 1];
            if (length < 2 || i + length > data.Length) return new(true, progressive, width, height, components, CutShort(progressive));
            var segment = data.Slice(i + 2, length - 2);
            switch (marker)
            {
                case >= 0xC0 and <= 0xCF when marker is not (0xC4 or 0xC8 or 0xCC):
                    progressive = marker is 0xC2 or 0xC6 or 0xCA or 0xCE;
                    frameMarker = marker;
                    if (segment.Length < 6) return new(true, progressive, 0, 0, 0, "has broken picture data: its frame header is broken");
                    height = (segment[1] << 8) | segment[2];
                    width = (segment[3] << 8) | segment[4];
                    components = segment[5];
                    if (components is < 1 or > 4 || segment.Length < 6 + 3 * components)
                        return new(true, progressive, width, height, components, "has broken picture data: its frame header is broken");
                    precision = segment[0];
                    for (int c = 0; c < components; c++)
                    {
                        ids[c] = segment[6 + 3 * c];
                        h[c] = segment[7 + 3 * c] >> 4;
                        v[c] = segment[7 + 3 * c] & 15;
                    }
                    bits = new int[components, 64];
                    for (int c = 0; c < components; c++) for (int k = 0; k < 64; k++) bits[c, k] = -1;
                    break;
                case 0xC4 when dcValues:
                    ReadHuffmanTables(segment, dcTables, acTables);
                    break;
                case 0xDD when segment.Length >= 2:
                    restartInterval = (segment[0] << 8) | segment[1];
                    break;
                case 0xDA:
                    if (progressive && bits != null && CheckProgression(segment, ids, components, bits) is { } problem)
                        return new(true, progressive, width, height, components, problem);
                    i += length;
                    // Huffman-coded 8-bit frames: baseline and extended sequential scans, and progressive first DC scans.
                    if (dcValues && bits != null && precision == 8 && frameMarker is 0xC0 or 0xC1 or 0xC2 &&
                        CheckDc(segment, data[i..], new(width, height, h, v, components), ids, progressive, dcTables, acTables, restartInterval,
                            ref wholeDcScans) is { } dcProblem)
                        return new(true, progressive, width, height, components, dcProblem);
                    i = SkipEntropyData(data, i);
                    continue;
            }
            i += length;
        }
    }

    /// <summary>A DHT segment's tables, in place of those with the same numbers. A broken one is left out: the
    /// decoder refuses the file itself.</summary>
    private static void ReadHuffmanTables(ReadOnlySpan<byte> segment, JpegHuffmanTable?[] dc, JpegHuffmanTable?[] ac)
    {
        while (segment.Length >= 17)
        {
            int kind = segment[0] >> 4, number = segment[0] & 15;
            var counts = segment.Slice(1, 16);
            int n = 0;
            foreach (var count in counts) n += count;
            if (n > 256 || segment.Length < 17 + n || kind > 1 || number > 3) return;
            (kind == 0 ? dc : ac)[number] = JpegHuffmanTable.Build(counts, segment.Slice(17, n), ac: kind == 1);
            segment = segment[(17 + n)..];
        }
    }

    /// <summary>The scan's DC values, where its header is whole and its tables are there.</summary>
    private static string? CheckDc(ReadOnlySpan<byte> scan, ReadOnlySpan<byte> coded, JpegDcCheck.Geometry frame, int[] ids,
        bool progressive, JpegHuffmanTable?[] dcTables, JpegHuffmanTable?[] acTables, int restartInterval, ref int wholeScans)
    {
        if (scan.Length < 1) return null;
        int n = scan[0];
        if (n is < 1 or > 4 || scan.Length < 1 + 2 * n + 3) return null;
        int ss = scan[1 + 2 * n], ah = scan[3 + 2 * n] >> 4, al = scan[3 + 2 * n] & 15;
        if (progressive && (ss != 0 || ah != 0)) return null; // detail, or refinement bits: no DC values to add up
        Span<int> components = stackalloc int[n];
        var dc = new JpegHuffmanTable[n];
        var ac = progressive ? null : new JpegHuffmanTable[n];
        for (int s = 0; s < n; s++)
        {
            components[s] = Array.IndexOf(ids, scan[1 + 2 * s], 0, frame.FrameComponents);
            int dcNumber = scan[2 + 2 * s] >> 4, acNumber = scan[2 + 2 * s] & 15;
            if (components[s] < 0 || dcNumber > 3 || acNumber > 3) return null;
            // A table the file leaves out is the decoder's standard one; such files are not walked.
            if (dcTables[dcNumber] is not { } dcTable) return null;
            dc[s] = dcTable;
            if (ac != null)
            {
                if (acTables[acNumber] is not { } acTable) return null;
                ac[s] = acTable;
            }
        }
        var problem = JpegDcCheck.Check(coded, frame, components, dc, ac, restartInterval, progressive ? al : 0, out bool whole);
        if (whole) wholeScans++;
        return problem;
    }

    private static string? MissingScan(bool progressive, int[,]? bits, int components)
    {
        if (!progressive || bits == null) return null;
        for (int c = 0; c < components; c++)
            if (bits[c, 0] < 0) return $"has broken picture data: component {c} never gets its first (DC) scan";
        return null;
    }

    private static string CutShort(bool progressive) => progressive
        ? "is cut short: the progressive picture data ends before the picture does"
        : "is cut short: the picture data ends before the picture does";

    /// <summary>The decoder's own progression rules, which it only warns about.</summary>
    private static string? CheckProgression(ReadOnlySpan<byte> scan, int[] ids, int components, int[,] bits)
    {
        if (scan.Length < 1) return "has broken picture data: a scan header is broken";
        int n = scan[0];
        if (n < 1 || scan.Length < 1 + 2 * n + 3) return "has broken picture data: a scan header is broken";
        int ss = scan[1 + 2 * n], se = scan[2 + 2 * n], ah = scan[3 + 2 * n] >> 4, al = scan[3 + 2 * n] & 15;
        if (ss > 63 || se > 63 || ss > se || (ss == 0 && se != 0)) return "has broken picture data: a scan of its progression covers no sensible coefficients";
        for (int s = 0; s < n; s++)
        {
            int c = Array.IndexOf(ids, scan[1 + 2 * s], 0, components);
            if (c < 0) return "has broken picture data: a scan names a component the frame does not have";
            if (ss > 0 && bits[c, 0] < 0) return $"has broken picture data: component {c} gets detail before its first (DC) scan";
            for (int k = ss; k <= se; k++)
            {
                int expected = bits[c, k] < 0 ? 0 : bits[c, k];
                if (ah != expected) return $"has broken picture data: component {c} coefficient {k} is refined with bits never sent";
                bits[c, k] = al;
            }
        }
        return null;
    }

    /// <summary>Past a scan's coded data: to the next marker that is not a stuffed byte or a restart.</summary>
    private static int SkipEntropyData(ReadOnlySpan<byte> data, int i)
    {
        while (i + 1 < data.Length)
        {
            if (data[i] == 0xFF && data[i + 1] != 0x00 && data[i + 1] is not (>= 0xD0 and <= 0xD7) && data[i + 1] != 0xFF) return i;
            i++;
        }
        return data.Length;
    }
}
