using System.Buffers.Binary;

namespace Glossworks.Engine.Imaging;

/// <summary>
/// Animated PNG: every frame a whole picture of the same size, shown for the same time, looping forever.
/// Frames are added one at a time (each is compressed at once, so only compressed frames are kept) and
/// <see cref="ToBytes"/> writes the file. Viewers without animation support show the first frame.
/// <see cref="AddInBackground"/> leaves the comparing and compressing to a worker thread (frames keep their
/// order; the file is the same byte for byte), so a game can record while it keeps its frame rate.
/// </summary>
public sealed class ApngWriter
{
    private readonly List<(PixelRect area, byte[] data)> _frames = new();
    private byte[]? _previous;

    public ApngWriter(int width, int height, int framesPerSecond)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The picture size must be positive.");
        if (framesPerSecond is <= 0 or > 1000) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "1 to 1000 frames a second.");
        Width = width; Height = height; FramesPerSecond = framesPerSecond;
    }

    public int Width { get; }
    public int Height { get; }
    public int FramesPerSecond { get; }
    /// <summary>Frames stored so far (frames still being compressed in the background are not counted yet).</summary>
    public int FrameCount { get { lock (_frames) return _frames.Count; } }

    /// <summary>
    /// Adds a frame (RGBA8, top row first, the writer's size; its alpha is not kept). Only the rectangle that
    /// differs from the frame before is stored: the rest of the picture stays as it was.
    /// </summary>
    public void Add(Texture2D frame)
    {
        Check(frame);
        Finished.GetAwaiter().GetResult(); // frames queued before come first
        Encode((byte[])frame.pixels.Clone());
    }

    private Task _queue = Task.CompletedTask;
    private int _queued;

    /// <summary>
    /// Like <see cref="Add"/>, but the frame is compared and compressed on a worker thread. The writer takes
    /// <paramref name="frame"/>'s pixels over: the caller must not change them afterwards.
    /// </summary>
    public void AddInBackground(Texture2D frame)
    {
        Check(frame);
        var pixels = frame.pixels;
        Interlocked.Increment(ref _queued);
        _queue = _queue.ContinueWith(before =>
        {
            try
            {
                before.GetAwaiter().GetResult(); // a failed frame fails every later one
                Encode(pixels);
            }
            finally { Interlocked.Decrement(ref _queued); }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Frames handed to <see cref="AddInBackground"/> and not compressed yet.</summary>
    public int Pending => Volatile.Read(ref _queued);

    /// <summary>Completes when every frame handed over so far is compressed (faults when one could not be).</summary>
    public Task Finished => _queue;

    private void Check(Texture2D frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frame.width != Width || frame.height != Height)
            throw new ArgumentException($"A frame of {frame.width}x{frame.height} in a {Width}x{Height} animation.", nameof(frame));
    }

    /// <summary>Stores the rectangle of <paramref name="pixels"/> that changed and keeps them (owned) for the next frame.</summary>
    private void Encode(byte[] pixels)
    {
        var area = _previous == null ? new PixelRect(0, 0, Width, Height) : Changed(_previous, pixels);
        var rows = new byte[area.width * area.height * 4];
        for (int y = 0; y < area.height; y++)
            Buffer.BlockCopy(pixels, ((area.y + y) * Width + area.x) * 4, rows, y * area.width * 4, area.width * 4);
        var data = Png.CompressRows(rows, area.width, area.height, sourceChannels: 4, alpha: false);
        lock (_frames) _frames.Add((area, data));
        _previous = pixels;
    }

    /// <summary>The smallest rectangle holding every pixel whose colour changed (one pixel when none did).</summary>
    private PixelRect Changed(byte[] before, byte[] after)
    {
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width * 4;
            for (int x = 0; x < Width; x++)
            {
                int i = row + x * 4;
                if (before[i] == after[i] && before[i + 1] == after[i + 1] && before[i + 2] == after[i + 2]) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        return x1 < 0 ? new PixelRect(0, 0, 1, 1) : new PixelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>The file; waits for frames still being compressed.</summary>
    public byte[] ToBytes()
    {
        Finished.GetAwaiter().GetResult();
        if (_frames.Count == 0) throw new InvalidOperationException("An animation needs at least one frame.");
        using var ms = new MemoryStream(_frames.Sum(f => f.data.Length + 64) + 128);
        ms.Write(Png.SignatureBytes);
        Png.WriteChunk(ms, "IHDR"u8, Png.Header(Width, Height, alpha: false));
        var actl = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(actl, _frames.Count);
        BinaryPrimitives.WriteInt32BigEndian(actl.AsSpan(4), 0); // loop forever
        Png.WriteChunk(ms, "acTL"u8, actl);
        int sequence = 0;
        for (int i = 0; i < _frames.Count; i++)
        {
            var (area, data) = _frames[i];
            Png.WriteChunk(ms, "fcTL"u8, FrameControl(sequence++, area));
            if (i == 0)
            {
                Png.WriteChunk(ms, "IDAT"u8, data); // the default picture is the first frame
                continue;
            }
            var fdat = new byte[4 + data.Length];
            BinaryPrimitives.WriteInt32BigEndian(fdat, sequence++);
            data.CopyTo(fdat, 4);
            Png.WriteChunk(ms, "fdAT"u8, fdat);
        }
        Png.WriteChunk(ms, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    private byte[] FrameControl(int sequence, PixelRect area)
    {
        var c = new byte[26];
        BinaryPrimitives.WriteInt32BigEndian(c, sequence);
        BinaryPrimitives.WriteInt32BigEndian(c.AsSpan(4), area.width);
        BinaryPrimitives.WriteInt32BigEndian(c.AsSpan(8), area.height);
        BinaryPrimitives.WriteInt32BigEndian(c.AsSpan(12), area.x);
        BinaryPrimitives.WriteInt32BigEndian(c.AsSpan(16), area.y);
        // delay 1/fps s; dispose none (the frame stays under the next), blend source (its pixels replace what is there)
        BinaryPrimitives.WriteUInt16BigEndian(c.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16BigEndian(c.AsSpan(22), (ushort)FramesPerSecond);
        return c;
    }
}

/// <summary>Reads back animated PNGs written by <see cref="ApngWriter"/> (whole frames): their frame count and any one frame.</summary>
public static class ApngReader
{
    /// <summary>The number of frames the file announces and holds; 1 for a plain PNG. Throws <see cref="PngFormatException"/> for a broken file.</summary>
    public static int FrameCount(ReadOnlySpan<byte> file)
    {
        int announced = -1, controls = 0;
        foreach (var (type, data) in Chunks(file.ToArray()))
        {
            if (type == "acTL" && data.Length >= 4) announced = BinaryPrimitives.ReadInt32BigEndian(data.Span);
            else if (type == "fcTL") controls++;
        }
        if (announced < 0) return 1;
        if (announced != controls) throw new PngFormatException($"The animation announces {announced} frames but holds {controls}.");
        return announced;
    }

    /// <summary>
    /// Frame <paramref name="index"/> as shown: the frames up to it laid in turn, each over its rectangle
    /// (the writer's frames replace their rectangle and leave the rest, which is all this reader supports).
    /// </summary>
    public static Texture2D DecodeFrame(ReadOnlySpan<byte> file, int index)
    {
        byte[]? header = null;
        Texture2D? canvas = null;
        int frame = -1;
        (int w, int h, int x, int y) area = default;
        MemoryStream? data = null;
        void Lay()
        {
            if (data == null || header == null) return;
            var ihdr = (byte[])header.Clone();
            BinaryPrimitives.WriteInt32BigEndian(ihdr, area.w);
            BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), area.h);
            using var png = new MemoryStream();
            png.Write(Png.SignatureBytes);
            Png.WriteChunk(png, "IHDR"u8, ihdr);
            Png.WriteChunk(png, "IDAT"u8, data.ToArray());
            Png.WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
            var part = Png.DecodeToTexture(png.ToArray());
            canvas ??= new Texture2D(BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
            if (area.x < 0 || area.y < 0 || area.x + area.w > canvas.width || area.y + area.h > canvas.height)
                throw new PngFormatException("A frame lies outside the picture.");
            for (int row = 0; row < area.h; row++)
                Buffer.BlockCopy(part.pixels, row * area.w * 4, canvas.pixels, ((area.y + row) * canvas.width + area.x) * 4, area.w * 4);
            data = null;
        }
        foreach (var (type, chunk) in Chunks(file.ToArray()))
        {
            switch (type)
            {
                case "IHDR": header = chunk.ToArray(); break;
                case "fcTL":
                    Lay();
                    if (++frame > index) return canvas ?? throw new PngFormatException($"The file has no frame {index}.");
                    var c = chunk.Span;
                    if (c.Length < 26) throw new PngFormatException("A frame control chunk is too short.");
                    area = (BinaryPrimitives.ReadInt32BigEndian(c[4..]), BinaryPrimitives.ReadInt32BigEndian(c[8..]),
                        BinaryPrimitives.ReadInt32BigEndian(c[12..]), BinaryPrimitives.ReadInt32BigEndian(c[16..]));
                    data = new MemoryStream();
                    break;
                case "IDAT" when data != null: data.Write(chunk.Span); break;
                case "fdAT" when data != null && chunk.Length > 4: data.Write(chunk.Span[4..]); break;
            }
        }
        Lay();
        if (canvas == null || frame < index) throw new PngFormatException($"The file has no frame {index}.");
        return canvas;
    }

    private static IEnumerable<(string type, ReadOnlyMemory<byte> data)> Chunks(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Png.SignatureBytes)) throw new PngFormatException("Not a PNG file.");
        int pos = 8;
        while (pos + 12 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            if (length < 0 || pos + 12L + length > file.Length) throw new PngFormatException("A chunk runs past the end of the file.");
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            yield return (type, new ReadOnlyMemory<byte>(file, pos + 8, length));
            pos += 12 + length;
            if (type == "IEND") yield break;
        }
    }
}
