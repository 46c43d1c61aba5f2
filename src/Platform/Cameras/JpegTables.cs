namespace Cardroom.Platform.Cameras;

/// <summary>The standard Huffman tables of baseline JPEG, which motion-JPEG cameras use without sending them.</summary>
internal static class JpegTables
{
    // Code counts per length (1 to 16) and the symbols whose codes are up to 15 bits long; the 16-bit codes carry
    // every other symbol in ascending order.
    private static readonly byte[] DcCounts0 = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] DcCounts1 = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    private static readonly byte[] AcCounts0 = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7D];
    private static readonly byte[] AcCounts1 = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];
    private static readonly byte[] AcShort0 =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07, 0x22, 0x71, 0x14,
        0x32, 0x81, 0x91, 0xA1, 0x08, 0x23, 0x42, 0xB1, 0xC1, 0x15, 0x52, 0xD1, 0xF0, 0x24, 0x33, 0x62, 0x72, 0x82,
    ];
    private static readonly byte[] AcShort1 =
    [
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71, 0x13, 0x22, 0x32,
        0x81, 0x08, 0x14, 0x42, 0x91, 0xA1, 0xB1, 0xC1, 0x09, 0x23, 0x33, 0x52, 0xF0, 0x15, 0x62, 0x72, 0xD1, 0x0A, 0x16,
        0x24, 0x34, 0xE1, 0x25, 0xF1,
    ];

    private static readonly Lazy<byte[]> Segment = new(BuildSegment);

    /// <summary>The DHT segment of the four standard tables.</summary>
    public static byte[] HuffmanSegment => Segment.Value;

    /// <summary><paramref name="jpeg"/> itself when it has a Huffman table or is no JPEG, else a copy with the
    /// standard tables placed before its first frame header.</summary>
    public static byte[] WithStandardHuffmanTables(byte[] jpeg)
    {
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8)
            return jpeg;
        var i = 2;
        while (i + 4 <= jpeg.Length && jpeg[i] == 0xFF)
        {
            var marker = jpeg[i + 1];
            if (marker == 0xC4)
                return jpeg;
            if (marker is >= 0xC0 and <= 0xC3 or 0xDA)
            {
                var copy = new byte[jpeg.Length + HuffmanSegment.Length];
                jpeg.AsSpan(0, i).CopyTo(copy);
                HuffmanSegment.CopyTo(copy, i);
                jpeg.AsSpan(i).CopyTo(copy.AsSpan(i + HuffmanSegment.Length));
                return copy;
            }
            if (marker == 0xFF)
            {
                i++;
                continue;
            }
            i += 2 + (jpeg[i + 2] << 8 | jpeg[i + 3]);
        }
        return jpeg;
    }

    private static byte[] BuildSegment()
    {
        var body = new List<byte>();
        Table(body, 0x00, DcCounts0, Enumerable.Range(0, 12).Select(v => (byte)v).ToArray());
        Table(body, 0x10, AcCounts0, AcSymbols(AcShort0));
        Table(body, 0x01, DcCounts1, Enumerable.Range(0, 12).Select(v => (byte)v).ToArray());
        Table(body, 0x11, AcCounts1, AcSymbols(AcShort1));
        var length = body.Count + 2;
        return [0xFF, 0xC4, (byte)(length >> 8), (byte)length, .. body];
    }

    private static byte[] AcSymbols(byte[] shortCodes)
    {
        // The 162 AC symbols: end of block (0x00), a run of sixteen zeros (0xF0), and run/size with size 1 to 10.
        var all = new List<byte> { 0x00, 0xF0 };
        for (var run = 0; run < 16; run++)
            for (var size = 1; size <= 10; size++)
                all.Add((byte)(run << 4 | size));
        return [.. shortCodes, .. all.Where(s => !shortCodes.Contains(s)).Order()];
    }

    private static void Table(List<byte> body, byte classAndId, byte[] counts, byte[] symbols)
    {
        if (counts.Sum(c => c) != symbols.Length)
            throw new InvalidOperationException("A Huffman table's counts and symbols disagree.");
        body.Add(classAndId);
        body.AddRange(counts);
        body.AddRange(symbols);
    }
}
