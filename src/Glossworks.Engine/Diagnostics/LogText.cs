namespace Glossworks.Engine;

/// <summary>How log lines quote values that come from files and records: quoted, and never at any length.</summary>
public static class LogText
{
    /// <summary>The most characters of a value that a log line quotes.</summary>
    public const int MaxQuoted = 120;

    /// <summary><paramref name="value"/> in double quotes, cut to <see cref="MaxQuoted"/> characters ("null" for none).</summary>
    public static string Quote(string? value) => value == null ? "null" : "\"" + Cut(value, MaxQuoted) + "\"";

    /// <summary>The first <paramref name="max"/> characters and how many more there were.</summary>
    public static string Cut(string value, int max)
    {
        if (value.Length <= max) return value;
        int keep = max;
        if (char.IsHighSurrogate(value[keep - 1])) keep--; // never split a character in two
        return value[..keep] + $"… ({value.Length - keep} more characters)";
    }
}
