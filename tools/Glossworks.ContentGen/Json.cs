/*
 * Holds the two helpers that design generation rests on: a chained JSON writer and a repeatable
 * random source. In the writer, values go through Key, which calls Sep to place commas and
 * indentation from a stack of open containers. Callers must close what they open, in reverse
 * order, before taking the text.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Glossworks.Engine;

namespace Glossworks.ContentGen;

/// <summary>A tiny JSON text writer that keeps short number lists on one line.</summary>
public sealed class Json
{
    private readonly StringBuilder _sb = new();
    private int _indent;
    /// <summary>
    /// One flag per open object or array, true until its first item is written; it decides whether
    /// a comma is needed.
    /// </summary>
    private readonly Stack<bool> _first = new();

    public override string ToString() => _sb.ToString() + "\n";

    /// <summary>
    /// Does nothing at the root. Replacing the top flag marks the container as no longer empty.
    /// </summary>
    private void Sep()
    {
        if (_first.Count == 0) return;
        if (!_first.Peek()) _sb.Append(',');
        _first.Pop(); _first.Push(false);
        _sb.Append('\n').Append(' ', _indent * 2);
    }

    /// <summary>
    /// Key runs before the push, so the comma belongs to the parent and the new container starts
    /// with its own flag.
    /// </summary>
    public Json Obj(string? key = null) { Key(key); _sb.Append('{'); _indent++; _first.Push(true); return this; }
    /// <summary>
    /// An empty container closes at once as {} without a line break.
    /// </summary>
    public Json EndObj() { _indent--; bool empty = _first.Pop(); if (!empty) _sb.Append('\n').Append(' ', _indent * 2); _sb.Append('}'); return this; }
    public Json Arr(string? key = null) { Key(key); _sb.Append('['); _indent++; _first.Push(true); return this; }
    public Json EndArr() { _indent--; bool empty = _first.Pop(); if (!empty) _sb.Append('\n').Append(' ', _indent * 2); _sb.Append(']'); return this; }

    /// <summary>
    /// Pass null for array elements and the root, which have no name.
    /// </summary>
    private void Key(string? key)
    {
        Sep();
        if (key != null) _sb.Append(Quote(key)).Append(": ");
    }

    public Json Str(string? key, string value) { Key(key); _sb.Append(Quote(value)); return this; }
    public Json Num(string? key, double value) { Key(key); _sb.Append(F(value)); return this; }
    public Json Bool(string? key, bool value) { Key(key); _sb.Append(value ? "true" : "false"); return this; }
    public Json Col(string? key, Color c) => Str(key, Hex(c));
    /// <summary>
    /// Numbers are appended directly, bypassing Sep, which keeps the vector on one line.
    /// </summary>
    public Json Vec(string? key, Vector3 v) { Key(key); _sb.Append('[').Append(F(v.X)).Append(", ").Append(F(v.Y)).Append(", ").Append(F(v.Z)).Append(']'); return this; }
    public Json Vec(string? key, Vector2 v) { Key(key); _sb.Append('[').Append(F(v.X)).Append(", ").Append(F(v.Y)).Append(']'); return this; }
    public Json StrList(string key, IEnumerable<string> items)
    {
        Key(key);
        _sb.Append('[').Append(string.Join(", ", items.Select(Quote))).Append(']');
        return this;
    }

    /// <summary>
    /// The invariant culture guarantees a decimal point on any machine. 1.15f gives "1.15" and 3
    /// gives "3".
    /// </summary>
    public static string F(double v) => Math.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);

    public static string Hex(Color c)
    {
        // 0.5 becomes 127.5, rounds to 128 and prints as 80; values outside 0 to 1 are clamped.
        static int B(float f) => Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        var s = $"#{B(c.r):X2}{B(c.g):X2}{B(c.b):X2}";
        // Alpha is appended only for colours that are not practically opaque.
        return c.a < 0.999f ? s + $"{B(c.a):X2}" : s;
    }

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                default: if (ch < 0x20) sb.Append($"\\u{(int)ch:x4}"); else sb.Append(ch); break;
            }
        }
        return sb.Append('"').ToString();
    }
}

/// <summary>A small deterministic random source (SplitMix64), seeded per asset so designs do not depend on each other.</summary>
public sealed class Rng
{
    private ulong _s;
    public Rng(string seed)
    {
        // Hashes the characters in order, relying on unsigned wrap-around. Unlike
        // string.GetHashCode, the result is the same in each run.
        ulong h = 1469598103934665603UL;
        foreach (var ch in seed) { h ^= ch; h *= 1099511628211UL; }
        _s = h;
    }
    public ulong Next()
    {
        ulong z = (_s += 0x9E3779B97F4A7C15UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
    /// <summary>Whole number in [min, max).</summary>
    public int Int(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min));
    /// <summary>
    /// Uses the top 53 bits, which a double holds exactly.
    /// </summary>
    public float Float(float min, float max) => min + (max - min) * (float)((Next() >> 11) * (1.0 / (1UL << 53)));
    public bool Chance(float p) => Float(0, 1) < p;
    /// <summary>
    /// Spends one draw even for a single-item list; an empty list throws.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> list) => list[Int(0, list.Count)];
}
