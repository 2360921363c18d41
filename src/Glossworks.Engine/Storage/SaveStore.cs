using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Glossworks.Engine.Storage;

public enum RecordLoadStatus
{
    /// <summary>The record was read and decoded.</summary>
    Loaded,
    /// <summary>The record was unusable (moved aside); its backup was read instead.</summary>
    RecoveredFromBackup,
    /// <summary>Neither the record nor a backup is stored.</summary>
    Missing,
    /// <summary>Something was stored, but neither the record nor its backup could be used (both moved aside).</summary>
    Unreadable,
}

/// <summary>What a load found: the value, the decoded JSON text, and what went wrong on the way.</summary>
public sealed class RecordLoadResult<T> where T : class
{
    public RecordLoadStatus Status { get; internal set; }
    public T? Value { get; internal set; }
    /// <summary>The decoded JSON of the record that was used, or null.</summary>
    public string? Json { get; internal set; }
    /// <summary>One line per file that could not be used, saying what was wrong with it.</summary>
    public List<string> Problems { get; } = new();
    /// <summary>Where unusable files were moved to.</summary>
    public List<string> MovedAside { get; } = new();
}

/// <summary>
/// Records saved and loaded whole by identifier (a plain file name such as "UserData.txt") in the data folder.
/// Every write is crash-safe and keeps the previous good record as <c>name.bak</c>. A stored record that
/// cannot be read, decoded or authenticated is moved aside as <c>name.corrupt-&lt;timestamp&gt;</c> — never
/// deleted — and the backup is tried; when neither can be used the caller starts from defaults.
/// With <see cref="EncodingEnabled"/> records are sealed with AES-GCM under a key from the settings, so any
/// change to a stored record is detected rather than half-read.
/// </summary>
public sealed class SaveStore
{
    public const string KeySetting = "saveStoreKey";
    /// <summary>Key used until the settings file says otherwise.</summary>
    public const string DefaultKey = "glossworks-local-records-v1";

    private static readonly byte[] Magic = "GWR1"u8.ToArray();
    private const int NonceSize = 12, TagSize = 16;
    private static readonly int HeaderSize = Magic.Length + NonceSize + TagSize;
    private static readonly byte[] KeySalt = "Glossworks.SaveStore.key"u8.ToArray();
    private static readonly ConcurrentDictionary<string, byte[]> DerivedKeys = new(StringComparer.Ordinal);

    private readonly byte[] _key;
    private readonly HashSet<string> _knownGood = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _utcNow;

    public SaveStore(DataFolder folder, string encryptionKey, DebugLog? log = null, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (string.IsNullOrEmpty(encryptionKey)) throw new ArgumentException("The record key is empty.", nameof(encryptionKey));
        Folder = folder;
        Log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _key = DerivedKeys.GetOrAdd(encryptionKey, DeriveKey);
    }

    /// <summary>A store whose key is the setting <see cref="KeySetting"/> (written with <see cref="DefaultKey"/> when missing).</summary>
    public static SaveStore Open(DataFolder folder, Settings settings, DebugLog? log = null)
    {
        var key = settings.GetString(KeySetting, DefaultKey);
        if (string.IsNullOrEmpty(key))
        {
            settings.RejectValue(KeySetting, DefaultKey, "is empty");
            key = DefaultKey;
        }
        return new(folder, key, log);
    }

    public DataFolder Folder { get; }
    public DebugLog? Log { get; set; }

    /// <summary>The global encoding switch: when on, records are written sealed and only sealed records are accepted.</summary>
    public bool EncodingEnabled { get; set; }

    public string PathOf(string identifier) => Folder.Combine(CheckIdentifier(identifier));
    public string BackupPathOf(string identifier) => PathOf(identifier) + AtomicFile.BackupSuffix;

    /// <summary>Whether anything is stored under the identifier (the record or its backup).</summary>
    public bool Exists(string identifier)
    {
        var path = PathOf(identifier);
        return File.Exists(path) || File.Exists(path + AtomicFile.BackupSuffix);
    }

    // ---------------- saving ----------------

