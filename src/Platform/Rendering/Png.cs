/*
 * Turns RGBA pixel rows into PNG bytes and back. Encoding filters each row in five ways, keeps the
 * candidate with the lowest score, streams it through zlib and wraps the result in chunks that
 * carry a CRC. Decoding walks those chunks, gathers the compressed image data, inflates it and
 * undoes the filters row by row. Both directions use the same predictor and must agree on what
 * filter numbers 0 to 4 mean, because one subtracts the prediction that the other adds back. The
 * only state kept between calls is the signature and the CRC table, neither of which changes after
 * start-up.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tovlabrin.Platform.Rendering;

/// <summary>A decoded picture: rows from the top, four bytes (red, green, blue, alpha) a pixel.</summary>
public sealed record PngImage(int Width, int Height, byte[] Rgba)
{
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        // Cast to uint, a negative coordinate becomes a huge number, so one comparison covers both
        // ends of the range. Without the x check, an x past the right edge would quietly read from
        // the next row.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} x {Height} picture.");
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

/// <summary>The error for bytes that are not a PNG this decoder reads.</summary>
public sealed class PngFormatException(string message) : Exception(message);

/// <summary>
/// PNG files of 8-bit RGB or RGBA pixels without interlacing: what thumbnails and screenshots need.
/// The encoder picks each row's filter by the usual smallest-sum guess; the decoder checks every CRC.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba) => Encode(width, height, rgba, keepAlpha: true);

    /// <summary>
    /// An 8-bit RGB PNG (colour type 2) of RGBA pixels, their alpha dropped: for opaque pictures such as
    /// screenshots and save thumbnails, which readers then never blend with what lies behind them.
    /// </summary>
    public static byte[] EncodeRgb(int width, int height, ReadOnlySpan<byte> rgba) => Encode(width, height, rgba, keepAlpha: false);

    // a picture is encoded now and then, in one burst of row loops: compiled fully at once, it never runs
    // the slow first-tier code (a save's thumbnail took four times as long the first time)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool keepAlpha)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A PNG needs a positive size, not {width} x {height}.");
        // The product is taken in long because int would wrap: 32768 x 32768 x 4 is 4294967296,
        // which is 0 in 32 bits and would let an empty span through.
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"A {width} x {height} RGBA picture has {(long)width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));

        using var file = new MemoryStream();
        file.Write(Signature);
        // Nothing below writes bytes 10 to 12 (compression, filter and interlace methods); they
        // have to be zero for Decode to accept the file.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = keepAlpha ? (byte)6 : (byte)2;  // RGBA or RGB
        WriteChunk(file, "IHDR", header);

        // A chunk states its length before its body, so the compressed data is collected in memory
        // first.
        using (var compressed = new MemoryStream())
        {
            // This inner block must close before the length is read: disposing the zlib stream
            // flushes its last bytes, and leaveOpen keeps the memory stream usable afterwards.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                int channels = keepAlpha ? 4 : 3;
                int stride = width * channels;
                // All zeros for the first row, which has nothing above it; Unfilter starts from
                // the same zero row.
                var previous = new byte[stride];
                var rgb = keepAlpha ? Array.Empty<byte>() : new byte[stride];
                var candidate = new byte[stride + 1];
                var best = new byte[stride + 1];
                for (int y = 0; y < height; y++)
                {
                    ReadOnlySpan<byte> row;
                    if (keepAlpha)
                    {
                        row = rgba.Slice(y * stride, stride);
                    }
                    else
                    {
                        // Packs four bytes a pixel into three, so that pixel 2 moves from source
                        // bytes 8 to 10 into bytes 6 to 8.
                        var source = rgba.Slice(y * width * 4, width * 4);
                        for (int x = 0; x < width; x++)
                        {
                            rgb[x * 3] = source[x * 4];
                            rgb[x * 3 + 1] = source[x * 4 + 1];
                            rgb[x * 3 + 2] = source[x * 4 + 2];
                        }
                        row = rgb;
                    }
                    long bestScore = long.MaxValue;
                    for (byte filter = 0; filter < 5; filter++)
                    {
                        long score = FilterRow(filter, row, previous, channels, candidate);
                        // Strictly less, so a tie keeps the lower filter number. Filter 0 always
                        // beats the starting score, which means best never still holds the row
                        // before.
                        if (score < bestScore)
                        {
                            bestScore = score;
                            // Copied rather than referenced, since the next filter overwrites
                            // candidate.
                            candidate.CopyTo(best, 0);
                        }
                    }
                    z.Write(best);
                    // Filters predict from the unfiltered row above, so the plain row is kept, not
                    // best. It is copied because the RGB path reuses its row buffer.
                    row.CopyTo(previous);
                }
            }
            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, hence the cut at Length.
            WriteChunk(file, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }
        WriteChunk(file, "IEND", ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    /// <summary>
    /// Reads up to the end chunk and ignores any bytes after it. The header must come before image
    /// data, and problems found in the bytes are reported as PngFormatException.
    /// </summary>
    public static PngImage Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature)) throw new PngFormatException("Not a PNG file: the signature is missing.");
        int pos = Signature.Length;
        int width = 0, height = 0, channels = 0;
        bool seenHeader = false, seenEnd = false;
        using var data = new MemoryStream();
        while (pos < png.Length && !seenEnd)
        {
            // A chunk takes at least 12 bytes: four each for length, type and CRC around a body
            // that may be empty.
            if (png.Length - pos < 12) throw new PngFormatException($"Truncated PNG: a chunk at byte {pos} is cut short.");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            // Checked before the casts to int and the slices below, which rely on the body and its
            // CRC lying inside the input. With 57 bytes left, a body may claim at most 45.
            if (length > int.MaxValue || length > png.Length - pos - 12) throw new PngFormatException($"Truncated PNG: the chunk at byte {pos} claims {length} bytes.");
            var type = png.Slice(pos + 4, 4);
            var body = png.Slice(pos + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
            // The CRC covers the type and the body but not the length field.
            if (Crc32.Compute(png.Slice(pos + 4, 4 + (int)length)) != stored)
                throw new PngFormatException($"Damaged PNG: the {Encoding.ASCII.GetString(type)} chunk at byte {pos} fails its CRC check.");
            string name = Encoding.ASCII.GetString(type);
            switch (name)
            {
                case "IHDR":
                    if (length != 13) throw new PngFormatException("Damaged PNG: the header chunk has the wrong length.");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    byte depth = body[8], colorType = body[9], interlace = body[12];
                    // A stored size with its top bit set reads as a negative int and is refused
                    // here too.
                    if (width <= 0 || height <= 0) throw new PngFormatException($"Damaged PNG: size {width} x {height}.");
                    if (depth != 8) throw new PngFormatException($"Unsupported PNG: {depth} bits per channel (only 8 is read).");
                    channels = colorType switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new PngFormatException($"Unsupported PNG: colour type {colorType} (only RGB and RGBA are read)."),
                    };
                    if (body[10] != 0 || body[11] != 0) throw new PngFormatException("Unsupported PNG: unknown compression or filter method.");
                    if (interlace != 0) throw new PngFormatException("Unsupported PNG: interlaced pictures are not read.");
                    seenHeader = true;
                    break;
                case "IDAT":
                    if (!seenHeader) throw new PngFormatException("Damaged PNG: image data comes before the header.");
                    // Image data may be split over several chunks at any byte, so the bodies are
                    // joined into one zlib stream and inflated only at the end.
                    data.Write(body);
                    break;
                case "IEND":
                    seenEnd = true;
                    break;
                // Chunks with a lower-case first letter are optional and skipped once their CRC
                // has passed. PLTE is let through because for RGB and RGBA pixels it is only a
                // suggested palette.
                default:
                    // an unknown critical chunk (upper-case first letter) changes how the picture reads
                    if (char.IsUpper(name[0]) && name != "PLTE") throw new PngFormatException($"Unsupported PNG: critical chunk {name}.");
                    break;
            }
            // A 13-byte header chunk at byte 8 moves the position on by 25, to 33.
            pos += 12 + (int)length;
        }
        if (!seenHeader) throw new PngFormatException("Damaged PNG: no header chunk.");
        if (!seenEnd) throw new PngFormatException("Truncated PNG: the end chunk is missing.");
        return new PngImage(width, height, Unfilter(data, width, height, channels));
    }

    private static byte[] Unfilter(MemoryStream compressed, int width, int height, int channels)
    {
        int stride = width * channels;
        // Each row is preceded by one filter byte: 400 x 400 RGB inflates to 1201 x 400 = 480400
        // bytes.
        long rawLength = (long)(stride + 1) * height;
        if (rawLength > int.MaxValue) throw new PngFormatException($"Unsupported PNG: {width} x {height} is too large.");
        var raw = new byte[rawLength];
        // Decode's writes left the position at the end, where there would be nothing to read.
        compressed.Position = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            int read = 0;
            // One Read may return fewer bytes than asked for, so it repeats until the buffer is
            // full; zero means that the data ended early.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new PngFormatException($"Truncated PNG: {read} of {raw.Length} bytes of pixel data.");
                read += n;
            }
        }
        catch (InvalidDataException e)
        {
            throw new PngFormatException($"Damaged PNG: the pixel data does not decompress ({e.Message}).");
        }

        var rgba = new byte[(long)width * height * 4];
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int offset = y * (stride + 1);
            byte filter = raw[offset];
            if (filter > 4) throw new PngFormatException($"Damaged PNG: row {y} has unknown filter {filter}.");
            Array.Copy(raw, offset + 1, line, 0, stride);
            // Undone in place from left to right, so the byte one pixel back is already restored
            // when it is used as a.
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? line[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                // The cast wraps modulo 256, mirroring FilterRow: a pixel byte 44 predicted as 200
                // is stored as 100, and 100 + 200 = 300 wraps back to 44.
                line[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    _ => Paeth(a, b, c),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                rgba[o] = line[s];
                rgba[o + 1] = line[s + 1];
                rgba[o + 2] = line[s + 2];
                rgba[o + 3] = channels == 4 ? line[s + 3] : (byte)255;
            }
            (previous, line) = (line, previous);
        }
        return rgba;
    }

    /// <summary>Writes the filter byte and filtered row into <paramref name="output"/>; returns a size guess (smaller compresses better).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long FilterRow(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> previous, int bpp, Span<byte> output)
    {
        output[0] = filter;
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            // Neighbours are one whole pixel back, so red is predicted from red; a and c count as
            // 0 for the first pixel of a row.
            int a = i >= bpp ? row[i - bpp] : 0;
            int b = previous[i];
            int c = i >= bpp ? previous[i - bpp] : 0;
            byte v = (byte)(row[i] - filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            });
            output[i + 1] = v;
            // Counts the byte as a signed distance from zero: 3 adds 3 and 253 also adds 3, since
            // both are small differences.
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    /// <summary>
    /// Picks whichever of left, above and upper-left is nearest to a + b - c. For 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and 20 wins. Ties go to a, then b; that order
    /// is part of the format, and changing it would garble pictures.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Writes length, type, body and CRC in that order; type must be exactly four ASCII letters to
    /// fill its field.
    /// </summary>
    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, typeBytes);
        s.Write(typeBytes);
        s.Write(body);
        // Runs over type and body in turn without joining them in a buffer; the inversion that
        // Append leaves out follows when the word is written.
        uint crc = Crc32.Append(Crc32.Append(Crc32.Start, typeBytes), body);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        s.Write(word);
    }
}

/// <summary>The CRC-32 of zip and PNG (reflected polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    public const uint Start = 0xFFFFFFFFu;
    private static readonly uint[] Table = MakeTable();

    public static uint Compute(ReadOnlySpan<byte> data) => Append(Start, data) ^ 0xFFFFFFFFu;

    /// <summary>Continues a running CRC (not yet finished with the final inversion).</summary>
    public static uint Append(uint crc, ReadOnlySpan<byte> data)
    {
        // The low byte of the running value, mixed with the data byte, picks the table entry that
        // stands for eight single-bit steps.
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Each entry is its index after eight shift steps, with the polynomial mixed in
            // whenever a 1 falls out. Index 128 shifts down to 1 in seven steps, and the eighth
            // makes it 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
