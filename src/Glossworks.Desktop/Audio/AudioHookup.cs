using Glossworks.Desktop.Hosting;
using Glossworks.Engine;
using Glossworks.Engine.Audio;

namespace Glossworks.Desktop.Audio;

/// <summary>Opens the audio device for the window's world, installs it as the world's <see cref="IAudio"/>, silences it while the window is in the background and feeds it every frame.</summary>
public static class AudioHookup
{
    public static RaylibAudio Attach(DesktopHost host, World world, SoundBank sounds, bool mute)
    {
        var audio = RaylibAudio.Open(sounds, world.Log, mute);
        world.Services.Set<IAudio>(audio);
        audio.FollowWindow(world);   // quiet while the window is in the background
        var before = host.BeforeStep;
        host.BeforeStep = () =>
        {
            before?.Invoke();
            audio.Pump();
        };
        return audio;
    }
}
