using Glossworks.Content;
using Glossworks.Content.Meshes;
using Glossworks.Content.Pictures;
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Content.Sounds;
using Glossworks.Desktop.Audio;
using Glossworks.Desktop.Demo;
using Glossworks.Desktop.Hosting;
using Glossworks.Desktop.Loading;
using Glossworks.Desktop.Rendering;
using Glossworks.Desktop.Services;
using Glossworks.Desktop.Ui;
using Glossworks.Engine;
using Glossworks.Engine.Audio;
using Glossworks.Engine.Storage;
using Glossworks.Game.Services;

namespace Glossworks.Desktop;

/// <summary>Bad command-line input found while loading (an unknown scene or preview path): exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// The game's start-up as loading steps, in the order the loading screen runs them: what needs no
/// window is made on worker threads (fonts rasterised, content read, meshes built) while the main thread
/// makes the world, opens the records and services and prepares the GPU; the first scene is built last.
/// Add a step with <see cref="LoadingPipeline.Add"/> or <see cref="LoadingPipeline.Insert"/> (before "Scene"
/// for anything the first scene needs).
/// </summary>
public sealed class Startup
{
    private readonly DesktopOptions _options;
    private readonly string _dataDir;
    private readonly DesktopHost _host;
    private UiFonts.PreparedFonts? _fonts;
    private OpenedStorage? _storage;
    private DesktopServiceSettings? _serviceSettings;
    private DesktopServices.PreparedSettings? _settings;

    public Startup(DesktopHost host, DesktopOptions options, string dataDir, DebugLog log)
    {
        _host = host;
        _options = options;
        _dataDir = dataDir;
        Log = log;
    }

    public DebugLog Log { get; }
    /// <summary>The settings file when it was read before the window opened (for the window's remembered place); the store shares it.</summary>
    public Settings? EarlySettings { get; init; }
    /// <summary>The game's world, made by the "World" step.</summary>
    public World? World { get; private set; }
    /// <summary>The scene the game starts with, known after the "Content" step.</summary>
    public string? FirstScene { get; private set; }
    public DesktopServices? Services { get; private set; }
    /// <summary>The audio device and its cue player, opened by the "Audio" step.</summary>
    public RaylibAudio? Audio { get; private set; }
    private SoundBank? _sounds;

