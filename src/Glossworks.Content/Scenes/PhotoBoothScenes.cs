using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Gallery;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Content.Scenes;

/// <summary>
/// Scenes for looking at the photo booth by hand (<c>--scene</c>): the game scene with the booth opened
/// over it; the same after a drag in the camera window and a turn of the roll slider; the same after
/// the shutter.
/// </summary>
public static class PhotoBoothScenes
{
    public const string SceneName = "PhotoBoothScene";
    public const string OrbitSceneName = "PhotoBoothOrbitScene";
    public const string ShotSceneName = "PhotoBoothShotScene";

    public static void Register(World world, GameSceneSettings settings)
    {
        void Add(string name, bool orbit, bool shot) => world.Scenes.Register(name, w =>
        {
            // a first run would open on the skin-tone picker, over the booth
            var controller = Glossworks.Game.PlayerData.UserDataController.getController(w);
            if (controller.userData == null) controller.initialize();
            if (controller.userData!.SelectedSkinToneIndex < 0) controller.userData.SelectedSkinToneIndex = 1;
            GameScene.Build(w, settings);
            w.CreateObject("PhotoBoothOpener").AddComponent(new PhotoBoothOpener { orbit = orbit, shot = shot });
        });
        Add(SceneName, false, false);
        Add(OrbitSceneName, true, false);
        Add(ShotSceneName, true, true);
    }
}

/// <summary>Opens the booth once the level has loaded; when asked, turns the camera and presses the shutter.</summary>
public sealed class PhotoBoothOpener : Component
{
    public bool orbit;
    public bool shot;

    protected override void Start() => Invoke(nameof(Open), 0.3f);

    public void Open()
    {
        var screen = World.FindObjectOfType<GamePlayUI>();
        if (screen == null) return;
        screen.HomeUI?.sceneObject.SetActive(false);
        screen.OnPhotoBoothClick();
        if (orbit) Invoke(nameof(Turn), 1f);
        if (shot) Invoke(nameof(Shoot), 1.5f);
    }

    public void Turn()
    {
        var booth = World.FindObjectOfType<PhotoBooth>();
        var camera = booth?.PhotoCamera;
        var window = World.Find(PhotoCamera.CameraWindowName)?.GetComponent<RectTransform>();
        if (booth == null || camera == null || window == null) return;
        var from = window.ScreenCenter();
        var to = from + new Vector2(-0.12f * World.Input.screenWidth, 0.06f * World.Input.screenHeight);
        camera.HandleTouch(0, from, (int)TouchPhase.Began);
        for (int i = 1; i <= 10; i++) camera.HandleTouch(0, Vector2.Lerp(from, to, i / 10f), (int)TouchPhase.Moved);
        camera.HandleTouch(0, to, (int)TouchPhase.Ended);
        if (booth.ZRotateSlider != null) booth.ZRotateSlider.horizontalNormalizedPosition = 0.7f;
    }

    /// <summary>The shutter, with an awesome frame as if won at this level's end (it is not stored).</summary>
    public void Shoot()
    {
        var booth = World.FindObjectOfType<PhotoBooth>();
        var manager = World.GetSingleton<Glossworks.Game.GameFlow.GameManager>();
        if (booth == null) return;
        if (manager != null)
        {
            manager.AwesomeFrameID = ContentLibrary.Shared.FrameLooks.Keys.Order(StringComparer.Ordinal).Last();
            booth.SetFrame();
        }
        booth.OnShutterClick();
    }
}
