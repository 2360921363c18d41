using System.IO.Compression;
using System.Numerics;
using System.Text;
using Glossworks.Engine;

namespace Glossworks.Game.Replay;

/// <summary>One hit a painter painted: when, which painter on which surface, where, in what colour, and whether it continued a stroke.</summary>
public readonly record struct PaintPoint(float time, byte painter, byte surface, bool joined, Vector2 uv, Vector3 point, Color color);

/// <summary>A tracked object of the level as it was from <see cref="time"/> on: shown or not, its local place, its material colour.</summary>
public readonly record struct ObjectState(float time, ushort index, bool active, Vector3 position, Quaternion rotation, Vector3 scale, Color color);

/// <summary>
/// The damaged lip the makeover began with: the asset it was made from, where it hung in the level (a child-index
/// path, its last index its place among the stage's children) and when it appeared. Its pieces are tracked objects.
/// </summary>
public sealed record BadLipPlacement(string assetPath, int[] path, float appearedAt);

/// <summary>How the photo was taken: the camera's world place and lens, so the replay's last frame is framed like the photo.</summary>
public sealed record CameraPose(Vector3 position, Quaternion rotation, bool orthographic, float orthographicSize, float fieldOfView,
    float nearClip, float farClip, Color background, int clearFlags, int cullingMask);

/// <summary>
/// What a makeover changed, in order, compactly: the level and skin it was played with, the painters,
/// surfaces and objects of the level it names (as child-index paths from the level's root, the same in
/// every copy of the level), every painted hit, every change of a tracked object (stages, tools,
/// stencil cards, pearls, rings) and the photo camera. Stored beside the gallery photo as a small
/// versioned, compressed file; <see cref="Decode"/> refuses anything damaged, foreign, newer or oversized.
/// </summary>
public sealed class MakeoverRecord
{
    /// <summary>2: the damaged lip's placement follows the states (a version 1 record has none).</summary>
    public const int FormatVersion = 2;
    public const string FileExtension = ".replay";
    /// <summary>Bounds that keep a record small; the recorder thins its points before reaching them.</summary>
    public const int MaxPaintPoints = 60_000, MaxStates = 60_000, MaxPaths = 512, MaxPathLength = 64, MaxTextLength = 128;
    /// <summary>Largest file read and largest decompressed payload accepted.</summary>
    public const int MaxFileBytes = 4 << 20, MaxPayloadBytes = 16 << 20;

    private static readonly byte[] Magic = "GWREPLAY"u8.ToArray();

    public string levelPath = "";
    public string skinPath = "";
    public List<int[]> painters = new();
    public List<int[]> surfaces = new();
    public List<int[]> objects = new();
    public List<PaintPoint> paints = new();
    public List<ObjectState> states = new();
    public CameraPose? camera;
    /// <summary>The damaged lip knocked off at the start, when the level had one.</summary>
    public BadLipPlacement? badLip;
    /// <summary>Seconds from the level's start to the photo.</summary>
    public float duration;