    /// <summary>Writes the whole record now. Throws on a failed write (the stored record is then unchanged).</summary>
    public void Save<T>(string identifier, T value)
    {
        var path = PathOf(identifier);
        var json = JsonSerializer.SerializeToUtf8Bytes(value, RecordJson.Options);
        var payload = EncodingEnabled ? Seal(json, identifier) : json;

        bool keepBackup = false;
        if (File.Exists(path))
        {
            if (_knownGood.Contains(identifier) || Decode(ReadOrNull(path), identifier, out _, out _)) keepBackup = true;
            else
            {
                // never let an unusable file push a good backup out
                var aside = TryMoveAside(path, out var error);
                if (aside != null) Log?.LogWarning($"The stored {identifier} could not be used; it was moved aside to {aside} before saving");
                else Log?.LogWarning($"The stored {identifier} could not be used nor moved aside ({error}); it is replaced and the backup kept");
            }
        }
        AtomicFile.WriteAllBytes(path, payload, keepBackup, Log);
        _knownGood.Add(identifier);
    }

    // ---------------- loading ----------------

    /// <summary>The record, or null when nothing usable is stored (see <see cref="LoadDetailed{T}"/>).</summary>
    public T? Load<T>(string identifier) where T : class => LoadDetailed<T>(identifier).Value;

    /// <summary>Loads the record, falling back to its backup; unusable files are moved aside and reported.</summary>
    public RecordLoadResult<T> LoadDetailed<T>(string identifier) where T : class
    {
        var path = PathOf(identifier);
        var result = new RecordLoadResult<T>();
        bool anyStored = false;
        foreach (var (file, isBackup) in new[] { (path, false), (path + AtomicFile.BackupSuffix, true) })
        {
            if (!File.Exists(file)) continue;
            anyStored = true;
            var name = isBackup ? identifier + AtomicFile.BackupSuffix : identifier;
            if (TryRead(file, identifier, out T? value, out var json, out var reason))
            {
                result.Value = value;
                result.Json = json;
                if (isBackup)
                {
                    result.Status = RecordLoadStatus.RecoveredFromBackup;
                    Log?.LogWarning($"{identifier} was restored from its backup {name}");
                }
                else
                {
                    result.Status = RecordLoadStatus.Loaded;
                    _knownGood.Add(identifier);
                }
                return result;
            }
            var aside = TryMoveAside(file, out var moveError);
            if (aside != null)
            {
                result.MovedAside.Add(aside);
                result.Problems.Add($"{name} {reason}; it was moved aside to {Path.GetFileName(aside)}");
                Log?.LogWarning($"{name} {reason}; it was moved aside to {aside}");
            }
            else
            {
                result.Problems.Add($"{name} {reason}; it could not be moved aside ({moveError})");
                Log?.LogWarning($"{name} {reason}; it could not be moved aside ({moveError})");
            }
        }
        _knownGood.Remove(identifier);
        result.Status = anyStored ? RecordLoadStatus.Unreadable : RecordLoadStatus.Missing;
        return result;
    }

