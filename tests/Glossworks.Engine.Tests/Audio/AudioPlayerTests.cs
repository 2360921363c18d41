/*
 * Checks when cues, loops and music are heard, by driving a RecordingAudio and reading what it
 * noted: Played for cues, Sounding for the loops heard now with their volume and pitch, LoopStarts
 * for starts, and MusicSounding. Output is gated by the SoundOn and MusicOn switches and, after
 * FollowWindow, by the focus and pause state of a HeadlessHost. A wanted loop or music track
 * outlives a closed gate and comes back when it opens, while a cue played meanwhile is lost.
 */
using Glossworks.Engine.Audio;

namespace Glossworks.Engine.Tests.Audio;

/// <summary>The switches and the loop and music bookkeeping every player shares (seen through the recording player).</summary>
public class AudioPlayerTests
{
    [Fact]
    public void Sound_off_drops_cues_and_silences_loops_which_come_back_as_they_were_when_it_is_on_again()
    {
        var a = new RecordingAudio();
        a.StartLoop("paint", 0.4f, 1.2f);
        a.StartLoop("spray", 0.5f, 1f);
        a.SoundOn = false;
        Assert.Empty(a.Sounding);
        a.Play("tap");
        a.StartLoop("paint", 0.6f, 1.3f);   // steered while silent
        a.StartLoop("laser", 0.7f, 1f);     // started while silent
        a.StopLoop("spray");                // stopped while silent
        Assert.Empty(a.Played);
        Assert.Empty(a.Sounding);

        a.SoundOn = true;
        // Paint returns with its latest values (0.6, 1.3), not the (0.4, 1.2) it had when the
        // sound went off. Laser is heard for the first time, and spray stays away because it was
        // stopped.
        Assert.Equal(new Dictionary<string, (float, float)> { ["paint"] = (0.6f, 1.3f), ["laser"] = (0.7f, 1f) }, a.Sounding);
        // The tap played while the sound was off was not queued, so Played holds just this one.
        a.Play("tap");
        Assert.Equal(new[] { "tap" }, a.Played.Select(p => p.Cue));
    }

    [Fact]
    public void Steering_a_sounding_loop_is_not_a_new_start_and_stopping_one_that_never_started_does_nothing()
    {
        var a = new RecordingAudio();
        // The volumes run 0, 0.1 and so on up to 0.4. Multiplying 0.1f by 4 changes only the
        // exponent, so the comparison with 0.4f below can be exact.
        for (int i = 0; i < 5; i++) a.StartLoop("paint", 0.1f * i, 1f);
        Assert.Equal(new[] { "paint" }, a.LoopStarts);
        Assert.Equal((0.4f, 1f), a.Sounding["paint"]);
        a.StopLoop("ring");
        a.StopLoop("paint");
        a.StopLoop("paint");
        Assert.Empty(a.Sounding);
        // After a real stop the same name counts as a new start, so LoopStarts grows to two
        // entries.
        a.StartLoop("paint");
        Assert.Equal(new[] { "paint", "paint" }, a.LoopStarts);
    }

    [Fact]
    public void Music_sounds_only_while_wanted_and_switched_on_whatever_the_order()
    {
        var a = new RecordingAudio();
        a.MusicOn = false;
        a.PlayMusic("music");
        Assert.Null(a.MusicSounding);
        a.MusicOn = true;
        Assert.Equal("music", a.MusicSounding);
        a.SoundOn = false;                  // the sound switch leaves the music alone
        Assert.Equal("music", a.MusicSounding);
        a.MusicOn = false;
        // The request is withdrawn while the switch is off, so switching on again finds no music
        // wanted and the track has to be asked for anew.
        a.StopMusic();
        a.MusicOn = true;
        Assert.Null(a.MusicSounding);
        a.PlayMusic("music");
        Assert.Equal("music", a.MusicSounding);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the action that sends the window away and
    /// the one that brings it back.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>, Action<HeadlessHost>> WindowAways => new()
    {
        { "focus lost", h => h.Focus(false), h => h.Focus(true) },
        { "minimised", h => h.Pause(true), h => h.Pause(false) },
        { "focus lost, then minimised; back in the other order", h => { h.Focus(false); h.Pause(true); }, h => { h.Pause(false); h.Focus(true); } },
    };

    [Theory, MemberData(nameof(WindowAways))]
    public void A_window_in_the_background_pauses_the_music_and_silences_the_loops_until_it_is_back(
        string why, Action<HeadlessHost> leave, Action<HeadlessHost> come_back)
    {
        var host = new HeadlessHost();
        var a = new RecordingAudio();
        a.FollowWindow(host.World);
        a.PlayMusic("music");
        a.StartLoop("paint_loop", 0.5f, 1.1f);
        host.Step();

        leave(host);
        host.Step();
        Assert.True(a.MusicSounding == null, $"{why}: the music plays on");
        Assert.True(a.Sounding.Count == 0, $"{why}: a loop sounds on");
        a.Play("tap");
        // The new values are not heard yet but replace 0.5 and 1.1, so the loop returns at 0.7 and
        // 1.2.
        a.StartLoop("paint_loop", 0.7f, 1.2f);              // still steered by the game meanwhile
        Assert.Empty(a.Played);

        come_back(host);
        host.Step();
        Assert.Equal("music", a.MusicSounding);
        Assert.Equal(new Dictionary<string, (float, float)> { ["paint_loop"] = (0.7f, 1.2f) }, a.Sounding);
        a.Play("tap");
        Assert.Single(a.Played);
    }

    [Fact]
    public void Coming_back_to_the_window_keeps_a_switch_turned_off_meanwhile_and_a_still_minimised_window_stays_quiet()
    {
        var host = new HeadlessHost();
        var a = new RecordingAudio();
        a.FollowWindow(host.World);
        a.PlayMusic("music");
        host.Pause(true);
        host.Focus(false);
        // From here MusicOn alone is enough to keep the music quiet. The window's return must not
        // set it back to true.
        a.MusicOn = false;                                  // switched off in the settings meanwhile
        host.Focus(true);                                   // focused, but still minimised
        Assert.Null(a.MusicSounding);
        host.Pause(false);
        Assert.Null(a.MusicSounding);
        a.MusicOn = true;
        Assert.Equal("music", a.MusicSounding);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(3f, 10f, 1f, 4f)]
    [InlineData(0.5f, 0.01f, 0.5f, 0.25f)]
    [InlineData(0.5f, float.NaN, 0.5f, 1f)]
    [InlineData(-1f, 1f, null, null)]      // nothing to hear: not played at all
    [InlineData(0f, 1f, null, null)]
    public void Volume_and_pitch_are_held_to_what_a_player_can_do(float volume, float pitch, float? heardVolume, float? heardPitch)
    {
        var a = new RecordingAudio();
        a.Play("tap", volume, pitch);
        // Assert.Single also returns the one entry, so count and values are checked together. The
        // rows hold volume to at most 1 and pitch to 0.25 up to 4, and a NaN pitch becomes 1.
        if (heardVolume == null) Assert.Empty(a.Played);
        else Assert.Equal(("tap", heardVolume.Value, heardPitch!.Value), Assert.Single(a.Played));
    }
}
