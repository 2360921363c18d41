using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glossworks.Engine.Storage;

/// <summary>
/// How records are written as JSON: public fields and properties under their own names, floats that may
/// be NaN or infinite, and points in time that come back with the same ticks and kind.
/// </summary>
public static class RecordJson
{
    public static JsonSerializerOptions Options { get; } = Create(indented: false);
    public static JsonSerializerOptions IndentedOptions { get; } = Create(indented: true);

    private static JsonSerializerOptions Create(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            WriteIndented = indented,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            MaxDepth = 64,
            // records are never embedded in web pages: keep '+', quotes and non-ASCII text readable
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        o.Converters.Add(new ExactDateTimeConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>
    /// A point in time as its wall-clock reading with all seven fraction digits, followed by "Z" for UTC,
    /// the offset for local time (shown for the reader; the wall clock is what is kept) or nothing when the
    /// kind is unspecified. Other ISO 8601 forms are accepted when reading.
    /// </summary>
    public sealed class ExactDateTimeConverter : JsonConverter<DateTime>
    {
        private const string WallClock = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffff";
        private const int WallClockLength = 27;

        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("A point in time must be a text.");
            var s = reader.GetString()!;
            if (s.Length >= WallClockLength &&
                DateTime.TryParseExact(s.AsSpan(0, WallClockLength), WallClock, CultureInfo.InvariantCulture, DateTimeStyles.None, out var wall))
            {
                var suffix = s.AsSpan(WallClockLength);
                if (suffix.Length == 0) return DateTime.SpecifyKind(wall, DateTimeKind.Unspecified);
                if (suffix is "Z") return DateTime.SpecifyKind(wall, DateTimeKind.Utc);
                if (suffix.Length == 6 && (suffix[0] == '+' || suffix[0] == '-') && suffix[3] == ':')
                    return DateTime.SpecifyKind(wall, DateTimeKind.Local);
            }
            if (DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var any)) return any;
            throw new JsonException("Not a point in time.");
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
        {
            var text = value.ToString(WallClock, CultureInfo.InvariantCulture);
            text += value.Kind switch
            {
                DateTimeKind.Utc => "Z",
                DateTimeKind.Local => value.ToString("zzz", CultureInfo.InvariantCulture),
                _ => "",
            };
            writer.WriteStringValue(text);
        }
    }
}
