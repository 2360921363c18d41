/*
 * Plays real and built levels, a level end and a store purchase, and checks which cues, loops and
 * music reach a recording audio player. Tests that build their own world put a RecordingAudio in
 * as IAudio before the game starts; the others read the one on the fixture's platform. Played
 * keeps the one-shot cues in order, while Sounding holds the loops running at that moment, so a
 * loop has to be sampled while the finger is still down.
 */
using System.Numerics;
using Glossworks.Engine.Audio;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.Services;
using Glossworks.Game.Tests.GameFlow;
using Glossworks.Game.Tests.LevelPlay;
using Glossworks.Game.Tests.Metagame;

namespace Glossworks.Game.Tests.Services;

/// <summary>What the game asks the speakers for at its big moments, heard through the recording player.</summary>
public class GameSoundTests
{
    private static string[] Cues(RecordingAudio a) => a.Played.Select(p => p.Cue).ToArray();

    [Fact]
    public void A_painting_stroke_swishes_louder_and_higher_the_faster_it_goes_stops_on_release_and_the_stage_end_chimes()
    {
        var g = new RealLevelTests.Game(2);    // a real level whose first stage paints
        var audio = new RecordingAudio();
        g.World.Services.Set<IAudio>(audio);
        g.Start();
        Assert.Equal(BrushType.HitThrough, g.Stage.bType);

        (float Volume, float Pitch) Average(Vector2 target, float step)
        {
            // Frames in which the loop isn't sounding are skipped, so silence doesn't pull the
            // averages down. The NotEmpty check comes first because Average throws on an empty
            // list.
            var heard = new List<(float Volume, float Pitch)>();
            g.DragHandleTo(target, () => { if (audio.Sounding.TryGetValue(SoundCues.PaintLoop, out var l)) heard.Add(l); }, step);
            Assert.NotEmpty(heard);
            return (heard.Average(h => h.Volume), heard.Average(h => h.Pitch));
        }
        // The step is the distance moved per frame: at 60 frames a second 0.005 gives 0.3 units a
        // second, and 0.04 gives 2.4.
        var slow = Average(new Vector2(-1.2f, -0.6f), 0.005f);   // 0.3 units a second
        var fast = Average(new Vector2(1.2f, -0.6f), 0.04f);     // 2.4 units a second
        Assert.True(slow.Volume > 0.01f, "a slow stroke is still heard");
        Assert.True(fast.Volume > slow.Volume + 0.2f && fast.Pitch > slow.Pitch + 0.1f, $"slow {slow}, fast {fast}");
        // The finger is still down after the second drag, so the loop can be read here; after
        // Release and one step it is gone.
        var (volume, pitch) = audio.Sounding[SoundCues.PaintLoop];
        Assert.InRange(volume, 0.01f, 1f);
        Assert.InRange(pitch, 0.85f, 1.25f);
        Assert.Equal(new[] { SoundCues.PaintLoop }, audio.LoopStarts);   // one loop, steered, not restarted every frame

        g.Release();
        g.Host.Step();
        Assert.Empty(audio.Sounding);
        // Lifting the finger doesn't finish the stage by itself, so the chime counted further down
        // comes from painting on and tapping next.
        Assert.Equal(0, audio.CountOf(SoundCues.StageComplete));
        g.PaintUntilNextAndTap();
        var cues = Cues(audio);
        Assert.Equal(1, audio.CountOf(SoundCues.StageComplete));
        Assert.Equal(SoundCues.Tap, cues[Array.IndexOf(cues, SoundCues.StageComplete) - 1]);  // the next button, then the chime
    }