    public LoadingPipeline Pipeline()
    {
        var p = new LoadingPipeline();
        p.Add(new LoadingStep("Fonts", 50) { Background = () => _fonts = UiFonts.Prepare(Log) });
        // the data files and the shared head: read and built off the main thread, then cached for the process
        p.Add(new LoadingStep("Content data", 40) { Background = () => _ = ContentLibrary.Shared });
        p.Add(new LoadingStep("Head", 30) { Background = () => _ = HeadMesh.Shared });
        // the screens' pictures and meshes, the head's collision trees and paint masks are made on all cores at once
        // beside the sandbox, which would otherwise make them one by one; they start with it, so that they take no
        // core from the content data it waits for
        p.Add(new LoadingStep("Art", 40)
        {
            Background = () => FirstSceneWarmUp.Make(SharedArt.OfHead(HeadMesh.Shared).Concat(SharedArt.Standalone()), Log),
            After = new[] { "Content data", "Head" },
        });
        // the contracts of the files read on the main thread (records, services, first frames) are made beside them
        p.Add(new LoadingStep("File formats", 20) { Background = FileFormats.Prepare });
        p.Add(new LoadingStep("Warm-up", 250) { Background = () => FirstSceneWarmUp.Run(Log), After = new[] { "Content data" } });
        p.Add(new LoadingStep("World", 5) { Main = MakeWorld });
        // the GPU is prepared first: its data (the fonts) is ready soonest
        p.Add(new LoadingStep("Renderer", 80) { Main = () => _host.Attach(World!, _fonts!.Upload()), After = new[] { "Fonts" } });
        // records and settings are read off the main thread and only installed on it; the services' own file
        // needs no records, so it is read beside them
        p.Add(new LoadingStep("Service settings", 10) { Background = () => _serviceSettings = DesktopServiceSettings.Load(_dataDir, Log) });
        p.Add(new LoadingStep("Records", 40)
        {
            Background = () => _storage = StorageServices.Open(DataFolder.Resolve(_dataDir), Log, EarlySettings),
            Main = () => StorageServices.Install(World!, _storage!),
        });
        p.Add(new LoadingStep("Services", 40)
        {
            Background = () => _settings = new(_serviceSettings!, GameSettings.From(_storage!.Settings, Log)),
            Main = InstallServices,
            After = new[] { "Records", "Service settings" },
        });
        // the shared head and the pictures the first screens show go to the GPU while the main thread would wait anyway
        p.Add(new LoadingStep("Pictures", 30)
        {
            Background = () => _pictures = FirstPictures(),
            Main = () => UploadShared(_pictures!),
            After = new[] { "Content data", "Head" },
        });
        // the sounds are made on a worker of their own (short cues first) and are played as they are ready;
        // the worker starts after loading, so that it takes nothing from it
        p.Add(new LoadingStep("Audio", 15)
        {
            Background = () => _sounds = GameSounds.CreateBank(), // made by the player once the game shows (see RaylibAudio.Pump)
            Main = () => Audio = AudioHookup.Attach(_host, World!, _sounds!, _options.Mute),
        });
        // while the sandbox still runs: one frame of a small world of every kind of draw, so that the GL's first
        // use of each program and state does not fall on the game's first frame; once the sandbox is done, the
        // main thread would no longer wait for it, and the game's first frame is sooner without the extra one
        p.Add(new LoadingStep("First frame", 30)
        {
            Main = () => { if (!p.BackgroundFinished.ContainsKey("Warm-up")) _host.PrepareFirstFrame(FirstFrameWarmUp.Build()); },
        });
        // the game's scenes go into the world once the sandbox is done with the shared content
        p.Add(new LoadingStep("Content", 25) { Main = InstallContent, After = new[] { "Warm-up" } });
        p.Add(new LoadingStep("Scene", 30) { Main = () => World!.Scenes.LoadSceneNow(FirstScene!) });
        return p;
    }

    private List<Texture2D>? _pictures;

    /// <summary>The skins' pictures and the icons: made once per process and shared by every screen.</summary>
    private List<Texture2D> FirstPictures()
    {
        var lib = ContentLibrary.Shared;
        FirstSceneWarmUp.Make(SharedArt.OfContent(lib), Log);
        var list = lib.Skins.Select(s => lib.SkinTexture(s.index)).ToList();
        list.AddRange(IconPictures.Names.Select(lib.Icon));
        return list;
    }

    private void UploadShared(List<Texture2D> pictures)
    {
        foreach (var (_, mesh) in HeadMesh.Shared.All) GpuMeshes.GetMesh(mesh, Log);
        foreach (var picture in pictures) _host.Textures.Get(picture);
    }

    private void MakeWorld()
    {
        var world = new World(new Clock(), _options.Seed ?? Environment.TickCount, Log, new SystemDateTime());
        world.MakeCurrent();
        Log.WriteToConsole = true;
        try { Log.OpenFile(Path.Combine(_dataDir, "glossworks.log")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"{CommandLine.ProgramName}: no log file: {e.Message}"); }
        World = world;
    }

    private void InstallServices()
    {
        // the outside services' desktop stand-ins (the host pumps and draws them, see ServiceHookup)
        Services = DesktopServices.Install(World!, _dataDir, read: _settings);
        World!.SetSingleton(Services);
        ServiceHookup.Attach(_host, Services);
    }

    private void InstallContent()
    {
        var world = World!;
        GameContent.Install(world);
        DemoScene.Register(world);
        // the consent screen starts the game (it moves on at once once a choice is stored); the benchmark measures the game scene
        string scene = _options.Scene ?? (_options.Demo ? DemoScene.Name : _options.Bench ? GameScene.Name : ConsentScene.Name);
        if (_options.Preview != null)
        {
            var (preview, error) = PreviewFlag.Install(world, _options.Preview);
            if (error != null) throw new UsageException(error);
            scene = preview!;
        }
        if (!world.Scenes.IsRegistered(scene))
            throw new UsageException($"--scene NAME: no scene is called '{scene}' (known: {string.Join(", ", world.Scenes.RegisteredScenes.Order())})");
        FirstScene = scene;
    }
}
