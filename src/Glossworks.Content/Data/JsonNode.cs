/*
 * Wraps a JsonElement for reading level data, turning a wrong kind, a missing field or a value out
 * of range into a ContentException. Parse makes the root node with an empty path; the indexer,
 * Optional and Items step down from it, each child carrying the file name and a longer path. The
 * typed readers then convert the node they are called on, the richer ones building on String,
 * Number, Long and Items. Nodes are never changed, so they can be read in any order and more than
 * once.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Glossworks.Engine;

namespace Glossworks.Content.Data;

/// <summary>
/// A read-only view of a JSON value that knows its file and field path, so that every
/// complaint names both ("Levels/Level3.json: stages[1].color: …").
/// </summary>
public readonly struct JsonNode
{
    private readonly JsonElement _e;
    public string File { get; }
    public string FieldPath { get; }

    public JsonNode(JsonElement e, string file, string fieldPath) { _e = e; File = file; FieldPath = fieldPath; }

    public static JsonNode Parse(string file, string text)
    {
        try
        {
            var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone does not depend on the JsonDocument, so nodes stay readable after this
            // method drops it.
            return new JsonNode(doc.RootElement.Clone(), file, "");
        }
        catch (JsonException ex)
        {
            // LineNumber counts from zero, hence the + 1 for the reader.
            throw new ContentException(file, "", $"not valid JSON (line {ex.LineNumber + 1}): {ex.Message}");
        }
    }

    /// <summary>
    /// Builds the exception but leaves the throw to the caller, which lets the compiler see that
    /// the path ends there.
    /// </summary>
    public ContentException Error(string problem) => new(File, FieldPath, problem);

    /// <summary>
    /// The root's path is empty and gets no dot: "stages" at the root, then "stages[0].tool" below
    /// a list item.
    /// </summary>
    private string Sub(string name) => FieldPath.Length == 0 ? name : FieldPath + "." + name;

    /// <summary>
    /// An explicit null counts as absent, as in the indexer. The kind is tested first because
    /// TryGetProperty throws on anything but an object.
    /// </summary>
    public bool Has(string name) => _e.ValueKind == JsonValueKind.Object && _e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    public JsonNode this[string name]
    {
        get
        {
            if (_e.ValueKind != JsonValueKind.Object) throw Error("expected an object");
            if (!_e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
                throw new ContentException(File, Sub(name), "is missing");
            return new JsonNode(v, File, Sub(name));
        }
    }

    /// <summary>
    /// Absent and null both give null, and so does asking a node that is not an object; a present
    /// value of the wrong kind fails only when it is read.
    /// </summary>
    public JsonNode? Optional(string name) => Has(name) ? this[name] : null;

    public IReadOnlyList<JsonNode> Items()
    {
        if (_e.ValueKind != JsonValueKind.Array) throw Error("expected a list");
        var list = new List<JsonNode>();
        int i = 0;
        foreach (var v in _e.EnumerateArray()) { list.Add(new JsonNode(v, File, $"{FieldPath}[{i}]")); i++; }
        return list;
    }

    public string String()
    {
        if (_e.ValueKind != JsonValueKind.String) throw Error("expected a text");
        return _e.GetString()!;
    }

    public double Number()
    {
        if (_e.ValueKind != JsonValueKind.Number) throw Error("expected a number");
        var d = _e.GetDouble();
        if (double.IsNaN(d) || double.IsInfinity(d)) throw Error("expected a finite number");
        return d;
    }

    public float Float(float min = float.MinValue, float max = float.MaxValue)
    {
        var f = (float)Number();
        // A double too large for a float, such as 1e300, becomes infinity in the cast and is
        // caught here even with the default limits.
        if (f < min || f > max) throw Error($"{f.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)} … {max.ToString(CultureInfo.InvariantCulture)}");
        return f;
    }

    public long Long()
    {
        // TryGetInt64 refuses fractions and values beyond 64 bits, so 1.5 gives this error instead
        // of being rounded.
        if (_e.ValueKind != JsonValueKind.Number || !_e.TryGetInt64(out var v)) throw Error("expected a whole number");
        return v;
    }

    public int Int(int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Long();
        // Comparing as long means 3000000000 is reported as out of range rather than wrapping in
        // the cast below.
        if (v < min || v > max) throw Error($"{v} is outside {min} … {max}");
        return (int)v;
    }

    public bool Bool()
    {
        if (_e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error("expected true or false");
        return _e.GetBoolean();
    }

    /// <summary>An enumeration value by its name (as written in the game's enumerations).</summary>
    public T Enum<T>() where T : struct, System.Enum
    {
        var s = String();
        // TryParse also takes numbers, so "1" could pass as a defined value; the first-character
        // tests refuse it. An empty text fails TryParse, so s[0] is not reached.
        if (System.Enum.TryParse<T>(s, ignoreCase: false, out var v) && System.Enum.IsDefined(v) && !char.IsDigit(s[0]) && s[0] != '-') return v;
        throw Error($"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    public Color Color()
    {
        var s = String();
        if (!s.StartsWith('#') || (s.Length != 7 && s.Length != 9) || !s.Skip(1).All(Uri.IsHexDigit))
            throw Error($"'{s}' is not a colour (#RRGGBB or #RRGGBBAA)");
        return Engine.Color.FromHex(s);
    }

    public float[] Floats(int count)
    {
        var items = Items();
        // The count must match exactly, which lets Vector2 and Vector3 index the result without
        // checks of their own.
        if (items.Count != count) throw Error($"expected {count} numbers, found {items.Count}");
        return items.Select(i => (float)i.Number()).ToArray();
    }

    public Vector2 Vector2() { var f = Floats(2); return new Vector2(f[0], f[1]); }
    public Vector3 Vector3() { var f = Floats(3); return new Vector3(f[0], f[1], f[2]); }
}
