using System.Runtime.InteropServices;
using Glossworks.Engine;
using Glossworks.Engine.Audio;
using Raylib_cs;

namespace Glossworks.Desktop.Audio;

/// <summary>
/// The game's sounds on raylib's audio device. Cues are raylib sounds with a few aliases each, so a
/// quick run of the same cue overlaps instead of cutting itself off; loops and the music are streams
/// read from WAV images in memory, set to repeat. Clips come from the sound bank as they are made
/// (the bank works on its own thread, from the game's second frame on); a cue asked for before it is
/// made is made on the spot, the music waits until it is ready. Without a device (or with --mute) it keeps the bookkeeping and plays
/// nothing. Call <see cref="Pump"/> once a frame on the main thread: it feeds the streams.
/// </summary>
public sealed unsafe class RaylibAudio : AudioPlayer, IDisposable
{
    private const int VoicesPerCue = 4;
    /// <summary>The music sits under the effects.</summary>
    private const float MusicVolume = 0.55f;

    private readonly SoundBank _bank;
    private readonly Dictionary<string, (Sound Main, Sound[] Aliases)> _sounds = new();
    private readonly Dictionary<string, int> _nextVoice = new();
    private readonly Dictionary<string, Stream> _streams = new();
    /// <summary>WAV images of long clips being written on a worker, so the main thread never encodes minutes of music.</summary>
    private readonly Dictionary<string, Task<byte[]>> _images = new();
    private string? _musicWanted;

    private sealed class Stream
    {
        public Music Music;
        public byte* Image;
        public bool Playing;
        /// <summary>Held where it was (the music while it is switched off), to go on from there.</summary>
        public bool Paused;
    }

    private readonly DebugLog _log;
    private Task? _making;
    private long _makingSince;

    private RaylibAudio(SoundBank bank, bool device, DebugLog log)
    {
        _bank = bank;
        HasDevice = device;
        _log = log;
    }

    /// <summary>Whether sound reaches a device (false: no device, or muted).</summary>
    public bool HasDevice { get; }

