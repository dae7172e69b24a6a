using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vitrine.Engine;

/// <summary>
/// One Huffman table of a JPEG (a DHT entry), built for walking a scan: what a code means is found by one
/// look-up on the next <see cref="LookBits"/> bits (by length, as the decoder does it, for longer codes), as an
/// <see cref="Entry"/> that already says how many bits the code and the bits after it take. An AC table also
/// has <see cref="Pair"/>: two short codes at once, which halves the look-ups of a smooth photo (about 16 KB a
/// table, built once a file).
/// </summary>
internal sealed class JpegHuffmanTable
{
    public const int LookBits = 9;
    public const int PairBits = 12;

    /// <summary>An entry's field: the bits its code and the value after it take (at most 31).</summary>
    public const int BitsMask = 0xFF;

    // By the next LookBits bits: the entry for the code they start, or 0 where the code is longer.
    private readonly int[] _look = new int[1 << LookBits];
    // By code length: the largest code of that length (-1 if none), and what to add to a code for its symbol's index.
    private readonly int[] _maxCode = new int[17];
    private readonly int[] _valueOffset = new int[17];
    private readonly byte[] _values;
    private readonly bool _ac;
    // AC tables: by the next PairBits bits, the codes (with their values) of one coefficient or, where they fit,
    // two: bits 0-4 the first one's bits, 5-11 its advance, 12-16 both's bits, 17-24 both's advance; 0 where the
    // first code is longer.
    private readonly int[]? _pairs;

    private JpegHuffmanTable(byte[] values, bool ac)
    {
        _values = values;
        _ac = ac;
        if (ac) _pairs = new int[1 << PairBits];
    }

    /// <summary>
    /// The table from its 16 counts of codes by length and its symbols, for DC differences or (<paramref name="ac"/>)
    /// AC coefficients; null if the counts describe no prefix code (the decoder refuses such a table itself).
    /// </summary>
    public static JpegHuffmanTable? Build(ReadOnlySpan<byte> counts, ReadOnlySpan<byte> symbols, bool ac)
    {
        var table = new JpegHuffmanTable(symbols.ToArray(), ac);
        int code = 0, k = 0;
        for (int length = 1; length <= 16; length++)
        {
            int n = counts[length - 1];
            // No code may be all ones, as the decoder holds.
            if (code + n >= 1 << length) return null;
            table._valueOffset[length] = k - code;
            table._maxCode[length] = n > 0 ? code + n - 1 : -1;
            for (int j = 0; j < n; j++, code++, k++)
            {
                if (length > LookBits) continue;
                int shift = LookBits - length;
                table._look.AsSpan(code << shift, 1 << shift).Fill(table.EntryFor(symbols[k], length));
            }
            code <<= 1;
        }
        if (table._pairs != null) table.FillPairs();
        return table;
    }

    private void FillPairs()
    {
        var pairs = _pairs!;
        for (int i = 0; i < pairs.Length; i++)
        {
            ulong bits = (ulong)i << (64 - PairBits);
            int first = ShortEntry(bits, PairBits);
            if (first <= 0) continue;
            int firstBits = first & BitsMask, firstAdvance = first >> 8;
            int entry = firstBits | (firstAdvance << 5);
            int both = entry & 0xFFF; // one code: both fields the same
            if (firstAdvance < 64 && firstBits < PairBits)
            {
                int second = ShortEntry(bits << firstBits, PairBits - firstBits);
                if (second > 0 && (second & BitsMask) <= PairBits - firstBits)
                    both = (firstBits + (second & BitsMask)) | ((firstAdvance + (second >> 8)) << 5);
            }
            pairs[i] = entry | (both << 12);
        }
    }

    /// <summary>The entry for a code of at most <paramref name="most"/> bits that starts <paramref name="bits"/>, or 0.</summary>
    private int ShortEntry(ulong bits, int most)
    {
        for (int length = 1; length <= most; length++)
        {
            int code = (int)(bits >> (64 - length));
            if (code <= _maxCode[length]) return EntryFor(_values[code + _valueOffset[length]], length);
        }
        return 0;
    }

    /// <summary>
    /// What the code that starts <paramref name="bits"/> (first bit highest) means, or -1 if no code of this table
    /// starts them. Bits 0-7: the bits the code and its value take. For DC: bits 8-15 the difference's category
    /// (the value's length). For AC: bits 8-15 how far the coefficient index moves (past a run of zeros and the
    /// coefficient, 16 for sixteen zeros, 64 to the block's end).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Entry(ulong bits)
    {
        // The index has LookBits bits: always inside the table.
        int entry = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_look), (nint)(bits >> (64 - LookBits)));
        return entry != 0 ? entry : LongEntry((uint)(bits >> 48));
    }

    /// <summary>
    /// For an AC table: what the next <see cref="PairBits"/> bits hold, one coefficient's code and value or two
    /// (fields above), or 0 where the first code is longer (<see cref="Entry"/> has it).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Pair(ulong bits) => Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_pairs!), (nint)(bits >> (64 - PairBits)));

    private int LongEntry(uint next16)
    {
        for (int length = LookBits + 1; length <= 16; length++)
        {
            int code = (int)(next16 >> (16 - length));
            if (code <= _maxCode[length]) return EntryFor(_values[code + _valueOffset[length]], length);
        }
        return -1;
    }

    private int EntryFor(int symbol, int length)
    {
        if (!_ac) return (symbol << 8) | (length + Math.Min(symbol, 16));
        int run = symbol >> 4, size = symbol & 15;
        int advance = size != 0 ? run + 1 : run == 15 ? 16 : 64;
        return (advance << 8) | (length + size);
    }
}
