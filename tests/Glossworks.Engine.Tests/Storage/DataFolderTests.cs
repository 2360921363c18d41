/*
 * Checks how the data folder is chosen, created and kept closed against paths that lead out of it.
 * ResolvePath only works out a path from its arguments and a lookup function, so it can be tested
 * for each system on one machine. Resolve also touches the disk and yields the folder object,
 * whose TryCombine and Combine turn relative names into full paths.
 */
using Glossworks.Engine.Storage;

namespace Glossworks.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// Each row removes or spoils the source that won before it, so the next one must take over.
    /// Blank and empty values count as not set. A folder named by the flag or by
    /// GLOSSWORKS_DATA_DIR is used as it is, while the XDG and home paths get a glossworks folder
    /// appended.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string> Resolutions => new()
    {
        // explicit, GLOSSWORKS_DATA_DIR, XDG_DATA_HOME, HOME → expected
        { "/tmp/explicit", "/tmp/env", "/tmp/xdg", "/home/u", "/tmp/explicit" },
        { null, "/tmp/env", "/tmp/xdg", "/home/u", "/tmp/env" },
        { "  ", "/tmp/env", "/tmp/xdg", "/home/u", "/tmp/env" },
        { null, null, "/tmp/xdg", "/home/u", "/tmp/xdg/glossworks" },
        { null, "", "/tmp/xdg", "/home/u", "/tmp/xdg/glossworks" },
        { null, null, null, "/home/u", "/home/u/.local/share/glossworks" },
        // a relative XDG_DATA_HOME is not valid and is ignored
        { null, null, "relative/xdg", "/home/u", "/home/u/.local/share/glossworks" },
    };

    [Theory]
    [MemberData(nameof(Resolutions))]
    public void Resolution_order_is_flag_then_environment_then_xdg_then_home(string? explicitPath, string? env, string? xdg, string? home, string expected)
    {
        // The lookup reads this table instead of the process environment, so the result does not
        // depend on the machine and tests cannot disturb each other.
        var vars = new Dictionary<string, string?> { ["GLOSSWORKS_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.ResolvePath(explicitPath, k => vars.GetValueOrDefault(k), HostSystem.Linux));
    }

    /// <summary>
    /// GLOSSWORKS_DATA_DIR wins on each system, but XDG_DATA_HOME is ignored on Windows and macOS
    /// even when set.
    /// </summary>
    [Theory]
    // system, GLOSSWORKS_DATA_DIR, XDG_DATA_HOME → expected (APPDATA=/appdata, HOME=/home/u)
    [InlineData(HostSystem.Windows, null, "/tmp/xdg", "/appdata/Glossworks")]
    [InlineData(HostSystem.Windows, "/tmp/env", null, "/tmp/env")]
    [InlineData(HostSystem.MacOS, null, "/tmp/xdg", "/home/u/Library/Application Support/Glossworks")]
    [InlineData(HostSystem.MacOS, "/tmp/env", null, "/tmp/env")]
    [InlineData(HostSystem.Linux, null, null, "/home/u/.local/share/glossworks")]
    public void Windows_and_macOS_use_their_application_data_folders(HostSystem system, string? env, string? xdg, string expected)
    {
        var vars = new Dictionary<string, string?> { ["GLOSSWORKS_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/u", ["APPDATA"] = "/appdata" };
        Assert.Equal(expected, DataFolder.ResolvePath(null, k => vars.GetValueOrDefault(k), system));
    }

    [Fact]
    public void Resolve_creates_the_folder_and_refuses_a_file()
    {
        using var tmp = new TempFolder();
        // Neither a nor b exists yet, so the parents must be created as well.
        var target = Path.Combine(tmp.Path, "a", "b");
        var folder = DataFolder.Resolve(target);
        Assert.True(Directory.Exists(target));
        Assert.Equal(target, folder.Path);

        File.WriteAllText(tmp.File("plain"), "x");
        var e = Assert.Throws<IOException>(() => DataFolder.Resolve(tmp.File("plain")));
        Assert.Contains("is a file", e.Message);
    }

    /// <summary>
    /// What counts is where the path ends up, not whether it contains dots: a/../b.txt stays inside
    /// and is allowed, while GalleryImages/../../outside.png climbs one level too far. Absolute
    /// paths, the empty name, the folder's parent and names with a null character are refused.
    /// </summary>
    [Theory]
    [InlineData("GalleryImages/Photo_3.png", true)]
    [InlineData("UserData.txt", true)]
    [InlineData("a/../b.txt", true)]
    [InlineData("../outside.txt", false)]
    [InlineData("GalleryImages/../../outside.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a\0b", false)]
    public void Paths_that_leave_the_folder_are_refused(string relative, bool allowed)
    {
        using var tmp = new TempFolder();
        Assert.Equal(allowed, tmp.Folder.TryCombine(relative, out var full));
        // The separator is part of the prefix, so a sibling folder whose name merely begins the
        // same way would not pass.
        if (allowed) Assert.StartsWith(tmp.Path + Path.DirectorySeparatorChar, full);
        else Assert.Throws<ArgumentException>(() => tmp.Folder.Combine(relative));
    }
}
