namespace Vitrine.Engine;

/// <summary>
/// One Huffman table of a JPEG (a DHT entry), built for reading codes: the codes of up to <see cref="LookBits"/>
/// bits are found by one look-up on the next bits, longer ones by length, as the decoder does it.
/// </summary>
internal sealed class JpegHuffmanTable
{
    public const int LookBits = 9;

    // By the next LookBits bits: (code length << 8) | symbol, or 0 where the code is longer.
    private readonly ushort[] _look = new ushort[1 << LookBits];
    // By code length: the largest code of that length (-1 if none), and what to add to a code for its symbol's index.
    private readonly int[] _maxCode = new int[17];
    private readonly int[] _valueOffset = new int[17];
    private readonly byte[] _values;

    private JpegHuffmanTable(byte[] values) => _values = values;

    /// <summary>
    /// The table from its 16 counts of codes by length and its symbols; null if the counts describe no prefix
    /// code (the decoder refuses such a table itself).
    /// </summary>
    public static JpegHuffmanTable? Build(ReadOnlySpan<byte> counts, ReadOnlySpan<byte> symbols)
    {
        var table = new JpegHuffmanTable(symbols.ToArray());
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
                var entry = (ushort)((length << 8) | symbols[k]);
                table._look.AsSpan(code << shift, 1 << shift).Fill(entry);
            }
            code <<= 1;
        }
        return table;
    }

    /// <summary>
    /// The symbol whose code starts <paramref name="next16"/> (the next 16 bits, first bit highest) and its code's
    /// length; -1 if no code of this table starts them.
    /// </summary>
    public int Decode(uint next16, out int length)
    {
        int entry = _look[next16 >> (16 - LookBits)];
        if (entry != 0)
        {
            length = entry >> 8;
            return entry & 0xFF;
        }
        for (length = LookBits + 1; length <= 16; length++)
        {
            int code = (int)(next16 >> (16 - length));
            if (code <= _maxCode[length]) return _values[code + _valueOffset[length]];
        }
        return -1;
    }
}
