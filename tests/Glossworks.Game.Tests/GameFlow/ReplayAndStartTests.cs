/*
 * Checks how the game scene picks a level and starts it, for replays and for a normal start. Kit
 * builds a small set of two-stage levels with recording services, and the tests read those
 * recordings back. Replay tests load the scene once to get a manager, set its mode and entry, and
 * load again so that the choice is made from them. Replays then begin without a tap, while a
 * normal level waits for StartPlay.
 */
using Glossworks.Engine.Platform;
using Glossworks.Engine.Platform.Fakes;
using Glossworks.Game.Gallery;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.Tests.LevelPlay;

namespace Glossworks.Game.Tests.GameFlow;

public class ReplayAndStartTests
{
    private static TestLevelKit Kit()
    {
        var kit = new TestLevelKit();
        // The bad lip stage comes first and a tool stage second, so skipping the bad lip shows as
        // a start at stage index 1.
        var stages = new[] { StageSpec.BadLip, new StageSpec(BrushType.HitThrough, 1f) };
        kit.AddLevel("Levels/Level0", false, stages);
        kit.AddLevel("Levels/Level1005", false, stages);
        // Design 37 exists both here and under ExoticLevels, so a replay that looks in the wrong
        // folder loads the wrong asset instead of failing to find one.
        kit.AddLevel("Levels/Level37", false, stages);
        kit.AddLevel("ExoticLevels/Level37", false, stages);
        kit.AddLevel("ExoticLevels/Level22", false, stages);
        // The recorders must be in place before the scene loads, so that no event is missed.
        kit.World.Services.Set<IEventLog>(new RecordingEventLog());
        kit.World.Services.Set<IProgressionTracker>(new RecordingProgressionTracker());
        kit.World.MakeCurrent();
        kit.User.level = 6;
        kit.User.SelectedSkinToneIndex = 2;
        return kit;
    }

    /// <summary>
    /// In the gallery rows the entry's rv flag chooses the folder, not the exotic mode: design 37
    /// comes from ExoticLevels when it is set and from Levels when it is not.
    /// </summary>
    public static TheoryData<bool, bool, bool, long, string, bool, string, string> Modes => new()
    {
        // exotic, gallery, rv entry, entry level, asset, bad lip kept, start event, its value
        { true, false, true, 4, "ExoticLevels/Level22", true, "Progression-Exotic-LevelStart", "Level_4" },
        { false, true, true, 2, "ExoticLevels/Level37", false, "Progression-GalleryLevel-LevelStart", "Level_2" },
        { false, true, false, 25, "Levels/Level37", true, "Progression-GalleryLevel-LevelStart", "Level_25" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Replays_load_their_own_design_and_start_by_themselves(bool exotic, bool gallery, bool rv, long entryLevel,
        string asset, bool badLipKept, string startEvent, string value)
    {
        var kit = Kit();
        kit.Host.LoadScene("GameScene");
        var m = kit.Manager;
        m.IsExoticLevel = exotic;
        m.IsPlayAgainFromGallery = gallery;
        m.CurrentPlayingLevelImageData = new ImageData { _designNumber = exotic ? 22 : 37, _isRVLevel = rv, _levelNumber = entryLevel };
        kit.Host.LoadScene("GameScene");
        kit.Host.Step();

        Assert.Equal(asset, m.CurrentLevelPath);
        Assert.False(m.HaveKeyInLevel);                  // the key rule is for normal levels only
        Assert.Equal(!badLipKept, kit.Level.IsRemoveBadLipDisabled);
        var events = (RecordingEventLog)kit.World.Services.Get<IEventLog>()!;
        // One frame after the load nothing has been logged yet, so the event found later belongs
        // to the replay's own start.
        Assert.DoesNotContain(events.Events, e => e.Name == startEvent);

        kit.Host.Run(0.6f);                             // no play prompt: play starts by itself
        var e = Assert.Single(events.Events, e => e.Name == startEvent);
        // The parameter's name differs between modes, so only its value is compared; Single also
        // demands that there is just one.
        Assert.Equal(value, e.Parameters!.Values.Single());
        var progression = (RecordingProgressionTracker)kit.World.Services.Get<IProgressionTracker>()!;
        // The tracker gets the player's level, 6, even though the event log names the entry's
        // level.
        Assert.Contains(progression.Events, p => p.Status == ProgressionStatus.Start && p.Name == "Level" && p.Score == 6);
        Assert.False(kit.Screen.HomeUI!.sceneObject.activeSelf);
        kit.WaitForTool();
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.8f)]   // a raised time scale: the replay's own start can come before the stage after the skipped bad lip is loaded
    public void A_replay_that_skips_the_bad_lip_brings_its_first_tool_in_whatever_the_frame_length(float frameSeconds)
    {
        var kit = Kit();
        kit.Host.LoadScene("GameScene");
        var m = kit.Manager;
        m.IsPlayAgainFromGallery = true;
        m.CurrentPlayingLevelImageData = new ImageData { _designNumber = 37, _isRVLevel = true, _levelNumber = 2 };  // level 2 skips the bad lip
        kit.Host.LoadScene("GameScene");
        // The clock caps the length of a frame, so the cap is raised to let a 0.8 s frame through
        // whole. Max keeps it from being lowered for the short frame.
        kit.World.Clock.maximumDeltaTime = Math.Max(kit.World.Clock.maximumDeltaTime, frameSeconds);
        for (int i = 0; i < 4; i++) kit.Host.Step(frameSeconds);

        Assert.True(kit.Level.IsRemoveBadLipDisabled);
        // After four frames, about 0.07 s or 3.2 s in all, the level must stand at the second
        // stage in both cases.
        Assert.Equal(1, kit.Level.SubLevelIndex);
        // The tool has to arrive whether the start came before or after that stage was loaded.
        kit.WaitForTool();
    }

    [Fact]
    public void Normal_start_logs_the_level_and_skin_minus_two_builds_skin_one()
    {
        var kit = Kit();
        kit.User.SelectedSkinToneIndex = -2;
        kit.LoadGame();
        // The selected index is -2, yet the theme must be the very asset of skin 1, and its colour
        // must reach the face material.
        Assert.Same(kit.World.Assets.Load<Glossworks.Game.GameFlow.SkinTheme>("Skins/Skin1"), kit.Manager.CurrentSkin);
        Assert.Equal(kit.Manager.CurrentSkin!.SkinColor, kit.Manager.CurrentHead!.FaceMaterial!.color);
        Assert.Equal("LEVEL 6", kit.Screen.LevelTextHome!.text);
        Assert.Equal("LEVEL 6", kit.Screen.LevelText!.text);
        kit.Host.Run(2f);
        var events = (RecordingEventLog)kit.World.Services.Get<IEventLog>()!;
        // Two seconds pass without an event, far longer than a replay needs to start by itself, so
        // a normal level is logged only when play begins.
        Assert.Empty(events.Events);
        kit.StartPlay();
        var e = Assert.Single(events.Events);
        Assert.Equal("Progression-Game-LevelStart", e.Name);
        Assert.Equal("Level_6", e.Parameters!["Level"]);
    }
}
