using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Tests;

/// <summary>Level templates share the read-only parts they are built from (tool models, stencil pictures), never their colours.</summary>
public class LevelTemplateSharingTests
{
    [Fact]
    public void Stages_share_tool_models_and_stencil_pictures_but_each_keeps_its_own_coat_colour()
    {
        var world = new HeadlessHost().World;
        GameContent.Install(world);
        var stages = world.Assets.Paths.Where(p => p.StartsWith("Levels/Level", StringComparison.Ordinal)).Take(80)
            .SelectMany(p => world.Assets.Load<SceneObject>(p).GetComponentsInChildren<SubLevel>(includeInactive: true))
            .ToList();

        foreach (var s in stages)
            Assert.Equal(s.BrushColor, s.BrushMaterial!.color); // a shared model must not mean a shared tip material

        var sameToolOtherColour = stages.GroupBy(s => s.BrushDisplay!.GetComponentInChildren<MeshFilter>(true)!.mesh)
            .FirstOrDefault(g => g.Select(s => s.BrushColor).Distinct().Count() > 1);
        Assert.NotNull(sameToolOtherColour); // the tool model is built once and shown in many colours
        Assert.Equal(sameToolOtherColour.Count(), sameToolOtherColour.Select(s => s.BrushMaterial).Distinct().Count());

        var stencils = stages.Where(s => s.StencilTexture != null).ToList();
        Assert.NotEmpty(stencils);
        Assert.True(stencils.Select(s => s.StencilTexture).Distinct().Count() < stencils.Count, "levels with the same stencil build its picture once");
    }
}