    [Theory]
    [InlineData(BrushType.HitThrough, SoundCues.PaintLoop)]
    [InlineData(BrushType.HitNearByPath, SoundCues.PaintLoop)]
    [InlineData(BrushType.HitParticle, SoundCues.SprayLoop)]
    [InlineData(BrushType.Pearcing, SoundCues.RingTurnLoop)]
    [InlineData(BrushType.PearlStich, null)]
    public void Each_tool_sounds_its_own_loop_while_the_finger_moves_it_and_none_after(BrushType tool, string? loop)
    {
        var kit = new TestLevelKit();
        kit.AddLevel("Levels/Level0", false, new StageSpec(tool));
        // The rest of the level order gets the same single stage, so the tool under test is met
        // whichever of these levels is loaded.
        for (int i = 1; i < kit.LevelsInOrder.Length; i++) kit.AddLevel("Levels/Level" + kit.LevelsInOrder[i], false, new StageSpec(tool));
        kit.World.MakeCurrent();
        kit.User.level = 2;                  // no bad lip: the stage is the tool's own
        kit.User.SelectedSkinToneIndex = 0;
        var audio = new RecordingAudio();
        // The recorder has to be in place before the game loads and play starts, so that what they
        // sound is caught.
        kit.World.Services.Set<IAudio>(audio);
        kit.LoadGame();
        kit.StartPlay();
        var heard = new HashSet<string>();
        kit.Host.PointerDown(TestLevelKit.Centre);
        kit.Host.Step();
        for (int i = 1; i <= 30; i++)
        {
            kit.Host.PointerMove(TestLevelKit.Centre + new Vector2(12 * i, 6 * i));
            kit.Host.Step();
            // A loop that is running but at 0.05 or less doesn't count as heard. The set folds
            // repeats together, so one expected loop means exactly one entry, and PearlStich must
            // leave it empty.
            foreach (var (cue, l) in audio.Sounding) if (l.Volume > 0.05f) heard.Add(cue);
        }
        kit.Host.PointerUp();
        kit.Host.Step();
        Assert.Equal(loop == null ? Array.Empty<string>() : new[] { loop }, heard.ToArray());
        Assert.Empty(audio.Sounding);
    }

    [Fact]
    public void Knocking_off_the_bad_lip_cracks_at_a_bounded_rate_with_the_bits_falling_and_no_brush_swish()
    {
        var g = new RealLevelTests.Game(1);    // level 1 starts by knocking off a bad lip
        // With the world's clock, PlayedAt holds game seconds that can be compared with CrackGap.
        var audio = new RecordingAudio { Clock = () => g.World.Clock.time };
        g.World.Services.Set<IAudio>(audio);
        g.Start();
        Assert.Equal(WorkStates.RemoveBadLip, g.Level.currentWorkState);
        bool swished = false;
        // quick sweeps across the lip: pieces come off in frame after frame
        foreach (float y in new[] { -0.9f, -0.6f, -0.3f, 0f, 0.3f })
        {
            g.DragHandleTo(new Vector2(-1.8f, y), () => swished |= audio.Sounding.ContainsKey(SoundCues.PaintLoop), step: 0.3f);
            g.DragHandleTo(new Vector2(1.8f, y), () => swished |= audio.Sounding.ContainsKey(SoundCues.PaintLoop), step: 0.3f);
        }
        // Played and PlayedAt run in parallel, so the index of a cue finds its time. This must
        // happen before the filter, which would shift the indexes.
        var cracks = audio.Played.Select((p, i) => (p.Cue, At: audio.PlayedAt[i])).Where(p => p.Cue == SoundCues.LipCrack).Select(p => p.At).ToArray();
        Assert.True(g.Stage.completionCount >= 5);
        Assert.True(cracks.Length >= 3, $"{cracks.Length} cracks");
        // The small allowance takes up float rounding when two cracks lie exactly one gap apart.
        for (int i = 1; i < cracks.Length; i++) Assert.True(cracks[i] - cracks[i - 1] >= SubLevel.CrackGap - 1e-4, $"cracks {cracks[i - 1]:0.000} and {cracks[i]:0.000}");
        // The falling sound comes at least once and no more often than the cracks, however many
        // pieces drop.
        Assert.InRange(audio.CountOf(SoundCues.PiecesFall), 1, cracks.Length);
        Assert.False(swished);
    }

