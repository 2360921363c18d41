using System.Reflection;

namespace Glossworks.Content.Data;

/// <summary>Bad content: names the file and the field at fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string problem)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}")
    { File = file; Field = field; Problem = problem; }

    public string File { get; }
    public string Field { get; }
    public string Problem { get; }
}

/// <summary>Where the data files come from: names are relative paths such as "Levels/Level12.json".</summary>
public interface IContentSource
{
    /// <summary>A label for messages ("embedded content", a folder path).</summary>
    string Label { get; }
    IEnumerable<string> Files { get; }
    bool Exists(string file);
    string ReadText(string file);
}

/// <summary>The data files compiled into this assembly (the repository's content/ folder).</summary>
public sealed class EmbeddedContentSource : IContentSource
{
    private const string Prefix = "content/";
    private readonly Assembly _asm = typeof(EmbeddedContentSource).Assembly;
    private readonly HashSet<string> _files;

    public EmbeddedContentSource()
    {
        _files = new HashSet<string>(_asm.GetManifestResourceNames()
            .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal))
            .Select(n => n.Substring(Prefix.Length).Replace('\\', '/')), StringComparer.Ordinal);
    }

    public string Label => "content";
    public IEnumerable<string> Files => _files;
    public bool Exists(string file) => _files.Contains(file);

    public string ReadText(string file)
    {
        using var s = _asm.GetManifestResourceStream(Prefix + file)
            ?? _asm.GetManifestResourceStream(Prefix + file.Replace('/', '\\'))
            ?? throw new ContentException("content/" + file, "", "the file is missing");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}

/// <summary>Data files read from a folder (tests, and trying out edited content without a rebuild).</summary>
public sealed class DirectoryContentSource : IContentSource
{
    private readonly string _root;
    public DirectoryContentSource(string root) { _root = Path.GetFullPath(root); }
    public string Label => _root;

    public IEnumerable<string> Files => Directory.Exists(_root)
        ? Directory.EnumerateFiles(_root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/'))
        : Enumerable.Empty<string>();

    public bool Exists(string file) => File.Exists(Full(file));

    public string ReadText(string file)
    {
        var full = Full(file);
        if (!File.Exists(full)) throw new ContentException(file, "", "the file is missing");
        return File.ReadAllText(full);
    }

    private string Full(string file)
    {
        var full = Path.GetFullPath(Path.Combine(_root, file));
        if (!full.StartsWith(_root, StringComparison.Ordinal)) throw new ContentException(file, "", "the path leaves the content folder");
        return full;
    }
}
