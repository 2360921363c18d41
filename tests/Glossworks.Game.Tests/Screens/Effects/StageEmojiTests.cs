/*
 * Plays a level stage by stage in the real content scene and checks when the emoji effects start.
 * Each round waits for the tool, completes the stage and records whether an effect is playing. The
 * recorded list must be true for every stage but the last, so 4 stages give true, true, true,
 * false and a single stage gives just false.
 */
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Tests.LevelPlay;

namespace Glossworks.Game.Tests.Screens.Effects;

/// <summary>The real game scene: emojis pop when a stage is done while more stages follow.</summary>
public class StageEmojiTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    [InlineData(1)]
    public void Each_stage_but_the_last_ends_with_an_emoji_pop(int stages)
    {
        var kit = new TestLevelKit(contentScene: true);
        kit.AddLevel("Levels/Level0", false, Enumerable.Range(0, stages).Select(_ => new StageSpec(BrushType.HitThrough)).ToArray());
        kit.User.level = 1;
        kit.User.SelectedSkinToneIndex = 0;
        kit.LoadGame();
        kit.StartPlay();
        var layer = kit.World.FindObjectOfType<ImogiesAnimLayer>()!;
        Assert.NotEmpty(layer.Emogies);
        Assert.NotEmpty(layer.Positions);
        // the level photo is taken without them
        var photo = kit.Screen.PhotoCamera!.Camera!;
        Assert.All(layer.Emogies, fx => Assert.False(photo.SeesLayer(fx.sceneObject.layer)));

        var pops = new List<bool>();
        for (int i = 0; i < stages; i++)
        {
            kit.WaitForTool();
            // Without this an effect still playing from the stage before would count as a pop for
            // the stage completed next.
            foreach (var fx in layer.Emogies) fx.Stop(clear: true);
            kit.Manager.SubLevelComplete();
            pops.Add(layer.Emogies.Any(fx => fx.isPlaying));
        }
        Assert.Equal(Enumerable.Range(0, stages).Select(i => i < stages - 1), pops);
    }
}
