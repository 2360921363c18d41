/*
 * Builds and parses RIFF WAVE images in memory, with all multi-byte numbers little-endian. Encode
 * lays down a fixed 44-byte header and then the samples, each passed through ToPcm16, and Write
 * puts that image on disk. Decode assumes no fixed layout: it walks the chunks, takes the format
 * from "fmt " and returns at the first "data" chunk. Both directions scale by 32767, so a 16-bit
 * value written by Encode reads back as the same step.
 */
using System.Buffers.Binary;

namespace Glossworks.Engine.Audio;

/// <summary>
/// 16-bit PCM mono WAV: writing a clip (for export and for players that stream a file image), and
/// reading one back (any channel count; the first channel is kept).
/// </summary>
public static class WavFile
{
    private const int HeaderBytes = 44;

    public static byte[] Encode(SoundClip clip)
    {
        var s = clip.Samples;
        var bytes = new byte[HeaderBytes + s.Length * 2];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8-byte preamble: 100 samples make a 244-byte image, and
        // this field holds 236.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.SampleRate);
        // Bytes per second, at two bytes for each mono sample: 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], s.Length * 2);
        for (int i = 0; i < s.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderBytes + i * 2)..], ToPcm16(s[i]));
        return bytes;
    }

    /// <summary>A sample in −1…1 as 16-bit PCM, rounded and held inside the range.</summary>
    public static short ToPcm16(float v) =>
        (short)Math.Clamp(MathF.Round((float.IsFinite(v) ? v : 0f) * 32767f), -32767f, 32767f);

    public static void Write(string path, SoundClip clip) => File.WriteAllBytes(path, Encode(clip));

    /// <summary>Reads a 16-bit PCM WAV image; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static SoundClip Decode(string name, ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a RIFF WAVE file");
        // Zeros mean that no format has been seen yet, so a "data" chunk that comes before "fmt "
        // fails the check below.
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + size > b.Length) throw new InvalidDataException($"{name}: a chunk runs past the end");
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(b[body..]) != 1) throw new InvalidDataException($"{name}: not PCM");
                channels = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels < 1 || rate <= 0) throw new InvalidDataException($"{name}: only 16-bit PCM is read");
                // A frame is one sample for each channel. Integer division drops an incomplete
                // last frame: 10 bytes of stereo give 2 frames, and the last 2 bytes are ignored.
                int frames = size / (2 * channels);
                var samples = new float[frames];
                for (int i = 0; i < frames; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(body + i * 2 * channels)..]) / 32767f;
                // The image carries no loop flag, so a decoded clip has Loops false even if the
                // encoded one looped.
                return new SoundClip(name, rate, samples);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte that the size
            // doesn't count: a body at 20 with size 5 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{name}: no data chunk");
    }
}