    [Fact]
    public void The_level_end_sounds_the_shutter_ticks_the_likes_upwards_and_plays_the_fanfare_once()
    {
        using var k = new LevelClearKit(level: 5);
        var audio = k.Platform.Audio;
        k.ClearLevel();
        k.Host.Run(4f);
        var cues = Cues(audio);
        Assert.Equal(1, audio.CountOf(SoundCues.LevelComplete));
        Assert.Equal(1, audio.CountOf(SoundCues.Shutter));
        // Compares the last stage chime with the first fanfare, so no stage chime may follow the
        // fanfare.
        Assert.True(Array.LastIndexOf(cues, SoundCues.StageComplete) < Array.IndexOf(cues, SoundCues.LevelComplete));
        var ticks = audio.Played.Where(p => p.Cue == SoundCues.LikeTick).Select(p => p.Pitch).ToArray();
        // a tick a frame at most: steps crossed in one frame tick once
        Assert.InRange(ticks.Length, 10, Glossworks.Game.Screens.GamePlay.GamePlayUI.LikeTickSteps);
        // Equality with the sorted copy shows that the pitch never drops, but it would also pass
        // for a flat run. The next check rules that out by asking for a real rise from first to
        // last.
        Assert.Equal(ticks.Order(), ticks);
        Assert.True(ticks[^1] > ticks[0]);
        Assert.Equal(SoundCues.Music, audio.MusicSounding);
    }

    [Fact]
    public void A_purchase_ticks_through_the_draw_and_the_unlock_sounds_once_when_it_ends()
    {
        using var f = new StoreFixture();
        f.Data.primaryCurrency = 1000;
        f.Open();
        var audio = f.Platform.Audio;
        var page = f.Page("Stores/Coin_LipstickStore");
        // Drops the cues from opening the store, so that the list starts with the tap on the buy
        // button.
        audio.Played.Clear();
        f.Tap(page.BuyButton!);
        Assert.Equal(new[] { SoundCues.Tap }, Cues(audio));
        // One second in, the draw is still ticking and nothing is unlocked; after 2.2 seconds in
        // total it is over.
        f.Host.Run(1f);
        Assert.True(audio.CountOf(SoundCues.StoreTick) >= 5, string.Join(",", Cues(audio)));
        Assert.Equal(0, audio.CountOf(SoundCues.StoreUnlock));
        f.Host.Run(1.2f);
        Assert.False(page.drawStarted);
        // Ticks are left out, so this asks for the last other cue to be the unlock, whatever ticks
        // lie around it.
        Assert.Equal(SoundCues.StoreUnlock, Cues(audio).Last(c => c != SoundCues.StoreTick));
        Assert.Equal(1, audio.CountOf(SoundCues.StoreUnlock));
        // the ticks slow down as the draw goes on, and rise a little in pitch with each phase
        var pitches = audio.Played.Where(p => p.Cue == SoundCues.StoreTick).Select(p => p.Pitch).ToArray();
        Assert.Equal(pitches.Order(), pitches);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void The_stored_switches_silence_cues_loops_and_music_each_on_its_own(int sound, int music)
    {
        using var k = new LevelClearKit(level: 2);
        // Both switches are stored before the home screen loads, so the game runs from the start
        // with them set.
        k.Platform.Preferences.SetInt("SOUND", sound);
        k.Platform.Preferences.SetInt("MUSIC", music);
        var audio = k.Platform.Audio;
        k.LoadToHome();
        k.Kit.StartPlay();
        // The finger stays down so that the brush loop can still be seen in Sounding on the next
        // line; letting go would end it.
        k.Host.Drag(TestLevelKit.Centre, TestLevelKit.Centre + new Vector2(200, 100), frames: 20, release: false);
        bool looped = audio.Sounding.Count > 0;
        k.Host.PointerUp();
        k.Host.Step();
        k.PlayToEnd();
        k.Host.Run(3f);

        Assert.Equal(sound == 1, audio.Played.Count > 0);
        Assert.Equal(sound == 1, looped);
        Assert.Equal(sound == 1 ? 1 : 0, audio.CountOf(SoundCues.LevelComplete));
        Assert.Equal(music == 1 ? SoundCues.Music : null, audio.MusicSounding);
    }
}
