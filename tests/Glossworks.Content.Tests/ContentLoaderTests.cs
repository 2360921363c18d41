using Glossworks.Content.Data;

namespace Glossworks.Content.Tests;

public sealed class ContentLoaderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glossworks-content-" + Guid.NewGuid().ToString("N"));

    public ContentLoaderTests() { Directory.CreateDirectory(Path.Combine(_dir, "Levels")); }
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private const string Good = """
        { "workStates": ["Welcome", "Start", "RemoveBadLip", "AddLayer", "Finish", "Result"],
          "stages": [ { "kind": "BadLip", "brushType": "HitThrough", "tool": "lasergun", "color": "#FF0000" },
                      { "kind": "Paint", "brushType": "HitThrough", "tool": "lipstick", "color": "#C8102E", "nextEnableTime": 3 } ] }
        """;

    [Fact]
    public void A_good_design_reads_into_its_stages()
    {
        File.WriteAllText(Path.Combine(_dir, "Levels/Level7.json"), Good);
        var d = ContentLoader.ReadLevel(new DirectoryContentSource(_dir), "Levels/Level7");
        Assert.Equal(2, d.stages.Count);
        Assert.Equal(StageKind.Paint, d.stages[1].kind);
        Assert.Equal(3f, d.stages[1].nextEnableTime);
        Assert.Equal(200f / 255f, d.stages[1].color.r, 3);
        Assert.True(d.hasBadLip);
    }

    public static TheoryData<string, string> Broken => new()
    {
        { Good.Replace("\"HitThrough\", \"tool\": \"lipstick\"", "\"HitSideways\", \"tool\": \"lipstick\""), "stages[1].brushType: 'HitSideways' is not one of" },
        { Good.Replace("#C8102E", "red"), "stages[1].color: 'red' is not a colour" },
        { Good.Replace("\"nextEnableTime\": 3", "\"nextEnableTime\": \"soon\""), "stages[1].nextEnableTime: expected a number" },
        { Good.Replace("\"kind\": \"Paint\", ", ""), "stages[1].kind: is missing" },
        { Good.Replace("\"AddLayer\", ", ""), "workStates:" },
        { Good.Replace("\"Finish\"", "\"Finished\""), "workStates[4]: 'Finished' is not one of" },
        { Good.Replace("\"Finish\"", "\"7\""), "workStates[4]: '7' is not one of" },
        { Good.Replace("}, \n", "").Substring(0, 40), "not valid JSON" },
        { Good.Replace("\"nextEnableTime\": 3", "\"nextEnableTime\": -1"), "stages[1].nextEnableTime: -1 is outside" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_bad_design_is_refused_naming_file_and_field(string json, string expected)
    {
        File.WriteAllText(Path.Combine(_dir, "Levels/Level7.json"), json);
        var ex = Assert.Throws<ContentException>(() => ContentLoader.ReadLevel(new DirectoryContentSource(_dir), "Levels/Level7"));
        Assert.StartsWith("Levels/Level7.json", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void A_missing_design_names_its_path()
    {
        var ex = Assert.Throws<ContentException>(() => ContentLoader.ReadLevel(new DirectoryContentSource(_dir), "Levels/Level99"));
        Assert.Contains("Levels/Level99", ex.Message);
    }

    [Fact]
    public void A_folder_source_does_not_read_outside_its_folder()
    {
        var src = new DirectoryContentSource(_dir);
        Assert.Throws<ContentException>(() => src.ReadText("../outside.json"));
    }

    /// <summary>The shipped content with some files damaged.</summary>
    private sealed class Damaged(params string[] broken) : IContentSource
    {
        private readonly EmbeddedContentSource _real = new();
        public string Label => "damaged content";
        public IEnumerable<string> Files => _real.Files;
        public bool Exists(string file) => _real.Exists(file);
        public string ReadText(string file) => broken.Contains(file) ? "{ \"workStates\": [" : _real.ReadText(file);
    }

    [Fact]
    public void Of_several_bad_level_files_read_at_once_the_first_in_path_order_is_named_every_time()
    {
        // a late design, an early one and an exotic one: the early design comes first in path order
        var source = new Damaged("Levels/Level150.json", "Levels/Level3.json", "ExoticLevels/Level1.json");
        for (int run = 0; run < 5; run++)
        {
            var e = Assert.Throws<ContentException>(() => ContentLibrary.Load(source));
            Assert.Equal("Levels/Level3.json", e.File);
        }
    }
}
