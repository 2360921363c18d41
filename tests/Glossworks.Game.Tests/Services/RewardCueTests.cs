/*
 * Checks that game moments such as collecting a key or opening a chest play their sound cue, using
 * a recording player in place of real audio. Each row of Moments prepares a scene or fixture
 * around that recorder and returns the host, an action that triggers the moment, and an owner to
 * dispose where there is one. The single theory asserts silence, runs the action, lets the row's
 * time pass and then looks for the cue.
 */
using System.Numerics;
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Engine.Audio;
using Glossworks.Game.GameFlow;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.MysteryBox;
using Glossworks.Game.Services;
using Glossworks.Game.Tests.LevelPlay;
using Glossworks.Game.Tests.Screens;

namespace Glossworks.Game.Tests.Services;

/// <summary>The game's reward and tool moments each sound their cue (heard through the recording player).</summary>
public class RewardCueTests
{
    /// <summary>A game moment: what sets it up (with the player installed), what makes it happen, how long it plays out.</summary>
    public sealed record Moment(Func<RecordingAudio, (HeadlessHost host, Action happen, IDisposable? owner)> setUp, float after = 0.2f);

    private static (HeadlessHost host, HUD hud) GameScreen(RecordingAudio audio)
    {
        var host = new HeadlessHost(9, 540, 960, 96f);
        GameContent.Install(host.World);
        // The recorder is in place before the scene loads, so a cue played while loading is caught
        // by the silence check too.
        host.World.Services.Set<IAudio>(audio);
        UserDataController.getController(host.World).initialize();
        UserDataController.getController(host.World).userData!.SelectedSkinToneIndex = 0;
        host.LoadScene(GameScene.Name);
        host.Step();
        // The static HUD is read only after the scene has loaded and one frame has run.
        return (host, HUD.hud!);
    }

    public static TheoryData<string, string, Moment> Moments => new()
    {
        { "a key is collected", SoundCues.KeyCollect, new(a =>
            {
                var (host, hud) = GameScreen(a);
                return (host, () => hud.CollectKey(host.World.CreateObject("Key")), null);
            }) },
        { "diamonds fly to the counter", SoundCues.DiamondFly, new(a =>
            {
                var (host, hud) = GameScreen(a);
                return (host, () => hud.addCurrency(50, new Vector3(1f, 1f, 0f)), null);
            }) },
        { "diamonds land on the counter", SoundCues.DiamondLand, new(a =>
            {
                // This is the same action as the row above, but landing comes after the flight, so
                // it gets 2 seconds instead of the default 0.2.
                var (host, hud) = GameScreen(a);
                return (host, () => hud.addCurrency(50, new Vector3(1f, 1f, 0f)), null);
            }, after: 2f) },
        { "a pearl is stitched", SoundCues.PearlFit, new(a =>
            {
                var f = new PearlsFixture(new[] { PearlsFixture.OnLip(0f, -0.15f), PearlsFixture.OnLip(0.3f, 0.15f) });
                f.Kit.World.Services.Set<IAudio>(a);
                f.Kit.StartPlay();
                return (f.Host, () => f.PearlStage.OnPearlStich(f.PearlStage.Pearls[0]), null);
            }) },
        { "the mystery box opens", SoundCues.MysteryBoxOpen, new(a =>
            {
                var f = new MysteryBoxFixture();
                f.World.Services.Set<IAudio>(a);
                var box = f.Open(new MysteryReward(50)).Box!;
                return (f.Host, () => { f.Tap(box.RewardAdButton!); f.Video(earned: true); }, f);
            }, after: 2.5f) },         // squash, shake and stretch first
        { "a chest opens", SoundCues.ChestOpen, new(a =>
            {
                var f = new ChestRoomFixture();
                f.World.Services.Set<IAudio>(a);
                var room = f.Open();
                return (f.Host, () => room.OpenBox(f.Box(0)), f);
            }) },
        { "the laser gun fires", SoundCues.LaserLoop, new(a =>
            {
                var (host, _) = GameScreen(a);
                var level = GameManager.GetInstance().CurrentLevel!;
                // The row depends on the first sub-level using the laser gun, so a change to the
                // level content fails here and not later as a missing cue.
                Assert.NotNull(level.SubLevels[0].BrushDisplay!.GetComponent<LaserGun>());
                host.Run(1f);
                host.Tap(new Vector2(270f, 300f));                  // play
                // The tap only starts play. Waiting for the brush reset leaves the press as the
                // sole trigger, and the pointer is kept down because the cue is a loop.
                Assert.True(host.RunUntil(() => level.brushController.IsBreshResetComplete, 3f));
                return (host, () => host.PointerDown(new Vector2(270f, 430f)), null);
            }) },
    };

    [Theory, MemberData(nameof(Moments))]
    public void Each_moment_sounds_its_cue_when_it_happens(string moment, string cue, Moment m)
    {
        var audio = new RecordingAudio();
        var (host, happen, owner) = m.setUp(audio);
        // A using statement accepts null, so rows without an owner need no special case.
        using (owner)
        {
            // One-shot sounds are found by count and loops by their start, so one test covers both
            // kinds.
            bool Heard() => audio.CountOf(cue) > 0 || audio.LoopStarts.Contains(cue);
            Assert.False(Heard(), $"{cue} sounded before {moment}");
            happen();
            host.Run(m.after);
            Assert.True(Heard(), $"{moment}: no {cue}");
        }
    }
}
