using Glossworks.Engine;
using Glossworks.Engine.Imaging;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Platform.Fakes;
using Glossworks.Engine.Storage;
using Glossworks.Game.Gallery;
using Glossworks.Game.GameFlow;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Tests.LevelPlay;

namespace Glossworks.Game.Tests.GameFlow;

/// <summary>
/// A renderer that draws nothing but remembers every camera render (with the target and size at that
/// moment) and reads render textures back as flat pictures whose shade tells which render filled them.
/// </summary>
internal sealed class RecordingRenderer : IRenderBackend
{
    public readonly List<(Camera Camera, RenderTexture? Target, float Size)> Renders = new();
    private readonly Dictionary<RenderTexture, byte> _shade = new();

    public void RenderCamera(Camera camera)
    {
        Renders.Add((camera, camera.targetTexture, camera.orthographicSize));
        if (camera.targetTexture != null) _shade[camera.targetTexture] = (byte)(10 * Renders.Count);
    }

    public Texture2D ReadPixels(RenderTexture texture)
    {
        var t = new Texture2D(texture.width, texture.height);
        byte v = _shade.GetValueOrDefault(texture);
        for (int i = 0; i < t.pixels.Length; i += 4)
        {
            t.pixels[i] = v; t.pixels[i + 1] = 40; t.pixels[i + 2] = 200; t.pixels[i + 3] = 255;
        }
        return t;
    }

    public (int width, int height) ScreenSize => (1080, 1920);
}

/// <summary>A daily challenge of a given length that records what the level flow told it.</summary>
internal sealed class ScriptedDailyBonus : IDailyBonusManager
{
    public int Levels = 3;
    public int Completed;
    public int Day = 2;
    public readonly List<string> Calls = new();
    public int GetDailyBonusDay() => Day;
    public int NumberOfCompletedChallenges() => Completed;
    public bool IsAllLevelsCompleted() => Completed >= Levels;
    public void OnCompleteLevel() { Completed++; Calls.Add("complete"); }
    public void OnDailyChallengeComplete() => Calls.Add("challenge");
    public void UserExitDailyBonus() => Calls.Add("exit");
    public int Level = 83;
    public int GetNextDailyBonusLevel() => Level;
}

/// <summary>
/// The real game scene on one-stage test levels for every path the game can ask for, with the
/// storage on a temporary folder, fake outside services and a recording renderer.
/// </summary>
internal sealed class LevelClearKit : IDisposable
{
    public TestLevelKit Kit { get; }
    public FakePlatform Platform { get; }
    public RecordingRenderer Renderer { get; } = new();
    public string FolderPath { get; }

    public LevelClearKit(long level = 1, int screenWidth = 1080, int screenHeight = 1920)
    {
        Kit = new TestLevelKit(contentScene: true);
        var w = Kit.World;
        w.Input.screenWidth = screenWidth;
        w.Input.screenHeight = screenHeight;
        var stages = new[] { new StageSpec(BrushType.HitThrough, 0.5f) };
        Kit.AddLevel("Levels/Level0", false, stages);
        for (int i = 1; i < Kit.LevelsInOrder.Length; i++) Kit.AddLevel("Levels/Level" + Kit.LevelsInOrder[i], false, stages);
        for (int d = 1; d <= 23; d++) Kit.AddLevel("ExoticLevels/Level" + d, false, stages);
        Kit.AddLevel("BonusLevels/Level1", false, stages);
        for (int d = 1; d <= 92; d++) Kit.AddLevel("DailyBonusLevels/Level" + d, false, stages);

        FolderPath = Path.Combine(Path.GetTempPath(), "glossworks-levelclear-" + Guid.NewGuid().ToString("N"));
        StorageServices.Install(w, DataFolder.Resolve(FolderPath));
        Platform = FakePlatform.Install(w);
        w.Renderer = Renderer;
        w.MakeCurrent();
        User.level = level;
        User.SelectedSkinToneIndex = 0;
    }

    public HeadlessHost Host => Kit.Host;
    public World World => Kit.World;
    public UserData User => Kit.User;
    public GameManager Manager => Kit.Manager;
    public GamePlayUI Screen => Kit.Screen;
    public GalleryManager Gallery => GalleryManager.getInstance(World);
    public MetagameManager Metagame => World.GetSingleton<MetagameManager>()!;
    public ScriptedAdMediation Ads => Platform.Ads;
    public IEnumerable<string> EventNames => Platform.EventLog.Names;

    public void Load() => Kit.LoadGame();

    /// <summary>Loads the scene and waits until the home screen takes taps (its touch blocker comes down at 0.9 s).</summary>
    public void LoadToHome()
    {
        Load();
        Host.Run(1f);
    }

    /// <summary>Starts the level (unless it starts by itself) and finishes each of its stages; returns when the level has reached its result.</summary>
    public void PlayToEnd()
    {
        if (Kit.Screen.HomeUI!.sceneObject.activeSelf && !Manager.IsExoticLevel && !Manager.IsPlayAgainFromGallery) Kit.StartPlay();
        else Kit.WaitForTool();
        var level = Kit.Level;
        while (level.currentWorkState < WorkStates.Result)
        {
            Kit.WaitForTool();
            Manager.SubLevelComplete();
        }
    }

    /// <summary>Loads the scene at the player's level and plays it to its end.</summary>
    public void ClearLevel()
    {
        Load();
        PlayToEnd();
    }

    /// <summary>The video asked for plays to its end and the reward is earned.</summary>
    public void WatchVideo()
    {
        Ads.Events.RaiseRewardedVideoOpened();
        Host.Step();
        Ads.Events.RaiseRewardedVideoRewarded();
        Ads.Events.RaiseRewardedVideoClosed();
        Host.Steps(2);
    }

    public string PhotoPath(string name) => Path.Combine(FolderPath, GalleryManager.ImagesFolder, name + ".png");

    public Texture2D ReadPhoto(string name) => Png.DecodeToTexture(File.ReadAllBytes(PhotoPath(name)));

    public void Dispose()
    {
        try { Directory.Delete(FolderPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
