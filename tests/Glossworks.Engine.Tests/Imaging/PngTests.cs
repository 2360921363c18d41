/*
 * Tests the PNG encoder and decoder against independent code written here. Chunks takes a file
 * apart, ReferenceCrc recomputes the checksums, and HandMade builds files with row filters and
 * colour types chosen by the test. Picture supplies repeatable test images for the round trips and
 * for the damage tests. Decoded pixels come back as four bytes each, in RGBA order, whatever the
 * file's colour type.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Glossworks.Engine.Imaging;

namespace Glossworks.Engine.Tests.Imaging;

public class PngTests
{
    /// <summary>A picture with gradients, hard edges and noise, so every filter and byte value gets exercised.</summary>
    private static Texture2D Picture(int w, int h, int seed)
    {
        var t = new Texture2D(w, h);
        // The seed fixes the noise, so a failure can be repeated.
        var rng = new Random(seed);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Runs from 0 at the left edge to 255 at the right; Max avoids dividing by zero
                // when the picture is one pixel wide.
                t.pixels[i] = (byte)(x * 255 / Math.Max(1, w - 1));
                t.pixels[i + 1] = (byte)((x ^ y) & 0xFF);
                t.pixels[i + 2] = (byte)rng.Next(256);
                // Alpha drops by one per row from 255, so a lost or misplaced alpha channel shows
                // up below the first row.
                t.pixels[i + 3] = (byte)(255 - y % 256);
            }
        return t;
    }

    /// <summary>
    /// Splits a well-formed file into its chunks in order. It does not judge the checksums but
    /// returns them for the caller to compare.
    /// </summary>
    private static List<(string type, byte[] data, uint crc)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[], uint)>();
        // Skips the 8-byte signature.
        int pos = 8;
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            list.Add((type, data, crc));
            // Length, type and CRC take 4 bytes each, 12 in all, around the data.
            pos += 12 + len;
        }
        return list;
    }

    /// <summary>The textbook CRC-32, bit by bit, to check the table-driven one against.</summary>
    private static uint ReferenceCrc(byte[] bytes)
    {
        // The register starts as all ones and is inverted at the end. Bits are taken lowest first,
        // which is why the shift goes right and the polynomial is in its reversed form.
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void A_512_square_photo_is_an_8_bit_RGB_PNG_with_valid_chunks()
    {
        var png = Png.EncodeRgb(Picture(512, 512, 1));
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal("IHDR", chunks[0].type);
        Assert.Equal("IEND", chunks[^1].type);
        // Width is in bytes 0 to 3, height in 4 to 7, then one byte each for bit depth, colour
        // type, compression, filter method and interlacing.
        var ihdr = chunks[0].data;
        Assert.Equal(512, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(512, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        Assert.Equal(8, ihdr[8]);   // bit depth
        Assert.Equal(2, ihdr[9]);   // colour type: RGB
        Assert.Equal(0, ihdr[12]);  // not interlaced
        // A chunk's CRC covers its type and data but not its length.
        foreach (var (type, data, crc) in chunks)
            Assert.Equal(ReferenceCrc(System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray()), crc);

        // the image data inflates to exactly one filter byte plus 512 RGB pixels per row
        var idat = chunks.Where(c => c.type == "IDAT").SelectMany(c => c.data).ToArray();
        // The IDAT chunks together carry one zlib stream, so they are joined before inflating; one
        // chunk alone need not be a complete stream.
        using var z = new ZLibStream(new MemoryStream(idat), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        // 512 × (1 + 1536) = 786,944 bytes.
        Assert.Equal(512 * (1 + 512 * 3), raw.Length);
    }

    [Theory]
    [InlineData(512, 512, false)]
    [InlineData(1, 1, false)]
    [InlineData(7, 3, true)]
    [InlineData(33, 65, true)]
    [InlineData(100, 1, false)]
    public void Encoded_pictures_decode_to_the_same_pixels(int w, int h, bool alpha)
    {
        var picture = Picture(w, h, w * 31 + h);
        var decoded = Png.Decode(alpha ? Png.EncodeRgba(picture) : Png.EncodeRgb(picture));
        Assert.Equal((w, h), (decoded.width, decoded.height));
        Assert.Equal(alpha ? Png.ColorTypeRgba : Png.ColorTypeRgb, decoded.colorType);
        var expected = (byte[])picture.pixels.Clone();
        // An RGB file stores no alpha, so the decoder fills in 255. The expected copy is changed
        // to match, and the source picture stays as it was.
        if (!alpha) for (int i = 3; i < expected.Length; i += 4) expected[i] = 255;
        Assert.Equal(expected, decoded.pixels);
    }

    /// <summary>Writes a PNG by hand with the given filter on each row, as other encoders do.</summary>
    private static byte[] HandMade(byte[] rgb, int w, int h, int channels, byte colorType, Func<int, byte> filterOfRow)
    {
        // Bytes in one row of samples, without the filter byte that precedes it in the stream.
        int stride = w * channels;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            byte f = filterOfRow(y);
            raw.WriteByte(f);
            for (int i = 0; i < stride; i++)
            {
                // x is the byte to store, a the same channel one pixel to the left, b the one
                // above and c the one above left. Neighbours outside the picture count as 0. They
                // are taken from the unfiltered data, because that is what a decoder has rebuilt
                // by the time it needs them.
                int x = rgb[y * stride + i];
                int a = i >= channels ? rgb[y * stride + i - channels] : 0;
                int b = y > 0 ? rgb[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? rgb[(y - 1) * stride + i - channels] : 0;
                int pred = f switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    _ => Paeth(a, b, c),
                };
                // The cast wraps modulo 256 and the decoder's addition wraps back: 5 - 10 is
                // stored as 251, and 251 + 10 = 261 becomes 5 again.
                raw.WriteByte((byte)(x - pred));
            }
        }
        var z = new MemoryStream();
        // The compressor has to be disposed before the bytes are read, since that writes the end
        // of the zlib stream.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var idat = z.ToArray();
        var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // The last three header bytes stay 0: standard compression, standard filtering, no
        // interlacing.
        ihdr[8] = 8; ihdr[9] = colorType;
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "tEXt", System.Text.Encoding.ASCII.GetBytes("Comment\0ancillary chunks are skipped"));
        // image data split over two chunks
        Chunk(ms, "IDAT", idat[..(idat.Length / 2)]);
        // The second half starts in the middle of the stream, so a decoder that inflates each
        // chunk alone would fail.
        Chunk(ms, "IDAT", idat[(idat.Length / 2)..]);
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();

        static int Paeth(int a, int b, int c)
        {
            // Picks the neighbour closest to a + b - c, and ties go to a, then b, then c. For a =
            // 8, b = 11, c = 10 the estimate is 9, with distances 1, 2 and 1, so a wins over c.
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
        static void Chunk(Stream s, string type, byte[] data)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            s.Write(len);
            // Type and data are joined first because the CRC runs over both.
            var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            s.Write(td);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, ReferenceCrc(td));
            s.Write(crc);
        }
    }

    [Theory]
    [InlineData(3, Png.ColorTypeRgb)]
    [InlineData(4, Png.ColorTypeRgba)]
    [InlineData(1, Png.ColorTypeGrey)]
    [InlineData(2, Png.ColorTypeGreyAlpha)]
    public void Files_using_every_row_filter_decode_correctly(int channels, byte colorType)
    {
        // Ten rows with y % 5 use each of the five filters twice. Row 0 gets filter 0, so the
        // filters that look upward always have a real row above them.
        const int w = 13, h = 10;
        var rng = new Random(channels);
        var data = new byte[w * h * channels];
        rng.NextBytes(data);
        var png = HandMade(data, w, h, channels, colorType, y => (byte)(y % 5));
        var image = Png.Decode(png);
        for (int p = 0; p < w * h; p++)
        {
            var px = image.pixels.AsSpan(p * 4, 4).ToArray();
            var src = data.AsSpan(p * channels, channels).ToArray();
            // Grey is repeated into red, green and blue, and types without alpha come out opaque.
            byte[] expected = channels switch
            {
                1 => new[] { src[0], src[0], src[0], (byte)255 },
                2 => new[] { src[0], src[0], src[0], src[1] },
                3 => new[] { src[0], src[1], src[2], (byte)255 },
                _ => src,
            };
            Assert.Equal(expected, px);
        }
    }

    [Fact]
    public void Damaged_files_are_refused_with_a_format_error()
    {
        var good = Png.EncodeRgb(Picture(16, 16, 3));
        var rng = new Random(5);
        // every truncation and every flip lands in a chunk's bytes or its CRC, so none gets through
        for (int i = 0; i < 300; i++)
        {
            // Even rounds cut the file at a random length below the full one, so at least one byte
            // goes. Odd rounds XOR one byte with 1 to 255, never 0, so the byte really changes.
            var bad = (byte[])good.Clone();
            if (i % 2 == 0) bad = bad[..rng.Next(bad.Length)];
            else bad[rng.Next(bad.Length)] ^= (byte)(1 + rng.Next(255));
            Assert.Throws<PngFormatException>(() => Png.Decode(bad));
        }
    }

    [Fact]
    public void Interlaced_and_16_bit_files_are_refused_with_a_reason()
    {
        var png = Png.EncodeRgb(Picture(4, 4, 1));
        // The header data starts at 16, after the 8-byte signature and the chunk's length and
        // type. Adding 12 gives the interlace byte at 28, and adding 8 gives the bit depth at 24.
        foreach (var (offset, value, reason) in new[] { (8 + 8 + 12, (byte)1, "Interlaced"), (8 + 8 + 8, (byte)16, "Bit depth") })
        {
            var bad = (byte[])png.Clone();
            bad[offset] = value;
            // keep the CRC right so the header itself is what is refused
            var crc = ReferenceCrc(bad.AsSpan(12, 17).ToArray());
            // The 17 bytes from 12 are the 4 of the type and the 13 of the header data, so the CRC
            // follows at 12 + 17 = 29.
            BinaryPrimitives.WriteUInt32BigEndian(bad.AsSpan(29), crc);
            var e = Assert.Throws<PngFormatException>(() => Png.Decode(bad));
            Assert.Contains(reason, e.Message);
        }
    }
}
