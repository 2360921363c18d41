using System.Numerics;
using Glossworks.Content.Meshes;
using Glossworks.Engine;
using Glossworks.Engine.Cameras;
using Glossworks.Game.GameFlow;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.Services;

namespace Glossworks.Content.Scenes;

/// <summary>What the game scene takes from the level-design content.</summary>
public sealed record GameSceneSettings(int[] levelsInOrder, int[] levelsAfterOrder)
{
    /// <summary>Display templates of the tools in unlock order.</summary>
    public SceneObject[] toolsUnlockWithOrder { get; init; } = Array.Empty<SceneObject>();
}

/// <summary>
/// "GameScene", loaded again for every level: the long-lived managers (a later load's copies destroy
/// themselves), the main camera with its rig, the level camera controller whose first frame loads the
/// level, and the gameplay screen. The head and the level come from the game manager's level load.
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";
    public static readonly Color Backdrop = Color.FromHex("#FBE3EA");
    private static readonly Lazy<Mesh> Backdrops = new(() => LevelProps.Backdrop(Color.FromHex("#FFD9E6"), Color.FromHex("#E9D8FF")));

    /// <summary>The scene's backdrop mesh (made once per process).</summary>
    internal static IEnumerable<Action> Meshes => [() => _ = Backdrops.Value];

    /// <summary>Where the gameplay camera stays from the tool's main handle it follows.</summary>
    public static readonly Vector3 GameplayFollowOffset = new(0f, 2.0f, -15.2f);

    public static void Register(World world, GameSceneSettings settings) => world.Scenes.Register(Name, w => Build(w, settings));

    public static void Build(World w, GameSceneSettings settings)
    {
        var managerObj = w.CreateObject("GameManager");
        var manager = managerObj.AddComponent<GameManager>();
        if (!manager.IsDestroyed && w.GetSingleton<GameManager>() == manager)
        {
            manager.levelsInOrder = settings.levelsInOrder;
            manager.levelsAfterOrder = settings.levelsAfterOrder;
            manager.ToolsUnlockWithOrder = settings.toolsUnlockWithOrder;
        }
        w.CreateObject("HapticController").AddComponent<HapticController>();
        DailyBonusScreens.CreateManager(w);
        ServiceObjects.Ensure(w);
        SettingsPopups.AttachToHud(w, GameSceneUi.BuildHud(w));

        EmojiLayer.Build(w, CameraAndLights(w));

        var rig = w.CreateObject("CameraController");
        // far enough back with a long lens that the whole face, the hair that frames it and the crown show,
        // aimed a little above the lips so they sit just below the middle of the screen, above the home screen's stage row
        var gameplay = VCam(w, rig, "GamePlayVCam", 10, GameplayFollowOffset, active: true);
        gameplay.fieldOfView = 30f;
        gameplay.lookAtOffset = new Vector3(0f, 0.25f, 0f);
        var custom = VCam(w, rig, "CustomVCam", 20, new Vector3(0f, 0.15f, -2.6f), active: false);
        custom.fieldOfView = 26f;
        // the piercing close-up looks at the ring from the front left, so the hoop shows as it turns through the lip
        custom.followOffset = new Vector3(-1.7f, 0.4f, -2.3f);
        custom.fieldOfView = 30f;
        var complete = VCam(w, rig, "GameCompleteVCam", 30, Vector3.Zero, active: false);
        complete.transform.position = new Vector3(0f, 0.9f, -11.5f);
        complete.fieldOfView = 34f;
        rig.AddComponent(new CameraController { gamePlayVCam = gameplay, customVCam = custom, gameCompleteVCam = complete });

        LevelClearScreen.Build(w, StoreScene.AddHomeButtons(SettingsPopups.AddHomeButtons(GameSceneUi.BuildGamePlay(w))));
        GalleryPopups.Install(w);
        HomeToolDisplay.Install(w);
        RewardPopups.Install(w);
        DailyBonusScreens.Install(w);
        MysteryPopups.Install(w);
        ChestRoomScreen.Install(w);
    }

    /// <summary>The main camera (driven by the camera rig) and the scene's lights; returns the camera.</summary>
    public static Camera CameraAndLights(World w)
    {
        var camObj = w.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 32f;
        cam.backgroundColor = Backdrop;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 60f;
        camObj.transform.position = new Vector3(0f, 0.1f, -8.5f);
        camObj.AddComponent<CameraBrain>().defaultBlend = 0.9f;

        var backdrop = w.CreateObject("Backdrop");
        backdrop.AddComponent(new MeshFilter { mesh = Backdrops.Value });
        backdrop.AddComponent(new MeshRenderer { sharedMaterials = new[] { new Material(ShaderKind.Unlit, "Backdrop") }, castShadows = false });

        var key = w.CreateObject("Key Light");
        key.transform.eulerAngles = new Vector3(28f, 18f, 0f);
        key.AddComponent(new Light { type = LightType.Directional, color = new Color(1f, 0.96f, 0.95f), intensity = 0.85f });
        var fill = w.CreateObject("Fill Light");
        fill.transform.eulerAngles = new Vector3(-10f, -40f, 0f);
        fill.AddComponent(new Light { type = LightType.Directional, color = new Color(1f, 0.85f, 0.9f), intensity = 0.35f });
        return cam;
    }

    private static VirtualCamera VCam(World w, SceneObject rig, string name, int priority, Vector3 offset, bool active)
    {
        var o = w.CreateObject(name, rig.transform);
        if (!active) o.SetActive(false);
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.followOffset = offset;
        v.fieldOfView = 32f;
        return v;
    }
}
