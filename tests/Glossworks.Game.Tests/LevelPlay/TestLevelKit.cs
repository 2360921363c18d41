/*
 * Builds the smallest game in which levels can be played without real content. The constructor
 * creates the host and the user data and registers factories for skins, bad lips, the key and the
 * scene; AddLevel registers the level designs. LoadGame then loads the scene, and StartPlay brings
 * the tool into play. Factories run when an asset is wanted, so levels, the piece count and the
 * user data must be set before loading. The positions of the handle, mouth, lip, pieces and key
 * depend on one another through the aim line from handle to mouth.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Painting;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;

namespace Glossworks.Game.Tests.LevelPlay;

/// <summary>What one stage of a hand-built test level holds.</summary>
public sealed record StageSpec(BrushType type, float nextEnableTime = 0f, bool stencil = false, bool badLip = false)
{
    /// <summary>
    /// Leaves the stage time at zero, so the next button can come only from the pieces knocked off
    /// and not from painting time.
    /// </summary>
    public static StageSpec BadLip => new(BrushType.HitThrough, badLip: true);
}

/// <summary>
/// A small hand-built game: a "GameScene" with the long-lived managers, a camera controller, a
/// minimal gameplay screen and HUD, and level templates made of simple spheres in front of a lip.
/// Geometry: the lip is a sphere of radius 0.6 at the origin, the mouth centre is at (0, 0, 0.5),
/// the main handle moves in the plane z = −3.
/// </summary>
public sealed class TestLevelKit
{
    public const float LipRadius = 0.6f;
    /// <summary>
    /// Lies inside the lip sphere, behind its centre as seen from the handle, so a line from the
    /// handle meets the front of the lip first. Pieces and key are placed from this point and
    /// HandleZ, and move along when either changes.
    /// </summary>
    public static readonly Vector3 Mouth = new(0f, 0f, 0.5f);
    public const float HandleZ = -3f;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    /// <summary>
    /// Read each time a bad lip is built, so a change after that has no effect on lips that already
    /// exist.
    /// </summary>
    public int BadLipPieceCount { get; set; } = 10;
    public Dictionary<string, (StageSpec[] stages, bool piercing)> Levels { get; } = new();
    /// <summary>
    /// Holds 0, 1001, 1002 and so on up to 1214. From the second entry on, number and position
    /// differ, so code that confuses them asks for a path such as Levels/Level2, which the tests do
    /// not register.
    /// </summary>
    public int[] LevelsInOrder { get; } = Enumerable.Range(0, 215).Select(i => i == 0 ? 0 : 1000 + i).ToArray();
    /// <summary>Screen rectangles that count as user interface for the pointer-over-UI test.</summary>
    public List<(Vector2 min, Vector2 max)> UiRects { get; } = new();

    /// <param name="contentScene">Use the real "GameScene" built by Content (screens, HUD, camera rig) instead of the minimal one.</param>
    public TestLevelKit(int seed = 7, bool contentScene = false)
    {
        Host = new HeadlessHost(seed);
        // Has to come first, because User expects the user data to exist and tests write to it
        // before the game is loaded.
        UserDataController.getController(World).initialize();
        // Looks at UiRects on each call, so a test may add rectangles while the game is running.
        // Edges count as inside.
        World.Input.UiHitTest = p => UiRects.Any(r => p.X >= r.min.X && p.X <= r.max.X && p.Y >= r.min.Y && p.Y <= r.max.Y);
        for (int i = 0; i < 3; i++)
        {
            // The loop variable is shared by all the lambdas and is 3 by the time they run; the
            // copy gives each skin its own index.
            int idx = i;
            World.Assets.Register("Skins/Skin" + i, w => MakeSkin(w, idx));
        }
        // All seven paths lead to the same design, so a test does not depend on which bad lip the
        // game picks.
        for (int r = 1; r <= 7; r++) World.Assets.Register("BadLips/Lips_Bad" + r, w => MakeBadLip(w, "bad"));
        World.Assets.Register("BonusLevelLips/BonusLevelLip_1", w => MakeBadLip(w, "bonus"));
        World.Assets.Register("Key/KeyInLip", MakeKey);
        if (contentScene)
            Glossworks.Content.Scenes.GameScene.Register(World, new Glossworks.Content.Scenes.GameSceneSettings(LevelsInOrder, LevelsInOrder.Skip(1).ToArray()));
        else
            World.Scenes.Register("GameScene", BuildScene);
    }

    /// <summary>Registers a level design under an asset path.</summary>
    public void AddLevel(string path, bool piercing = false, params StageSpec[] stages)
    {
        Levels[path] = (stages, piercing);
        // The path gets a factory and not a finished level, so each call builds a new object tree
        // with stages of its own.
        World.Assets.Register(path, w => MakeLevel(w, stages, piercing));
    }

    public UserData User => UserDataController.getController(World).userData!;
    public GameManager Manager => GameManager.GetInstance();
    public Level Level => Manager.CurrentLevel!;
    public BrushController Tool => Level.brushController;
    public GamePlayUI Screen => World.FindObjectOfType<GamePlayUI>()!;
    public HUD Hud => HUD.hud!;
    public bool NextButtonShown => Screen.NextButton!.sceneObject.activeSelf;
    /// <summary>
    /// Looks up the current stage on each read. A test that wants to follow one stage past its
    /// completion has to store the reference first.
    /// </summary>
    public SubLevel Stage => Level.SubLevels[Level.SubLevelIndex];

    public void LoadGame()
    {
        // The step after loading runs the first frame of the new objects; some of them, such as
        // stages, do part of their set-up there.
        Host.LoadScene("GameScene");
        Host.Step();
    }

    /// <summary>Taps the play prompt (the screen's play control) and waits until the tool is in play.</summary>
    public void StartPlay()
    {
        Screen.StarOnPlayBtnClick();
        WaitForTool();
    }

    /// <summary>
    /// Runs the host until the tool reports ready, for at most 5 s of play. Input sent earlier
    /// would reach a tool that is still on its way.
    /// </summary>
    public void WaitForTool() => Assert.True(Host.RunUntil(() => Tool.IsBreshResetComplete, 5f), "the tool never came into play");

    // ---------------- scene ----------------

    private void BuildScene(World w)
    {
        var gm = w.CreateObject("GameManager");
        var manager = gm.AddComponent<GameManager>();
        // The scene can be loaded again while a manager from before is still alive. The new one
        // may then be destroyed or not be the singleton, and only the singleton is given the level
        // lists.
        if (!manager.IsDestroyed && w.GetSingleton<GameManager>() == manager)
        {
            manager.levelsInOrder = LevelsInOrder;
            manager.levelsAfterOrder = LevelsInOrder.Skip(1).ToArray();
        }

        var hudObj = w.CreateObject("HUD");
        var keysHolder = w.CreateObject("Keys", hudObj.transform);
        var blocker = w.CreateObject("TouchBlocker", hudObj.transform);
        var slots = new Toggle[3];
        for (int i = 0; i < 3; i++) slots[i] = w.CreateObject("Key" + i, keysHolder.transform).AddComponent<Toggle>();
        var currency = w.CreateObject("Currency", hudObj.transform).AddComponent<Text>();
        // The references are filled in before the component is attached, so whatever it does on
        // being added already finds them. The gameplay screen below follows the same order.
        var hud = new HUD { ChestRoomKeysHolder = keysHolder, TouchBlocker = blocker, keys = slots, CurrencyText = currency };
        hudObj.AddComponent(hud);

        var ui = w.CreateObject("GamePlayUI");
        var home = w.CreateObject("HomeUI", ui.transform);
        var inGame = w.CreateObject("InGameUI", ui.transform);
        var complete = w.CreateObject("GameCompleteUI", ui.transform);
        var next = w.CreateObject("NextButton", inGame.transform).AddComponent<Button>();
        var row = w.CreateObject("Progress", inGame.transform);
        var toggleTemplate = w.CreateTemplate("ProgressToggle");
        toggleTemplate.AddComponent<Toggle>();
        var hint = w.CreateObject("Hint", inGame.transform);
        var screen = new GamePlayUI
        {
            HomeUI = home.transform, InGameUI = inGame.transform, GameCompleteUI = complete.transform,
            NextButton = next, ProgressionParent = row.transform, ProgressionToggleGO = toggleTemplate,
            TutorialAnim = hint,
            LevelText = w.CreateObject("LevelText", inGame.transform).AddComponent<Text>(),
            LevelTextHome = w.CreateObject("LevelTextHome", home.transform).AddComponent<Text>(),
        };
        ui.AddComponent(screen);
        // The button does nothing by itself; without this listener, invoking its click in a test
        // would not advance the level.
        next.onClick.AddListener(screen.OnNextClick);

        var cam = w.CreateObject("CameraController");
        cam.AddComponent<CameraController>();
    }

    // ---------------- assets ----------------

    private static SkinTheme MakeSkin(World w, int index)
    {
        var head = w.CreateTemplate("Head" + index);
        var face = new Material(ShaderKind.Skin, "face");
        head.AddComponent(new Head { FaceMaterial = face });
        // The index shifts the colours so that no two skins look alike: skin red goes 0.9, 0.7,
        // 0.5 and lip blue 0.4, 0.5, 0.6.
        return new SkinTheme { Head = head, SkinColor = new Color(0.9f - index * 0.2f, 0.7f, 0.6f), LipColor = new Color(0.8f, 0.3f, 0.4f + index * 0.1f) };
    }

    private SceneObject MakeBadLip(World w, string kind)
    {
        var root = w.CreateTemplate("BadLip_" + kind);
        var pieces = new SceneObject[BadLipPieceCount];
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = w.CreateTemplate("Piece" + i, root.transform);
            p.tag = "BadLip";
            p.transform.localPosition = PiecePosition(i, pieces.Length);
            p.AddComponent(new SphereCollider { radius = 0.02f });
            // Kinematic pieces hang still in front of the lip until the game releases them;
            // otherwise gravity would pull them down before the tool arrives.
            p.AddComponent<Rigidbody>().isKinematic = true;
            pieces[i] = p;
        }
        root.AddComponent(new BadLip { breakPieces = pieces });
        return root;
    }

    /// <summary>Pieces sit in a row in front of the lip, where the aim line crosses z = −0.62 for handle y = −0.8.</summary>
    public static Vector3 PiecePosition(int i, int n)
    {
        float z = -0.62f;
        // The share of the way from handle to mouth at which the line reaches z: 2.38 / 3.5 =
        // 0.68. The remaining 0.32 scales the handle's y of -0.8 to -0.256.
        float t = (z - HandleZ) / (Mouth.Z - HandleZ);
        float y = -0.8f * (1 - t);
        float span = 0.9f;
        // Spreads the pieces evenly from -0.45 to 0.45. A single piece goes in the middle, as n -
        // 1 would divide by zero. Even 20 pieces stay 0.047 apart, more than their diameter of
        // 0.04.
        float x = n == 1 ? 0f : -span / 2 + span * i / (n - 1);
        return new Vector3(x, y, z);
    }

    /// <summary>The key sits in front of the lip on the aim line of a handle at (1, −0.8).</summary>
    public static Vector3 KeyPosition
    {
        get
        {
            float z = -0.65f;
            // Works as for the pieces: 2.35 / 3.5 is about 0.671, which puts the key near (0.329,
            // -0.263, -0.65), just in front of the lip.
            float t = (z - HandleZ) / (Mouth.Z - HandleZ);
            return new Vector3(1f * (1 - t), -0.8f * (1 - t), z);
        }
    }

    private static object MakeKey(World w)
    {
        var root = w.CreateTemplate("KeyInLip");
        var keys = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var k = w.CreateTemplate("Key" + i, root.transform);
            // All three keys start hidden in the same place. The game shows one of them, and the
            // same aim reaches it whichever it chooses.
            k.SetActive(false);
            k.transform.localPosition = KeyPosition;
            k.AddComponent<InGameKey>();
            // The tag and the collider sit on a child, and it must remain the key's first child,
            // because the key test reads its tag by index 0.
            var col = w.CreateTemplate("KeyCollider", k.transform);
            col.tag = "Key";
            col.AddComponent(new SphereCollider { radius = 0.03f });
            keys[i] = k;
        }
        root.AddComponent(new KeysInLip { Keys = keys });
        return root;
    }

    private static SceneObject MakeLevel(World w, StageSpec[] stages, bool piercing)
    {
        var root = w.CreateTemplate("Level");
        var lip = w.CreateTemplate("LipInitial", root.transform);
        lip.tag = "LipCollider";
        lip.AddComponent(new SphereCollider { radius = LipRadius });
        lip.AddComponent(new MeshRenderer { sharedMaterials = new[] { new Material(ShaderKind.Glossy, "lip") } });

        var tool = w.CreateTemplate("BrushController", root.transform);
        var mouth = w.CreateTemplate("MouthInnerCenter", tool.transform);
        mouth.transform.localPosition = Mouth;
        var main = w.CreateTemplate("MainHandle", tool.transform);
        // The tool's root stays at the origin, so these local coordinates are also the scene
        // position from which drags start.
        main.transform.localPosition = new Vector3(0f, -0.8f, HandleZ);
        var handle = w.CreateTemplate("ToolHandle", tool.transform);
        var pathCarrier = w.CreateTemplate("PathCarrier", tool.transform);
        var hitPoint = w.CreateTemplate("HitPoint", tool.transform);
        var controller = new BrushController
        {
            lipstickControllerHandle = handle, mouthInnerCenter = mouth.transform, mainControllerHandle = main.transform,
            HitNearPathBrushContiroller = pathCarrier.transform, HitPointObj = hitPoint,
        };
        tool.AddComponent(controller);

        var subLevels = new SubLevel[stages.Length];
        for (int i = 0; i < stages.Length; i++)
        {
            var s = stages[i];
            var stageObj = w.CreateTemplate("SubLevel" + i, root.transform);
            // Stages begin inactive, so that only the level's own progress switches them on.
            stageObj.SetActive(false);
            var brush = w.CreateTemplate("Brush", stageObj.transform);
            brush.AddComponent<HitThroughPainter>();
            brush.AddComponent<FollowTarget>();
            var display = w.CreateTemplate("BrushDisplay", stageObj.transform);
            display.AddComponent<FollowTarget>();
            var stage = new SubLevel
            {
                bType = s.type, NextEnableTime = s.nextEnableTime, Brush = brush, BrushDisplay = display,
                BrushColor = new Color(0.9f, 0.1f, 0.3f), BrushMaterial = new Material(ShaderKind.Glossy, "tool"),
                LipOriginal = lip,
            };
            if (s.stencil)
            {
                var stencil = w.CreateTemplate("Stencil", stageObj.transform);
                stencil.transform.localPosition = new Vector3(0f, 0f, -0.7f);
                stage.Stencil = stencil;
            }
            // Only rolling stages get a path. Its points run from left to right at x = -0.4, 0 and
            // 0.4, in front of the lip.
            if (s.type == BrushType.HitNearByPath)
            {
                var pts = new Transform[3];
                for (int k = 0; k < 3; k++)
                {
                    var pt = w.CreateTemplate("PathPoint" + k, stageObj.transform);
                    pt.transform.localPosition = new Vector3(-0.4f + 0.4f * k, -0.2f, -0.55f);
                    pts[k] = pt.transform;
                }
                stage.BrushPathPoints = pts;
            }
            // Attached once the stencil and path are in place. The same instance goes into the
            // array, so the level and the scene object share one stage.
            stageObj.AddComponent(stage);
            subLevels[i] = stage;
        }

        PearcingGamePlay? pierce = null;
        if (piercing)
        {
            var p = w.CreateTemplate("Piercing", root.transform);
            pierce = p.AddComponent<PearcingGamePlay>();
        }

        var level = new Level
        {
            LevelWorkStatesOrder = OrderFor(stages, piercing), LipInitial = lip, SubLevels = subLevels,
            PearcingLevel = pierce, brushController = controller,
        };
        root.AddComponent(level);
        return root;
    }

    /// <summary>The work-state order of a level: the first stage removes the bad lip when its stage list says so.</summary>
    public static WorkStates[] OrderFor(StageSpec[] stages, bool piercing)
    {
        // A bad-lip stage followed by a painting stage gives Welcome, Start, RemoveBadLip,
        // AddLayer, Finish, Result. There is one state per stage, in stage order, with piercing
        // after the last of them.
        var order = new List<WorkStates> { WorkStates.Welcome, WorkStates.Start };
        // Needs at least one stage, since an empty array throws here. The badLip flag counts only
        // for the first stage; on later ones it is ignored.
        order.Add(stages[0].badLip ? WorkStates.RemoveBadLip : WorkStates.StartWithNewLip);
        for (int i = 1; i < stages.Length; i++) order.Add(stages[i].type == BrushType.PearlStich ? WorkStates.StichPearl : WorkStates.AddLayer);
        if (piercing) order.Add(WorkStates.Pearcing);
        order.Add(WorkStates.Finish);
        order.Add(WorkStates.Result);
        return order.ToArray();
    }

    // ---------------- pointer helpers (screen pixels) ----------------

    public static readonly Vector2 Centre = new(540f, 960f);
    /// <summary>Pixels of finger travel per scene unit of handle travel at the host's 96 dpi.</summary>
    public float PixelsPerUnit => World.Input.dpi / BrushController.UnitsPerInch;
}
