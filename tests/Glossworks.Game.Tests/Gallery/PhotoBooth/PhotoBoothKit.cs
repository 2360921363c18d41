using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Gallery;
using Glossworks.Game.Tests.GameFlow;

namespace Glossworks.Game.Tests.Gallery.PhotoBooth;

/// <summary>
/// The real game scene at the end of a cleared level, with the level-clear screen's booth button
/// showing; helpers to open the booth, drag in it and press its buttons.
/// </summary>
internal sealed class PhotoBoothKit : IDisposable
{
    public LevelClearKit Level { get; }

    public PhotoBoothKit(long level = 1, int screenWidth = 1080, int screenHeight = 1920)
    {
        Level = new LevelClearKit(level, screenWidth, screenHeight);
    }

    public HeadlessHost Host => Level.Host;
    public World World => Level.World;
    public Glossworks.Game.Screens.GamePlay.GamePlayUI Screen => Level.Screen;
    public Game.Gallery.PhotoBooth Booth => Screen.PhotoBoothObj!.GetComponent<Game.Gallery.PhotoBooth>()!;
    public PhotoCamera Camera => Screen.PhotoCamera!;
    public Transform CameraTransform => Camera.transform;

    /// <summary>Clears a level and runs until the level-clear screen's booth button has slid in.</summary>
    public void ClearLevel()
    {
        Level.ClearLevel();
        Assert.True(Host.RunUntil(() => Screen.PhotoBoothBtn!.sceneObject.activeInHierarchy, 20f), "the booth button never showed");
        Host.Run(0.6f);
    }

    /// <summary>Clears a level and opens the booth with its button.</summary>
    public void Open()
    {
        ClearLevel();
        Tap(Screen.PhotoBoothBtn!);
        Host.Step();   // the booth's first frame
    }

    /// <summary>Taps the middle of a control where the coming frame lays it out.</summary>
    public void Tap(Component c)
    {
        Canvas.ForceUpdateCanvases(World);
        Host.Tap(c.rectTransform.ScreenCenter());
    }

    /// <summary>A button of the booth by name, shown or not.</summary>
    public Button Button(string name) => Screen.PhotoBoothObj!.GetComponentsInChildren<Button>(true).Single(b => b.sceneObject.name == name);

    public RectTransform Window => World.Find(PhotoCamera.CameraWindowName)!.GetComponent<RectTransform>()!;

    /// <summary>A point of the camera window, in fractions of its size from its centre.</summary>
    public Vector2 InWindow(float fx = 0f, float fy = 0f)
    {
        Canvas.ForceUpdateCanvases(World);
        var r = Window;
        var size = r.rect.size * r.transform.lossyScale.X;
        return r.ScreenCenter() + new Vector2(fx * size.X, fy * size.Y);
    }

    /// <summary>Drags by a distance in viewport units (fractions of the screen).</summary>
    public void Drag(Vector2 from, float dx, float dy, int frames = 10) =>
        Host.Drag(from, from + new Vector2(dx * World.Input.screenWidth, dy * World.Input.screenHeight), frames);

    public void Dispose() => Level.Dispose();
}
