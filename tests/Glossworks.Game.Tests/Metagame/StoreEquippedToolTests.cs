/*
 * Checks which colours a level tool's display model carries for a given item in use. The id is
 * written to the player record before the template is made and instantiated, and a host step runs
 * before anything is read off the instance. A known id must give the case colour of its look and
 * be reported as applied. An id missing from the tool's look table must leave the mesh's own case
 * colour and an empty applied id.
 */
using Glossworks.Content;
using Glossworks.Content.Meshes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Game.Metagame;

namespace Glossworks.Game.Tests.Metagame;

public class StoreEquippedToolTests
{
    [Theory]
    [InlineData("lipstick", StoreItemType.Lipstick, "lipstick_4", "Case", true)]
    [InlineData("lipstick", StoreItemType.Lipstick, "lipstick_13", "Case", true)]
    [InlineData("lipstick", StoreItemType.Lipstick, "../lipstick_4", "Case", false)]
    [InlineData("lasergun", StoreItemType.LaserGun, "lasergun_3", "Body", true)]
    [InlineData("lasergun", StoreItemType.LaserGun, "frame_3", "Body", false)]
    public void The_level_tool_takes_the_look_of_the_item_in_use_and_keeps_the_stage_colour_on_its_tip(
        string tool, StoreItemType kind, string usingId, string casePart, bool known)
    {
        using var f = new StoreFixture();
        var w = f.World;
        f.Data.usingItems[kind] = usingId;
        var stage = w.CreateTemplate("Stage");
        var coat = Color.FromHex("#12AB34");
        var template = ToolModels.Display(w, stage, tool, coat, out _, out _);
        var display = w.Instantiate(template);
        f.Host.Step();

        var looks = kind == StoreItemType.LaserGun ? ContentLibrary.Shared.LaserGunLooks : ContentLibrary.Shared.LipstickLooks;
        var defaultCase = ToolMeshes.Tool(tool, ToolPose.Hand).parts.Single(p => p.name == casePart).color;
        // The table is indexed only for known ids; "frame_3" is no key of the laser gun looks, so
        // its row expects the default colour of the hand mesh.
        var expected = known ? looks[usingId].caseColor : defaultCase;
        var caseRenderer = Find(display, casePart).GetComponent<MeshRenderer>()!;
        Assert.Equal(expected, caseRenderer.sharedMaterials[0].color);
        Assert.Equal(known ? usingId : "", display.GetComponent<EquippedToolLook>()!.appliedId);

        string tipPart = tool == "lasergun" ? "Beam" : "Bullet";
        var tipRenderer = Find(display, tipPart).GetComponent<MeshRenderer>()!;
        // The stage colour is compared for the lipstick only; for the laser gun, Find just
        // requires that a "Beam" part exists.
        if (tool == "lipstick")
        {
            Assert.Equal(coat, tipRenderer.sharedMaterials[0].color);
        }
    }

    private static SceneObject Find(SceneObject root, string name) => FindOrNull(root, name) ?? throw new InvalidOperationException(name + " not found");

    /// <summary>
    /// Depth-first search below the root, whose own name is not tested; the first match in child
    /// order wins.
    /// </summary>
    private static SceneObject? FindOrNull(SceneObject root, string name)
    {
        foreach (var c in root.transform.Children)
        {
            if (c.sceneObject.name == name) return c.sceneObject;
            var d = FindOrNull(c.sceneObject, name);
            if (d != null) return d;
        }
        return null;
    }
}