    /// <summary>Opens the audio device unless <paramref name="mute"/>; says in one log line when there is none.</summary>
    public static RaylibAudio Open(SoundBank bank, DebugLog log, bool mute)
    {
        if (mute)
        {
            log.Log("[audio] muted (--mute): no sound this run");
            return new RaylibAudio(bank, false, log);
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // raylib would add its own lines about a missing device; this one line says it
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool ready = Raylib.IsAudioDeviceReady();
        string took = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        if (!ready) log.LogWarning($"[audio] no audio device (looked for {took} ms): the game runs silently");
        else log.Log($"[audio] device ready in {took} ms");
        return new RaylibAudio(bank, ready, log);
    }

    /// <summary>Frames pumped before the bank starts making the sounds: the game's first frames are shown first.</summary>
    public const int FramesBeforeMaking = 2;
    private int _pumps;

    /// <summary>
    /// Feeds the playing streams and starts the music once it is made; main thread, once a frame. A few
    /// frames into the game it sets the bank making every sound in the background (never without a
    /// device: nothing would play them).
    /// </summary>
    public void Pump()
    {
        if (!HasDevice) return;
        if (++_pumps == FramesBeforeMaking)
        {
            _makingSince = System.Diagnostics.Stopwatch.GetTimestamp();
            _making = _bank.BuildInBackground();
        }
        if (_making?.IsCompleted == true)
        {
            if (_making.IsFaulted) _log.LogError("[audio] making the sounds failed: " + _making.Exception!.GetBaseException().Message);
            else _log.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"[audio] {_bank.Names.Count} sounds ready {System.Diagnostics.Stopwatch.GetElapsedTime(_makingSince).TotalMilliseconds:0} ms after the game showed ({_bank.BuildTime.TotalMilliseconds:0} ms of work)"));
            _making = null;
        }
        if (_musicWanted != null && !_streams.ContainsKey(_musicWanted) && _bank.TryGet(_musicWanted, out _))
            StartStream(_musicWanted, MusicVolume, 1f);
        foreach (var s in _streams.Values)
            if (s.Playing) Raylib.UpdateMusicStream(s.Music);
    }

    protected override void PlayCue(string cue, float volume, float pitch)
    {
        if (!HasDevice || !_bank.Has(cue)) return;
        if (!_sounds.TryGetValue(cue, out var entry)) entry = _sounds[cue] = Upload(_bank.Get(cue));
        int v = _nextVoice.GetValueOrDefault(cue);
        _nextVoice[cue] = (v + 1) % (entry.Aliases.Length + 1);
        var sound = v == 0 ? entry.Main : entry.Aliases[v - 1];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    protected override void LoopSet(string cue, float volume, float pitch)
    {
        if (!HasDevice || !_bank.Has(cue)) return;
        if (_streams.TryGetValue(cue, out var s) && s.Playing)
        {
            Raylib.SetMusicVolume(s.Music, volume);
            Raylib.SetMusicPitch(s.Music, pitch);
        }
        else StartStream(cue, volume, pitch, makeNow: true);
    }

    protected override void LoopStopped(string cue)
    {
        if (_streams.TryGetValue(cue, out var s) && s.Playing)
        {
            Raylib.StopMusicStream(s.Music);
            s.Playing = false;
        }
    }

    protected override void MusicChanged(string? track)
    {
        if (_musicWanted != null && _musicWanted != track && _streams.TryGetValue(_musicWanted, out var old) && old.Playing)
        {
            // switched off, the music holds its place and goes on from there when switched on again
            if (track == null)
            {
                Raylib.PauseMusicStream(old.Music);
                old.Playing = false;
                old.Paused = true;
            }
            else LoopStopped(_musicWanted);
        }
        _musicWanted = track;
        if (track != null && HasDevice && _bank.TryGet(track, out _)) StartStream(track, MusicVolume, 1f);
    }

    private void StartStream(string name, float volume, float pitch, bool makeNow = false)
    {
        if (!_streams.TryGetValue(name, out var s))
        {
            byte[] image;
            if (makeNow) image = WavFile.Encode(_bank.Get(name));
            else
            {
                if (!_bank.TryGet(name, out var clip)) return;
                if (!_images.TryGetValue(name, out var encoding)) _images[name] = encoding = Task.Run(() => WavFile.Encode(clip));
                if (!encoding.IsCompleted) return; // Pump tries again next frame
                image = encoding.Result;
                _images.Remove(name);
            }
            s = new Stream { Image = (byte*)NativeMemory.Alloc((nuint)image.Length) };
            image.CopyTo(new Span<byte>(s.Image, image.Length));
            fixed (byte* ext = ".wav\0"u8) s.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, s.Image, image.Length);
            s.Music.Looping = true;
            _streams[name] = s;
        }
        Raylib.SetMusicVolume(s.Music, volume);
        Raylib.SetMusicPitch(s.Music, pitch);
        if (s.Paused) Raylib.ResumeMusicStream(s.Music);
        else if (!s.Playing) Raylib.PlayMusicStream(s.Music);
        s.Playing = true;
        s.Paused = false;
    }

    private static (Sound, Sound[]) Upload(SoundClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = WavFile.ToPcm16(clip.Samples[i]);
        Sound main;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            main = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        var aliases = new Sound[VoicesPerCue - 1];
        for (int i = 0; i < aliases.Length; i++) aliases[i] = Raylib.LoadSoundAlias(main);
        return (main, aliases);
    }

    public void Dispose()
    {
        if (!HasDevice) return;
        foreach (var (main, aliases) in _sounds.Values)
        {
            foreach (var a in aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(main);
        }
        _sounds.Clear();
        foreach (var s in _streams.Values)
        {
            Raylib.UnloadMusicStream(s.Music);
            NativeMemory.Free(s.Image);
        }
        _streams.Clear();
        Raylib.CloseAudioDevice();
    }
}
