/*
 * Turns a Picture into the bytes of a complete JPEG file, built in memory. Encode scales the two
 * quantisation tables and writes the header segments, then WriteScan walks the picture in 8 by 8
 * blocks: FillBlocks converts the colours, Transform applies the cosine transform and
 * quantisation, and EncodeBlock produces Huffman codes that BitWriter packs into bytes. The tables
 * written to the headers must be the ones used in the scan, or a decoder would rebuild different
 * pixels.
 */
namespace Lanesplit.DevServer.Pictures;

/// <summary>Encodes pixels as a baseline JPEG: YCbCr without subsampling, the standard tables.</summary>
internal static class JpegWriter
{
    /// <summary>
    /// Maps a position in zigzag order to an index in a row-by-row block: ZigZag[2] is 8, the start
    /// of the second row. Low frequencies come first, which gathers the zeros of a quantised block
    /// into long runs.
    /// </summary>
    private static readonly int[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// Kept row by row, the order in which Transform indexes its result; WriteQuant reorders it for
    /// the file.
    /// </summary>
    private static readonly int[] LumaQuant =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    private static readonly int[] ChromaQuant = MakeChromaQuant();

    /// <summary>
    /// Entry n counts the codes of n + 1 bits. The counts must add up to the length of the values
    /// array, 12 for DC and 162 for AC, because the HuffmanTable constructor takes one value per
    /// code.
    /// </summary>
    private static readonly byte[] DcLumaBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] DcChromaBits = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    private static readonly byte[] DcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    private static readonly byte[] AcLumaBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];
    private static readonly byte[] AcChromaBits = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];

    /// <summary>
    /// The high four bits of a symbol are the zeros skipped before a coefficient, the low four its
    /// bit count. Two are special: 0x00 ends the block and 0xf0 stands for sixteen zeros.
    /// </summary>
    private static readonly byte[] AcLumaValues =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    private static readonly byte[] AcChromaValues =
    [
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71,
        0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91, 0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0,
        0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48,
        0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68,
        0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5,
        0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3,
        0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    /// <summary>
    /// Static fields are initialised in textual order, so these four must stay below the arrays
    /// they read.
    /// </summary>
    private static readonly HuffmanTable DcLuma = new(DcLumaBits, DcValues);
    private static readonly HuffmanTable DcChroma = new(DcChromaBits, DcValues);
    private static readonly HuffmanTable AcLuma = new(AcLumaBits, AcLumaValues);
    private static readonly HuffmanTable AcChroma = new(AcChromaBits, AcChromaValues);

    private static readonly double[,] Cosines = MakeCosines();

    /// <summary>
    /// Quality must be above zero, as Scale divides by it below 50; at 100 every quantiser becomes
    /// 1, the finest setting.
    /// </summary>
    public static byte[] Encode(Picture picture, int quality = 90)
    {
        var luma = Scale(LumaQuant, quality);
        var chroma = Scale(ChromaQuant, quality);
        using var file = new MemoryStream();
        WriteHeaders(file, picture, luma, chroma);
        var bits = new BitWriter(file);
        WriteScan(bits, picture, luma, chroma);
        // The last partial byte has to be out before the end marker, which goes straight to the
        // file so that its 0xFF is not stuffed.
        bits.Flush();
        file.Write([0xFF, 0xD9]);
        return file.ToArray();
    }

    private static void WriteHeaders(Stream file, Picture picture, int[] luma, int[] chroma)
    {
        file.Write([0xFF, 0xD8]);
        file.Write([0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        WriteQuant(file, 0, luma);
        WriteQuant(file, 1, chroma);
        // Each side takes two bytes, high byte first, so it must fit 16 bits: 384 is written as 1,
        // 128. The 0x11 of each component means no subsampling, and the number after it picks
        // quantisation table 0 for luma or 1 for chroma.
        file.Write([0xFF, 0xC0, 0, 17, 8, (byte)(picture.Height >> 8), (byte)picture.Height, (byte)(picture.Width >> 8),
            (byte)picture.Width, 3, 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1]);
        WriteHuffman(file, 0x00, DcLuma);
        WriteHuffman(file, 0x10, AcLuma);
        WriteHuffman(file, 0x01, DcChroma);
        WriteHuffman(file, 0x11, AcChroma);
        // Luma decodes with DC and AC tables 0, both chroma components with tables 1, matching the
        // ids given to WriteHuffman above.
        file.Write([0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);
    }

    private static void WriteQuant(Stream file, byte id, int[] table)
    {
        // The length 67 counts itself (2), the id (1) and the 64 entries, one byte each, which is
        // why Scale caps values at 255.
        file.Write([0xFF, 0xDB, 0, 67, id]);
        for (var k = 0; k < 64; k++) file.WriteByte((byte)table[ZigZag[k]]);
    }

    /// <summary>
    /// The high four bits of classAndId are 0 for DC and 1 for AC, the low four the table id.
    /// </summary>
    private static void WriteHuffman(Stream file, byte classAndId, HuffmanTable table)
    {
        var length = 2 + 1 + 16 + table.Values.Length;
        file.Write([0xFF, 0xC4, (byte)(length >> 8), (byte)length, classAndId]);
        file.Write(table.Bits);
        file.Write(table.Values);
    }

    private static void WriteScan(BitWriter bits, Picture picture, int[] luma, int[] chroma)
    {
        // DC values are coded as differences from the previous block of the same component, so
        // each of the three keeps its own predictor, starting at 0.
        var previous = new int[3];
        var block = new double[3][];
        for (var c = 0; c < 3; c++) block[c] = new double[64];
        // A side that is no multiple of 8 still ends in a whole block: a width of 10 takes two
        // blocks per row, and the width in the header tells the decoder to drop the surplus.
        for (var top = 0; top < picture.Height; top += 8)
        {
            for (var left = 0; left < picture.Width; left += 8)
            {
                FillBlocks(picture, left, top, block);
                previous[0] = EncodeBlock(bits, block[0], luma, previous[0], DcLuma, AcLuma);
                previous[1] = EncodeBlock(bits, block[1], chroma, previous[1], DcChroma, AcChroma);
                previous[2] = EncodeBlock(bits, block[2], chroma, previous[2], DcChroma, AcChroma);
            }
        }
    }

    private static void FillBlocks(Picture picture, int left, int top, double[][] block)
    {
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var (r, g, b) = picture.Get(left + x, top + y);
                var i = y * 8 + x;
                // The transform expects samples centred on zero. Luma is shifted down by 128; the
                // chroma formulas omit their usual +128, so they are centred already.
                block[0][i] = 0.299 * r + 0.587 * g + 0.114 * b - 128;
                block[1][i] = -0.168736 * r - 0.331264 * g + 0.5 * b;
                block[2][i] = 0.5 * r - 0.418688 * g - 0.081312 * b;
            }
        }
    }

    /// <summary>
    /// Writes one block as a DC difference followed by run-length coded AC values, and returns the
    /// DC value, which the caller must pass in for the component's next block.
    /// </summary>
    private static int EncodeBlock(BitWriter bits, double[] samples, int[] quant, int previousDc, HuffmanTable dc, HuffmanTable ac)
    {
        var coefficients = Transform(samples, quant);
        var diff = coefficients[0] - previousDc;
        WriteValue(bits, dc, 0, diff);
        var run = 0;
        for (var k = 1; k < 64; k++)
        {
            var value = coefficients[ZigZag[k]];
            if (value == 0)
            {
                run++;
                continue;
            }
            // A symbol has room for a run of at most 15, so longer ones are split: 20 zeros become
            // one 0xF0 code and a remaining run of 4.
            for (; run > 15; run -= 16) bits.Write(ac.Codes[0xF0], ac.Sizes[0xF0]);
            WriteValue(bits, ac, run, value);
            run = 0;
        }
        // Trailing zeros collapse into one end-of-block code. When the 63rd AC value is nonzero
        // the run is 0 and no code is written, since the decoder already knows the block is full.
        if (run > 0) bits.Write(ac.Codes[0x00], ac.Sizes[0x00]);
        return coefficients[0];
    }

    /// <summary>
    /// Writes the Huffman code for run and bit count, then the value's own bits. For run 2 and
    /// value -5 the category is 3, the symbol 0x23 and the extra bits 010.
    /// </summary>
    private static void WriteValue(BitWriter bits, HuffmanTable table, int run, int value)
    {
        var magnitude = Math.Abs(value);
        var category = 0;
        while (magnitude >> category != 0) category++;
        var symbol = (run << 4) | category;
        bits.Write(table.Codes[symbol], table.Sizes[symbol]);
        if (category == 0) return;
        // Negative values are stored offset so that their top bit is 0, which tells the decoder
        // the sign: -5 becomes -5 + 8 - 1 = 2, while 5 stays 101.
        var extra = value < 0 ? value + (1 << category) - 1 : value;
        bits.Write(extra, category);
    }

    /// <summary>
    /// Direct two-dimensional cosine transform, dividing each coefficient by its quantiser. A flat
    /// block of 8s sums to 512, giving a DC of 0.25 * 0.5 * 512 = 64, which a quantiser of 3 turns
    /// into 21.
    /// </summary>
    private static int[] Transform(double[] samples, int[] quant)
    {
        var result = new int[64];
        for (var v = 0; v < 8; v++)
        {
            for (var u = 0; u < 8; u++)
            {
                var sum = 0.0;
                for (var y = 0; y < 8; y++)
                {
                    for (var x = 0; x < 8; x++) sum += samples[y * 8 + x] * Cosines[x, u] * Cosines[y, v];
                }
                var cu = u == 0 ? Math.Sqrt(0.5) : 1.0;
                var cv = v == 0 ? Math.Sqrt(0.5) : 1.0;
                result[v * 8 + u] = (int)Math.Round(0.25 * cu * cv * sum / quant[v * 8 + u]);
            }
        }
        return result;
    }

    private static int[] Scale(int[] table, int quality)
    {
        // The scale is a percentage: quality 25 gives 200, 50 gives 100 and 90 gives 20, so a
        // table entry of 16 becomes (320 + 50) / 100 = 3. The lower clamp of 1 keeps Transform
        // from dividing by zero.
        var scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var scaled = new int[64];
        for (var i = 0; i < 64; i++) scaled[i] = Math.Clamp((table[i] * scale + 50) / 100, 1, 255);
        return scaled;
    }

    private static int[] MakeChromaQuant()
    {
        var table = new int[64];
        Array.Fill(table, 99);
        int[] top = [17, 18, 24, 47, 18, 21, 26, 66, 24, 26, 56, 99, 47, 66, 99, 99];
        // Only the top left 4 by 4 corner, the low frequencies, differs from 99.
        for (var i = 0; i < 16; i++) table[(i / 4) * 8 + i % 4] = top[i];
        return table;
    }

    private static double[,] MakeCosines()
    {
        var table = new double[8, 8];
        for (var x = 0; x < 8; x++)
        {
            for (var u = 0; u < 8; u++) table[x, u] = Math.Cos((2 * x + 1) * u * Math.PI / 16);
        }
        return table;
    }

    private sealed class HuffmanTable
    {
        public HuffmanTable(byte[] bits, byte[] values)
        {
            Bits = bits;
            Values = values;
            var code = 0;
            var next = 0;
            // Codes are handed out in rising order and gain a zero bit at each new length. For
            // DcLuma, symbol 0 gets 00, symbols 1 to 5 get 010 to 110, and symbol 6 gets 1110.
            for (var length = 1; length <= 16; length++)
            {
                for (var i = 0; i < bits[length - 1]; i++)
                {
                    Codes[values[next]] = code++;
                    Sizes[values[next++]] = length;
                }
                code <<= 1;
            }
        }

        /// <summary>Code counts per length 1 to 16 and the symbols in code order, as the table's segment carries them.</summary>
        public byte[] Bits { get; }

        public byte[] Values { get; }

        /// <summary>
        /// Indexed by symbol, not by position in Values; a symbol the table lacks keeps size 0.
        /// </summary>
        public int[] Codes { get; } = new int[256];

        public int[] Sizes { get; } = new int[256];
    }

    /// <summary>Packs entropy-coded bits, stuffing a zero after every 0xFF byte as the format wants.</summary>
    private sealed class BitWriter(Stream file)
    {
        private int buffer;
        private int count;

        /// <summary>
        /// Takes the lowest size bits of value, highest first, and sends out a byte whenever eight
        /// have gathered.
        /// </summary>
        public void Write(int value, int size)
        {
            for (var i = size - 1; i >= 0; i--)
            {
                buffer = (buffer << 1) | ((value >> i) & 1);
                if (++count == 8) Emit();
            }
        }

        /// <summary>
        /// Pads the last byte with ones; writes nothing when the bits already end on a byte
        /// boundary.
        /// </summary>
        public void Flush()
        {
            while (count != 0) Write(1, 1);
        }

        private void Emit()
        {
            file.WriteByte((byte)buffer);
            if (buffer == 0xFF) file.WriteByte(0);
            buffer = 0;
            count = 0;
        }
    }
}
