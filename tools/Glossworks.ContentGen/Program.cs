/*
 * Generates game content as JSON files or hands over to the preview renderer, chosen by the first
 * argument. Generation gathers text from the design and catalog generators and passes it through
 * one local writer, which counts files written and kept for the closing summary. Unmatched
 * arguments print the usage to stderr and return 2.
 */
using Glossworks.ContentGen;

// usage: dotnet run --project tools/Glossworks.ContentGen -- generate <content-folder> [--force]
//        dotnet run --project tools/Glossworks.ContentGen -- preview <out-folder>
if (args.Length >= 2 && args[0] == "generate")
{
    var root = args[1];
    bool force = args.Contains("--force");
    int written = 0, kept = 0;
    // Existing files survive unless --force is given, so hand edits outlast a rerun. The folder is
    // created first because WriteAllText does not create missing directories.
    void Write(string rel, string text)
    {
        var full = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (File.Exists(full) && !force) { kept++; return; }
        File.WriteAllText(full, text);
        written++;
    }
    foreach (var d in DesignGenerator.All()) Write(d.path + ".json", DesignGenerator.ToJson(d));
    foreach (var s in CatalogGenerator.Stores()) Write("Stores/" + s.name + ".json", CatalogGenerator.ToJson(s));
    foreach (var (file, json) in CatalogGenerator.Skins()) Write(file, json);
    Write("Tools/ToolsUnlockWithOrder.json", CatalogGenerator.ToolUnlocks());
    Write("Items/Lipsticks.json", CatalogGenerator.Lipsticks());
    Write("Items/LaserGuns.json", CatalogGenerator.LaserGuns());
    Write("Items/Frames.json", CatalogGenerator.Frames());
    Console.WriteLine($"{written} files written, {kept} existing files kept (use --force to overwrite)");
    return 0;
}
if (args.Length >= 2 && args[0] == "preview")
{
    return PreviewRenderer.Main(args.Skip(1).ToArray());
}
Console.Error.WriteLine("usage: generate <content-folder> [--force] | preview <out-folder> [what]");
return 2;
