/*
 * Turns pixel rows into PNG bytes and back. Encoding filters and compresses the rows in
 * CompressRows, then WriteChunk frames them as IHDR, IDAT and IEND after the signature. Decoding
 * walks the chunks, checks their CRCs, gathers the IDAT data and inflates it in one go, then
 * undoes each row's filter and widens the row to RGBA. Both directions swap a pair of row buffers
 * after each row, because filters refer to the unfiltered row above; the first row sees zeros
 * there.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Glossworks.Engine.Imaging;

/// <summary>A PNG that could not be read: not a PNG, damaged, or a kind this decoder does not read.</summary>
public sealed class PngFormatException : FormatException
{
    public PngFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>A decoded picture: RGBA8, tightly packed rows, top row first.</summary>
public sealed class PngImage
{
    /// <summary>
    /// Keeps the given array without copying it, so later writes to that array show in pixels.
    /// </summary>
    public PngImage(int width, int height, byte[] rgba, byte colorType)
    {
        this.width = width; this.height = height; pixels = rgba; this.colorType = colorType;
    }
    public int width { get; }
    public int height { get; }
    public byte[] pixels { get; }
    /// <summary>The colour type of the file (0 grey, 2 RGB, 4 grey + alpha, 6 RGBA).</summary>
    public byte colorType { get; }

    /// <summary>
    /// Copies the pixels, so the texture can be painted on without changing this picture. The copy
    /// writes straight into the texture's array, hence the explicit MarkAllDirty.
    /// </summary>
    public Texture2D ToTexture()
    {
        var t = new Texture2D(width, height);
        Buffer.BlockCopy(pixels, 0, t.pixels, 0, pixels.Length);
        t.MarkAllDirty();
        return t;
    }
}

/// <summary>
/// PNG writing and reading for photos and pictures. The encoder writes 8-bit RGB or RGBA, one IDAT chunk,
/// the Up filter on every row and the fastest zlib level: it is built for speed over size. The decoder
/// reads 8-bit grey, grey + alpha, RGB and RGBA files without interlacing, checking every chunk's CRC.
/// </summary>
public static class Png
{
    public const byte ColorTypeGrey = 0, ColorTypeRgb = 2, ColorTypeGreyAlpha = 4, ColorTypeRgba = 6;
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    /// <summary>Largest picture the decoder accepts, so a hostile file cannot ask for gigabytes.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    // ---------------- encoding ----------------

    /// <summary>The texture as an 8-bit RGB PNG (alpha dropped).</summary>
    public static byte[] EncodeRgb(Texture2D texture) => Encode(texture.pixels, texture.width, texture.height, sourceChannels: 4, alpha: false);

    /// <summary>The texture as an 8-bit RGBA PNG.</summary>
    public static byte[] EncodeRgba(Texture2D texture) => Encode(texture.pixels, texture.width, texture.height, sourceChannels: 4, alpha: true);

    /// <summary>
    /// Encodes rows of <paramref name="sourceChannels"/> bytes a pixel (3 = RGB, 4 = RGBA), top row first,
    /// as RGB (<paramref name="alpha"/> false) or RGBA.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, int sourceChannels, bool alpha)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The picture size must be positive.");
        if (sourceChannels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(sourceChannels), "Pixels are RGB (3) or RGBA (4).");
        if (alpha && sourceChannels == 3) throw new ArgumentException("RGB pixels have no alpha to write.", nameof(alpha));
        // The cast makes the product 64-bit before it is compared. Surplus bytes after the last
        // row are accepted and not read.
        if (pixels.Length < (long)width * height * sourceChannels) throw new ArgumentException("Fewer pixels than the size says.", nameof(pixels));

        var compressed = CompressRows(pixels, width, height, sourceChannels, alpha);
        // Signature and chunk framing add 57 bytes (8 + 25 for IHDR + 12 around IDAT + 12 for
        // IEND), so the spare 1024 spares the stream from growing.
        using var ms = new MemoryStream(compressed.Length + 1024);
        ms.Write(Signature);
        WriteChunk(ms, "IHDR"u8, Header(width, height, alpha));
        WriteChunk(ms, "IDAT"u8, compressed);
        WriteChunk(ms, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    /// <summary>The PNG signature, for writers of related formats (animated PNG).</summary>
    internal static ReadOnlySpan<byte> SignatureBytes => Signature;

    /// <summary>The IHDR chunk's data of an 8-bit RGB or RGBA picture.</summary>
    internal static byte[] Header(int width, int height, bool alpha)
    {
        // Bytes 10 to 12 (compression, filter and interlace method) stay zero, the only values
        // Decode accepts.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = alpha ? ColorTypeRgba : ColorTypeRgb;
        return ihdr;
    }

    /// <summary>The picture's rows filtered (Up) and zlib-compressed: the data of an IDAT chunk.</summary>
    internal static byte[] CompressRows(ReadOnlySpan<byte> pixels, int width, int height, int sourceChannels, bool alpha)
    {
        int outChannels = alpha ? 4 : 3;
        int rowBytes = width * outChannels;
        // Each row is preceded by one byte naming its filter: a 100-pixel RGB row takes 301 bytes.
        var filtered = new byte[(long)height * (rowBytes + 1)];
        // Starts as zeros, so the first row is stored unchanged by the Up filter.
        var previous = new byte[rowBytes];
        var current = new byte[rowBytes];
        for (int y = 0; y < height; y++)
        {
            var src = pixels.Slice(y * width * sourceChannels, width * sourceChannels);
            // Equal channel counts need only a copy. Encode rejects 3 channels with alpha, so what
            // is left for PackRgb is RGBA to RGB.
            if (sourceChannels == outChannels) src.CopyTo(current);
            else PackRgb(src, current);
            var dst = filtered.AsSpan(y * (rowBytes + 1), rowBytes + 1);
            dst[0] = 2; // Up
            // Both inputs are unfiltered rows, which is what the decoder has at hand when it adds
            // them back.
            SubtractRows(current, previous, dst[1..]);
            (previous, current) = (current, previous);
        }

        using var ms = new MemoryStream(filtered.Length / 2 + 1024);
        // The ZLibStream has to be disposed before the result is taken, because closing it writes
        // out the last compressed data and the checksum.
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(filtered);
        return ms.ToArray();
    }

    private static void PackRgb(ReadOnlySpan<byte> rgba, Span<byte> rgb)
    {
        int n = rgba.Length / 4;
        for (int i = 0, s = 0, d = 0; i < n; i++, s += 4, d += 3)
        {
            rgb[d] = rgba[s];
            rgb[d + 1] = rgba[s + 1];
            rgb[d + 2] = rgba[s + 2];
        }
    }

    /// <summary>
    /// Subtracts byte by byte modulo 256, so nothing is lost: 10 - 250 is stored as 16, and 16 +
    /// 250 wraps back to 10 on decoding. Whole vectors go first and the second loop finishes the
    /// tail; with 32-byte vectors a 100-byte row is 96 bytes plus 4.
    /// </summary>
    private static void SubtractRows(ReadOnlySpan<byte> current, ReadOnlySpan<byte> previous, Span<byte> output)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int w = Vector<byte>.Count;
            for (; i + w <= current.Length; i += w)
                (new Vector<byte>(current[i..]) - new Vector<byte>(previous[i..])).CopyTo(output[i..]);
        }
        for (; i < current.Length; i++) output[i] = (byte)(current[i] - previous[i]);
    }

    /// <summary>
    /// Writes length, type, data and CRC. The length counts the data alone, while the CRC covers
    /// type and data, chained through two Append calls so they need not be joined in one buffer.
    /// The type must be four bytes long.
    /// </summary>
    internal static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        s.Write(type);
        s.Write(data);
        uint crc = Crc32.Append(Crc32.Append(Crc32.Initial, type), data);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32.Finish(crc));
        s.Write(four);
    }

    // ---------------- decoding ----------------

    public static Texture2D DecodeToTexture(ReadOnlySpan<byte> file) => Decode(file).ToTexture();

    /// <summary>Decodes a PNG to RGBA8; throws <see cref="PngFormatException"/> for anything it cannot read.</summary>
    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
            throw new PngFormatException("Not a PNG file (bad signature).");
        int pos = Signature.Length;
        int width = 0, height = 0;
        byte colorType = 0;
        bool haveHeader = false, haveEnd = false;
        using var idat = new MemoryStream();
        while (pos < file.Length)
        {
            // An empty chunk is 12 bytes: length, type and CRC, 4 each. This check also keeps the
            // subtraction in the next length test from going negative.
            if (file.Length - pos < 12) throw new PngFormatException("The file ends inside a chunk.");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[pos..]);
            // Tested while still unsigned, so that the casts to int and the slices below cannot go
            // out of range.
            if (length > int.MaxValue || length > file.Length - pos - 12) throw new PngFormatException("A chunk is longer than the file.");
            var type = file.Slice(pos + 4, 4);
            var data = file.Slice(pos + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + (int)length)..]);
            // The slice starts at the type, as the CRC covers type and data but not the length. It
            // is checked before any of the data is interpreted.
            if (Crc32.Compute(file.Slice(pos + 4, (int)length + 4)) != stored)
                throw new PngFormatException($"The CRC of chunk {System.Text.Encoding.ASCII.GetString(type)} is wrong.");
            pos += 12 + (int)length;

            // IHDR must come first, and IDAT data is appended in file order, since the chunks form
            // one zlib stream. IEND ends the walk, so bytes after it are not looked at. For other
            // types bit 0x20 of the first letter, its lower-case bit, decides: tEXt is skipped,
            // PLTE is refused.
            if (type.SequenceEqual("IHDR"u8))
            {
                // The exact length makes the fixed offsets up to data[12] valid.
                if (haveHeader || length != 13) throw new PngFormatException("Bad IHDR chunk.");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8];
                colorType = data[9];
                // The sizes are read as signed, so a stored value of 2^31 or more turns up
                // negative and is refused here.
                if (width <= 0 || height <= 0) throw new PngFormatException("The picture size is not positive.");
                if ((long)width * height > MaxPixels) throw new PngFormatException($"The picture is too large ({width} x {height}).");
                if (depth != 8) throw new PngFormatException($"Bit depth {depth} is not supported (only 8).");
                if (colorType is not (ColorTypeGrey or ColorTypeRgb or ColorTypeGreyAlpha or ColorTypeRgba))
                    throw new PngFormatException($"Colour type {colorType} is not supported.");
                if (data[10] != 0 || data[11] != 0) throw new PngFormatException("Unknown compression or filter method.");
                if (data[12] != 0) throw new PngFormatException("Interlaced pictures are not supported.");
                haveHeader = true;
            }
            else if (!haveHeader) throw new PngFormatException("The first chunk is not IHDR.");
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) { haveEnd = true; break; }
            else if ((type[0] & 0x20) == 0) // an unknown critical chunk
                throw new PngFormatException($"Unsupported critical chunk {System.Text.Encoding.ASCII.GetString(type)}.");
        }
        if (!haveHeader) throw new PngFormatException("No IHDR chunk.");
        if (!haveEnd) throw new PngFormatException("No IEND chunk.");
        if (idat.Length == 0) throw new PngFormatException("No image data.");

        // The last arm can only be RGBA, because the IHDR check let no other colour type through.
        int channels = colorType switch { ColorTypeGrey => 1, ColorTypeGreyAlpha => 2, ColorTypeRgb => 3, _ => 4 };
        int rowBytes = checked(width * channels);
        var raw = new byte[checked((long)height * (rowBytes + 1))];
        // Writing left the position at the end; without the rewind the decompressor would find no
        // data.
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            // Demands precisely the bytes the header implies. Too few raise EndOfStreamException,
            // turned into PngFormatException below; inflated data beyond them is not read.
            z.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new PngFormatException("The image data is damaged or too short.", e);
        }

        var rgba = new byte[(long)width * height * 4];
        var prev = new byte[rowBytes];
        var cur = new byte[rowBytes];
        for (int y = 0; y < height; y++)
        {
            var line = raw.AsSpan(y * (rowBytes + 1), rowBytes + 1);
            // Filters work on the file's own channels, so a row is unfiltered before Expand widens
            // it, and cur stays in file layout to serve as prev for the next row.
            Unfilter(line[0], line[1..], prev, cur, channels);
            var dst = rgba.AsSpan(y * width * 4, width * 4);
            Expand(cur, dst, channels);
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, rgba, colorType);
    }

    /// <summary>
    /// Rebuilds one row into cur by adding a prediction to each stored byte, modulo 256. Here bpp
    /// is the bytes per pixel, so i - bpp is the same channel one pixel to the left; before the
    /// first pixel that neighbour counts as 0. The loops must run left to right, as they read back
    /// bytes of cur just written.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, ReadOnlySpan<byte> prev, Span<byte> cur, int bpp)
    {
        int n = line.Length;
        switch (filter)
        {
            case 0: line.CopyTo(cur); break;
            case 1:
                for (int i = 0; i < n; i++) cur[i] = (byte)(line[i] + (i >= bpp ? cur[i - bpp] : 0));
                break;
            case 2:
                for (int i = 0; i < n; i++) cur[i] = (byte)(line[i] + prev[i]);
                break;
            case 3:
                // The sum is an int of up to 510, halved before it is cut to a byte: left 200 and
                // above 101 predict 150.
                for (int i = 0; i < n; i++) cur[i] = (byte)(line[i] + (((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1));
                break;
            case 4:
                for (int i = 0; i < n; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Paeth predictor: picks whichever of left, above and upper left is closest to
                    // a + b - c. With a = 50, b = 60, c = 40, p is 70 and the distances are 20, 10
                    // and 30, so 60 is chosen.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Ties go to left, then above, then upper left; the encoder's order must be
                    // matched or the row decodes wrongly.
                    int pred = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
                    cur[i] = (byte)(line[i] + pred);
                }
                break;
            default: throw new PngFormatException($"Unknown row filter {filter}.");
        }
    }

    /// <summary>
    /// Grey is repeated into the three colour bytes, and rows without alpha become opaque (255).
    /// The pixel count comes from the output span, so row must hold that many pixels.
    /// </summary>
    private static void Expand(ReadOnlySpan<byte> row, Span<byte> rgba, int channels)
    {
        int w = rgba.Length / 4;
        switch (channels)
        {
            case 4: row.CopyTo(rgba); break;
            case 3:
                for (int x = 0, s = 0, d = 0; x < w; x++, s += 3, d += 4)
                { rgba[d] = row[s]; rgba[d + 1] = row[s + 1]; rgba[d + 2] = row[s + 2]; rgba[d + 3] = 255; }
                break;
            case 2:
                for (int x = 0, s = 0, d = 0; x < w; x++, s += 2, d += 4)
                { rgba[d] = rgba[d + 1] = rgba[d + 2] = row[s]; rgba[d + 3] = row[s + 1]; }
                break;
            default:
                for (int x = 0, d = 0; x < w; x++, d += 4)
                { rgba[d] = rgba[d + 1] = rgba[d + 2] = row[x]; rgba[d + 3] = 255; }
                break;
        }
    }
}

/// <summary>The CRC-32 of PNG and zlib (polynomial 0xEDB88320), eight bytes a step.</summary>
public static class Crc32
{
    public const uint Initial = 0xFFFFFFFFu;
    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        // Eight tables of 256 entries in one array; entry s * 256 + i is the effect of byte i
        // followed by s zero bytes.
        var t = new uint[8 * 256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        // Each table is derived from the one before it, so s has to rise from 1.
        for (int i = 0; i < 256; i++)
            for (int s = 1; s < 8; s++)
                t[s * 256 + i] = (t[(s - 1) * 256 + i] >> 8) ^ t[t[(s - 1) * 256 + i] & 0xFF];
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data) => Finish(Append(Initial, data));
    /// <summary>
    /// Inverts the running state into the stored CRC. Apply it once, after the last Append; a
    /// finished value cannot be passed on to Append as it is.
    /// </summary>
    public static uint Finish(uint state) => state ^ 0xFFFFFFFFu;

    /// <summary>
    /// Continues from a running state that starts at Initial, so data may come in pieces with the
    /// same result as in one span. An empty span returns the state unchanged.
    /// </summary>
    public static uint Append(uint crc, ReadOnlySpan<byte> data)
    {
        var t = Table;
        int i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            // The state is folded into the first four bytes. The first byte has seven more after
            // it in the step, so it uses table 7, and the eighth uses table 0.
            uint lo = BinaryPrimitives.ReadUInt32LittleEndian(data[i..]) ^ crc;
            uint hi = BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            crc = t[7 * 256 + (lo & 0xFF)] ^ t[6 * 256 + ((lo >> 8) & 0xFF)] ^ t[5 * 256 + ((lo >> 16) & 0xFF)] ^ t[4 * 256 + (lo >> 24)]
                ^ t[3 * 256 + (hi & 0xFF)] ^ t[2 * 256 + ((hi >> 8) & 0xFF)] ^ t[1 * 256 + ((hi >> 16) & 0xFF)] ^ t[hi >> 24];
        }
        // Takes the last 0 to 7 bytes one at a time: 20 bytes are two steps of eight and four
        // single ones.
        for (; i < data.Length; i++) crc = t[(crc ^ data[i]) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
