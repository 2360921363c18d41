/*
 * Compares the scene names written in README.md with the scenes LayoutCases offers, and fails with
 * the names the layout check leaves out.
 */
using System.Text.RegularExpressions;
using Glossworks.Desktop.LayoutCheck;

namespace Glossworks.Desktop.Tests.LayoutCheck;

public class LayoutCasesTests
{
    [Fact]
    public void The_layout_check_opens_every_scene_the_readme_lists()
    {
        // Climbs from the test binaries to the nearest folder holding README.md; past the root,
        // dir becomes null and the assert below fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var listed = Regex.Matches(File.ReadAllText(Path.Combine(dir!.FullName, "README.md")), @"\b[A-Z][A-Za-z0-9]*Scene\b")
            .Select(m => m.Value).Distinct().ToList();
        Assert.NotEmpty(listed);
        var checkedScenes = LayoutCases.Scenes().ToHashSet();
        // One-way comparison: a scene that is checked but not listed passes.
        Assert.Equal(Array.Empty<string>(), listed.Where(s => !checkedScenes.Contains(s)).ToArray());
    }
}
