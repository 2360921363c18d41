/*
 * Writes raw RGBA bytes as a PNG file: the signature, then header, compressed pixels and end
 * marker. Chunk frames each block with its length and checksum, and BE stores numbers high byte
 * first, as PNG requires.
 */
using System.IO.Compression;

namespace Glossworks.ContentGen;

public static class Png
{
    /// <summary>
    /// rgba needs w * h * 4 bytes, top row first.
    /// </summary>
    public static void Write(string path, int w, int h, byte[] rgba)
    {
        using var fs = File.Create(path);
        fs.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        // 8 bits per channel, colour type 6 (RGBA); the remaining bytes stay zero.
        BE(ihdr, 0, w); BE(ihdr, 4, h); ihdr[8] = 8; ihdr[9] = 6;
        Chunk(fs, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // The compressor must be disposed before ToArray to flush its tail; true keeps raw open.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, true))
        {
            // The leading zero on each row means no filter.
            for (int y = 0; y < h; y++) { z.WriteByte(0); z.Write(rgba, y * w * 4, w * 4); }
        }
        Chunk(fs, "IDAT", raw.ToArray());
        Chunk(fs, "IEND", Array.Empty<byte>());
    }

    static void BE(byte[] b, int o, int v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length); s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t); s.Write(data);
        // The checksum covers type and data, not the length.
        uint crc = Crc(t, 0xFFFFFFFF); crc = Crc(data, crc) ^ 0xFFFFFFFF;
        var c = new byte[4]; BE(c, 0, (int)crc); s.Write(c);
    }

    static uint[]? _table;
    static uint Crc(byte[] d, uint c)
    {
        _table ??= Enumerable.Range(0, 256).Select(n => { uint x = (uint)n; for (int k = 0; k < 8; k++) x = (x & 1) != 0 ? 0xEDB88320 ^ (x >> 1) : x >> 1; return x; }).ToArray();
        foreach (var b in d) c = _table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c;
    }
}