    public byte[] Encode()
    {
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(levelPath);
            w.Write(skinPath);
            w.Write(duration);
            WritePaths(w, painters);
            WritePaths(w, surfaces);
            WritePaths(w, objects);
            w.Write(camera != null);
            if (camera != null)
            {
                WriteVector(w, camera.position); WriteQuaternion(w, camera.rotation);
                w.Write(camera.orthographic); w.Write(camera.orthographicSize); w.Write(camera.fieldOfView);
                w.Write(camera.nearClip); w.Write(camera.farClip); WriteColor(w, camera.background);
                w.Write(camera.clearFlags); w.Write(camera.cullingMask);
            }
            w.Write(paints.Count);
            foreach (var p in paints)
            {
                w.Write(p.time); w.Write(p.painter); w.Write(p.surface); w.Write(p.joined);
                w.Write(p.uv.X); w.Write(p.uv.Y); WriteVector(w, p.point); WriteColor(w, p.color);
            }
            w.Write(states.Count);
            foreach (var s in states)
            {
                w.Write(s.time); w.Write(s.index); w.Write(s.active);
                WriteVector(w, s.position); WriteQuaternion(w, s.rotation); WriteVector(w, s.scale); WriteColor(w, s.color);
            }
            w.Write(badLip != null);
            if (badLip != null)
            {
                w.Write(badLip.assetPath);
                WritePaths(w, new List<int[]> { badLip.path });
                w.Write(badLip.appearedAt);
            }
        }
        using var file = new MemoryStream();
        file.Write(Magic);
        file.Write(BitConverter.GetBytes((ushort)FormatVersion));
        using (var z = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true)) payload.WriteTo(z);
        return file.ToArray();
    }

    /// <summary>The record in <paramref name="file"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static MakeoverRecord? Decode(byte[] file, out string? error)
    {
        error = null;
        try
        {
            if (file.Length > MaxFileBytes) { error = "the file is too large"; return null; }
            if (file.Length < Magic.Length + 2 || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic)) { error = "not a replay file"; return null; }
            int version = BitConverter.ToUInt16(file, Magic.Length);
            if (version > FormatVersion) { error = $"written by a newer version of the game (format {version})"; return null; }
            if (version < 1) { error = $"unknown format {version}"; return null; }
            var payload = Inflate(file.AsSpan(Magic.Length + 2).ToArray());
            using var r = new BinaryReader(new MemoryStream(payload), Encoding.UTF8);
            var rec = new MakeoverRecord
            {
                levelPath = ReadText(r),
                skinPath = ReadText(r),
                duration = Finite(r.ReadSingle(), 0f, 1e6f),
                painters = ReadPaths(r),
                surfaces = ReadPaths(r),
                objects = ReadPaths(r),
            };
            if (r.ReadBoolean())
            {
                rec.camera = new CameraPose(ReadVector(r), ReadQuaternion(r), r.ReadBoolean(), Finite(r.ReadSingle(), 0f, 1e4f),
                    Finite(r.ReadSingle(), 0f, 180f), Finite(r.ReadSingle(), 0f, 1e5f), Finite(r.ReadSingle(), 0f, 1e6f), ReadColor(r),
                    r.ReadInt32(), r.ReadInt32());
            }
            int paintCount = Count(r, MaxPaintPoints);
            rec.paints = new List<PaintPoint>(paintCount);
            for (int i = 0; i < paintCount; i++)
            {
                var p = new PaintPoint(Finite(r.ReadSingle(), 0f, 1e6f), r.ReadByte(), r.ReadByte(), r.ReadBoolean(),
                    new Vector2(Finite(r.ReadSingle(), -1f, 2f), Finite(r.ReadSingle(), -1f, 2f)), ReadVector(r), ReadColor(r));
                if (p.painter >= rec.painters.Count || p.surface >= rec.surfaces.Count) throw new InvalidDataException("a painted point names no painter or surface");
                rec.paints.Add(p);
            }
            int stateCount = Count(r, MaxStates);
            rec.states = new List<ObjectState>(stateCount);
            for (int i = 0; i < stateCount; i++)
            {
                var s = new ObjectState(Finite(r.ReadSingle(), 0f, 1e6f), r.ReadUInt16(), r.ReadBoolean(), ReadVector(r), ReadQuaternion(r), ReadVector(r), ReadColor(r));
                if (s.index >= rec.objects.Count) throw new InvalidDataException("a state names no object");
                rec.states.Add(s);
            }
            if (version >= 2 && r.ReadBoolean())
            {
                var asset = ReadText(r);
                var paths = ReadPaths(r);
                if (paths.Count != 1) throw new InvalidDataException("the damaged lip has no single place");
                rec.badLip = new BadLipPlacement(asset, paths[0], Finite(r.ReadSingle(), 0f, 1e6f));
            }
            if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("bytes after the record's end");
            return rec;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException or FormatException or DecoderFallbackException)
        {
            error = e.Message;
            return null;
        }
    }

    private static byte[] Inflate(byte[] compressed)
    {
        using var z = new DeflateStream(new MemoryStream(compressed), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, n);
            if (output.Length > MaxPayloadBytes) throw new InvalidDataException("the record unpacks to more than it may");
        }
        return output.ToArray();
    }

    private static void WritePaths(BinaryWriter w, List<int[]> paths)
    {
        w.Write(paths.Count);
        foreach (var p in paths)
        {
            w.Write((byte)p.Length);
            foreach (var i in p) w.Write((ushort)i);
        }
    }

    private static List<int[]> ReadPaths(BinaryReader r)
    {
        int n = Count(r, MaxPaths);
        var list = new List<int[]>(n);
        for (int k = 0; k < n; k++)
        {
            int len = r.ReadByte();
            if (len > MaxPathLength) throw new InvalidDataException("an object path is too deep");
            var p = new int[len];
            for (int i = 0; i < len; i++) p[i] = r.ReadUInt16();
            list.Add(p);
        }
        return list;
    }

    private static string ReadText(BinaryReader r)
    {
        var s = r.ReadString();
        if (s.Length > MaxTextLength) throw new InvalidDataException("a name is too long");
        return s;
    }

    private static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException($"a count of {n} is out of range");
        return n;
    }

    private static float Finite(float v, float min, float max) =>
        float.IsFinite(v) && v >= min && v <= max ? v : throw new InvalidDataException($"the value {v} is out of range");

    private static void WriteVector(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static Vector3 ReadVector(BinaryReader r) => new(Finite(r.ReadSingle(), -1e5f, 1e5f), Finite(r.ReadSingle(), -1e5f, 1e5f), Finite(r.ReadSingle(), -1e5f, 1e5f));
    private static void WriteQuaternion(BinaryWriter w, Quaternion q) { w.Write(q.X); w.Write(q.Y); w.Write(q.Z); w.Write(q.W); }
    private static Quaternion ReadQuaternion(BinaryReader r)
    {
        var q = new Quaternion(Finite(r.ReadSingle(), -2f, 2f), Finite(r.ReadSingle(), -2f, 2f), Finite(r.ReadSingle(), -2f, 2f), Finite(r.ReadSingle(), -2f, 2f));
        float len = q.Length();
        return len > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
    private static void WriteColor(BinaryWriter w, Color c)
    {
        w.Write(Texture2D.ToByte(c.r)); w.Write(Texture2D.ToByte(c.g)); w.Write(Texture2D.ToByte(c.b)); w.Write(Texture2D.ToByte(c.a));
    }
    private static Color ReadColor(BinaryReader r) => Color.FromBytes(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
}