    /// <summary>Deletes the record and its backup.</summary>
    public void Delete(string identifier)
    {
        var path = PathOf(identifier);
        _knownGood.Remove(identifier);
        foreach (var file in new[] { path, path + AtomicFile.BackupSuffix })
        {
            try { if (File.Exists(file)) File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log?.LogWarning($"Could not delete {file}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Copies the stored record to <c>name.&lt;label&gt;-&lt;timestamp&gt;</c> (for example before a record
    /// of a newer version is rewritten) and returns that path, or null when nothing is stored.
    /// </summary>
    public string? KeepCopy(string identifier, string label)
    {
        var path = PathOf(identifier);
        if (!File.Exists(path)) return null;
        foreach (var c in label)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                throw new ArgumentException("A copy label is letters, digits, '-' and '_' only.", nameof(label));
        try
        {
            var copy = AtomicFile.CopyToFreeName(path, path + "." + label + "-" + AtomicFile.FileStamp(_utcNow()));
            Log?.LogWarning($"{identifier} was kept as {copy}");
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log?.LogWarning($"Could not keep a copy of {identifier}: {e.Message}");
            return null;
        }
    }

    // ---------------- encoding ----------------

    private bool TryRead<T>(string file, string identifier, out T? value, out string? json, out string reason) where T : class
    {
        value = null; json = null;
        byte[]? bytes;
        try { bytes = RegularFile.ReadAllBytes(file, RegularFile.RecordLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "could not be read (" + e.Message + ")";
            return false;
        }
        if (!Decode(bytes, identifier, out var utf8, out reason)) return false;
        try
        {
            value = JsonSerializer.Deserialize<T>(utf8, RecordJson.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            reason = "does not hold a valid " + typeof(T).Name + " record (" + e.Message + ")";
            return false;
        }
        if (value == null)
        {
            reason = "holds no record";
            return false;
        }
        json = Encoding.UTF8.GetString(utf8);
        return true;
    }

    private static byte[]? ReadOrNull(string file)
    {
        try { return RegularFile.ReadAllBytes(file, RegularFile.RecordLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Turns stored bytes back into the record's JSON, checking the seal and the JSON syntax.</summary>
    private bool Decode(byte[]? stored, string identifier, out byte[] json, out string reason)
    {
        json = Array.Empty<byte>();
        if (stored == null) { reason = "could not be read"; return false; }
        if (stored.Length == 0) { reason = "is empty"; return false; }
        if (stored.AsSpan().StartsWith(Magic))
        {
            if (stored.Length < HeaderSize) { reason = "is truncated"; return false; }
            var nonce = stored.AsSpan(Magic.Length, NonceSize);
            var tag = stored.AsSpan(Magic.Length + NonceSize, TagSize);
            var cipher = stored.AsSpan(HeaderSize);
            var plain = new byte[cipher.Length];
            try
            {
                using var aes = new AesGcm(_key, TagSize);
                aes.Decrypt(nonce, cipher, tag, plain, Encoding.UTF8.GetBytes(identifier));
            }
            catch (AuthenticationTagMismatchException)
            {
                reason = "failed its integrity check (damaged, truncated, changed, or sealed with another key)";
                return false;
            }
            catch (CryptographicException e)
            {
                reason = "could not be decoded (" + e.Message + ")";
                return false;
            }
            json = plain;
        }
        else
        {
            if (EncodingEnabled) { reason = "is not sealed although encoding is on"; return false; }
            json = stored;
            if (json.AsSpan().StartsWith("\uFEFF"u8)) json = json[3..];
        }
        // the JSON reader does not check the bytes of property names, and a name it cannot match is
        // skipped: a field would silently fall back to its default
        if (!System.Text.Unicode.Utf8.IsValid(json)) { reason = "is not valid UTF-8 text"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { reason = "does not hold a JSON object"; return false; }
        }
        catch (JsonException e)
        {
            reason = "is not valid JSON (" + e.Message + ")";
            return false;
        }
        reason = "";
        return true;
    }

    internal byte[] Seal(byte[] json, string identifier)
    {
        var output = new byte[HeaderSize + json.Length];
        Magic.CopyTo(output, 0);
        var nonce = output.AsSpan(Magic.Length, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagSize);
        aes.Encrypt(nonce, json, output.AsSpan(HeaderSize), output.AsSpan(Magic.Length + NonceSize, TagSize),
            Encoding.UTF8.GetBytes(identifier));
        return output;
    }

    private static byte[] DeriveKey(string secret) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), KeySalt, 20_000, HashAlgorithmName.SHA256, 32);

    private string? TryMoveAside(string file, out string error)
    {
        error = "";
        try { return AtomicFile.MoveToFreeName(file, file + ".corrupt-" + AtomicFile.FileStamp(_utcNow())); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static string CheckIdentifier(string identifier)
    {
        if (string.IsNullOrWhiteSpace(identifier) || identifier is "." or ".." ||
            identifier.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || identifier.Contains('/') || identifier.Contains('\\'))
            throw new ArgumentException($"\"{identifier}\" is not a record identifier (a plain file name).", nameof(identifier));
        return identifier;
    }
}
