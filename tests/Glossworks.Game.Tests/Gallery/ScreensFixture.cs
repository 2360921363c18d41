using Glossworks.Content;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;
using Glossworks.Engine.Platform.Fakes;
using Glossworks.Engine.Storage;
using Glossworks.Engine.Ui;
using Glossworks.Game.Gallery;
using Glossworks.Game.Gallery.Screens;
using Glossworks.Game.GameFlow;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Tests.LevelPlay;

namespace Glossworks.Game.Tests.Gallery;

/// <summary>
/// The real game scene (screens, HUD and gallery templates built by Content) on small test levels,
/// with a save store on a fresh data folder, scripted outside services and helpers to fill the gallery.
/// </summary>
internal sealed class ScreensFixture : IDisposable
{
    public TestLevelKit Kit { get; }
    public FakePlatform Platform { get; }
    public string FolderPath { get; }

    public ScreensFixture()
    {
        Kit = new TestLevelKit(contentScene: true);
        var stages = new[] { new StageSpec(BrushType.HitThrough, 1f) };
        foreach (var path in new[] { "Levels/Level0", "Levels/Level1003", "Levels/Level1004", "ExoticLevels/Level22", "ExoticLevels/Level23" })
            Kit.AddLevel(path, false, stages);
        FolderPath = Path.Combine(Path.GetTempPath(), "glossworks-gallery-test-" + Guid.NewGuid().ToString("N"));
        StorageServices.Install(World, DataFolder.Resolve(FolderPath));
        Platform = FakePlatform.Install(World);
        // photos are read at once, so a step shows what the schedule asked for; tests of the worker install their own
        World.Services.Set(PhotoReads.Inline);
        World.MakeCurrent();
        Kit.User.SelectedSkinToneIndex = 1;
    }

    public World World => Kit.World;
    public HeadlessHost Host => Kit.Host;
    public GameManager Manager => World.GetSingleton<GameManager>()!;
    public GalleryManager Gallery => GalleryManager.getInstance(World);
    public HUD Hud => World.GetSingleton<HUD>()!;
    public GamePlayUI Screen => World.FindObjectOfType<GamePlayUI>()!;
    public GalleryView? View => World.FindObjectOfType<GalleryView>();
    public GalleryImagePreview? Preview => World.FindObjectOfType<GalleryImagePreview>();
    public ExoticLevelUnlockPopup? ExoticPopup => World.FindObjectOfType<ExoticLevelUnlockPopup>();
    public IEnumerable<string> Events => Platform.EventLog.Names;
    public static string AnyFrameId => ContentLibrary.Shared.FrameLooks.Keys.Order(StringComparer.Ordinal).First();

    /// <summary>Loads the game scene and runs past the home screen's touch blocker.</summary>
    public void LoadHome()
    {
        Kit.LoadGame();
        Host.Run(1f);
        Platform.Ads.Events.RaiseInitializationCompleted();
    }

    /// <summary>A 512 × 512 photo of one colour.</summary>
    public static Texture2D Photo(byte r, byte g, byte b)
    {
        var t = new Texture2D(GalleryManager.PhotoSize, GalleryManager.PhotoSize);
        for (int i = 0; i < t.pixels.Length; i += 4) { t.pixels[i] = r; t.pixels[i + 1] = g; t.pixels[i + 2] = b; t.pixels[i + 3] = 255; }
        return t;
    }

    /// <summary>A finished level's entry with its photo file (red channel = <paramref name="shade"/>).</summary>
    public ImageData Finished(long level, long design, byte shade, string frame = "") =>
        Gallery.SaveImageToGallery(Photo(shade, 40, 90), level, design, frame);

    public ImageData LockedExotic(long exoticLevel, long design, int reward = 150) =>
        Gallery.SaveExoticLevelToGallery(exoticLevel, design, reward);

    public ImageData PlayedExotic(long exoticLevel, long design, byte shade)
    {
        var e = LockedExotic(exoticLevel, design);
        Gallery.OnCompleteExoticLevel(e, Photo(shade, 200, 30), "");
        return e;
    }

    /// <summary>Writes a photo file under a name of the caller's choice (also names a gallery entry cannot lead to).</summary>
    public void WriteFile(string relativePath, Texture2D photo)
    {
        var path = Path.Combine(FolderPath, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Png.EncodeRgb(photo));
    }

    public GalleryView OpenGallery()
    {
        Screen.OnGalleryBtnClick();
        Host.Step();
        return View!;
    }

    public void Tap(Component c) => Host.Tap(c.rectTransform.ScreenCenter());

    /// <summary>A rewarded video that is ready, watched, and either earned or closed early.</summary>
    public void WatchVideo(bool earned)
    {
        var e = Platform.Ads.Events;
        e.RaiseRewardedVideoOpened();
        if (earned) e.RaiseRewardedVideoRewarded();
        e.RaiseRewardedVideoClosed();
        Host.Step();
    }

    public void Dispose()
    {
        try { Directory.Delete(FolderPath, recursive: true); } catch (IOException) { }
    }
}
