using System.Numerics;
using Glossworks.Engine;
using Glossworks.Content.Templates;
using Glossworks.Engine.Imaging;
using Glossworks.Engine.Ui;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Popups;
using Glossworks.Game.Screens.Settings;
using Glossworks.Game.Screens.ToolUnlock;
using static Glossworks.Content.Scenes.UiColors;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The home panel's tool progress row and the popups that hand out tools and items: the new-tool popup
/// and the reward offers. The popup templates are built once per world and handed to the HUD at every
/// load of the game scene.
/// </summary>
public static class RewardPopups
{
    private static readonly Color PinkSoft = Color.FromHex("#FFC2D6");

    /// <summary>Distance between the centres of neighbouring indicators of the progress row.</summary>
    public const float IndicatorStep = 88f;
    public const float IndicatorSize = 60f;
    public const float RewardIconSize = 104f;
    /// <summary>Where the prize stages stand, far outside every level camera's view.</summary>
    public static readonly Vector3 StagePosition = new(0f, -1000f, 0f);

    public sealed class Templates
    {
        public required SceneObject newTool;
        public required SceneObject freeItem;
        /// <summary>The chest room's prize popup (<see cref="NewLipstickUnlockPopup"/>), for the chest room to open.</summary>
        public required SceneObject chestPrize;
    }

    /// <summary>Hands the popup templates to the running HUD and adds the tool progress row to the home panel.</summary>
    public static void Install(World w, ContentLibrary? library = null)
    {
        var lib = library ?? ContentLibrary.Shared;
        RegisterPrizeModels(w, lib);
        var t = TemplatesOf(w, lib);
        var hud = w.GetSingleton<HUD>();
        if (hud != null)
        {
            hud.NewToolUnlockPopupTemplate = t.newTool;
            hud.NewRVLipstickUnlockPopupTemplate = t.freeItem;
        }
        var screen = w.FindObjectOfType<GamePlayUI>();
        if (screen == null) return;
        if (screen.toolsProgressionObj == null && screen.HomeUI != null)
            screen.toolsProgressionObj = ProgressRow(screen.HomeUI.GetComponent<RectTransform>()!, lib);
        var canvas = screen.GetComponent<Canvas>();
        if (screen.BonusGameCompleteUI == null && canvas != null) screen.BonusGameCompleteUI = BonusComplete(canvas, lib).sceneObject;
        screen.OutOfKeyPopup ??= OutOfKeys(w, lib).sceneObject;
    }

    public static Templates TemplatesOf(World w, ContentLibrary? library = null)
    {
        var existing = w.GetSingleton<Templates>();
        if (existing != null) return existing;
        var lib = library ?? ContentLibrary.Shared;
        var t = new Templates { newTool = NewToolPopup(w), freeItem = FreeItemPopup(w, lib), chestPrize = ChestPrizePopup(w) };
        w.SetSingleton(t);
        return t;
    }

    /// <summary>
    /// The display models of the lipsticks and laser guns ("ToolsDisplay/" + id), unless already there. Each is
    /// held by the scenes that show it (stores, prize popups, the home turntable) and let go at the first scene
    /// change that does not load it again.
    /// </summary>
    public static void RegisterPrizeModels(World w, ContentLibrary lib)
    {
        void Add(string id, string model, Data.ToolItemLook look)
        {
            var path = "ToolsDisplay/" + id;
            if (!w.Assets.Exists(path)) w.Assets.RegisterForScene(path, world => ToolModels.ItemDisplay(world, model, look));
        }
        foreach (var (id, look) in lib.LipstickLooks) Add(id, "lipstick", look);
        foreach (var (id, look) in lib.LaserGunLooks) Add(id, "lasergun", look);
    }

    private static Sprite Icon(ContentLibrary lib, string name) => new(lib.Icon(name), "Icons/" + name);

    // ---------------- the progress row ----------------

    /// <summary>
    /// The row under the level title: a soft pill that the row widens to its indicators, the two
    /// indicator templates at its left end, the icon of the tool to be won at its right end.
    /// </summary>
    public static ToolsUnlockProgression ProgressRow(RectTransform home, ContentLibrary lib)
    {
        var row = UiBuilder.Image(home, "ToolsUnlockProgression", color: new Color(1f, 1f, 1f, 0.72f), size: (IndicatorStep * 4, 112),
            position: (0, HomeLayout.ToolRowY), anchor: AnchorPreset.BottomCenter, cornerRadius: 56);
        row.outlineColor = PinkSoft;
        row.outlineWidth = 5;
        row.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        row.transform.localScale = new Vector3(HomeLayout.ToolRowScale, HomeLayout.ToolRowScale, 1f);

        var normal = Indicator(row, "NormalLevelIndicator", null, Pink, Icon(lib, "Check"));
        var bonus = Indicator(row, "BonusLevelIndicator", Icon(lib, "Star"), Gold, Icon(lib, "Star"));

        var icon = UiBuilder.Image(row, "RewardToolIcon", size: (RewardIconSize, RewardIconSize), position: (-RewardIconSize * 0.5f - 20f, 0),
            anchor: AnchorPreset.MiddleRight, preserveAspect: true);
        icon.rectTransform.pivot = new Vector2(0.5f, 0.5f);

        var progression = new ToolsUnlockProgression
        {
            NormalLevelIndicatorGO = normal,
            BonusLevelIndicatorGO = bonus,
            RewardToolIcon = icon,
            RewardSprites = lib.ToolsUnlockWithOrder.Select(t => new Sprite(lib.ToolIcon(t.id), "Icons/Tool_" + t.id)).ToArray(),
        };
        row.sceneObject.AddComponent(progression);
        return progression;
    }

    /// <summary>
    /// One indicator: a ring (with a small picture for a bonus level), a glowing inner disc while its
    /// level is being played, the filled disc with its mark once completed. Hidden: it is a template.
    /// </summary>
    private static SceneObject Indicator(Component row, string name, Sprite? picture, Color color, Sprite doneMark)
    {
        var rt = UiBuilder.Rect(row, name, (IndicatorStep, IndicatorStep), (-IndicatorStep * 0.5f, 0), AnchorPreset.MiddleLeft);
        rt.pivot = new Vector2(0.5f, 0.5f);
        var ring = UiBuilder.Circle(rt, "Ring", IndicatorSize, Color.white);
        ring.outlineColor = color;
        ring.outlineWidth = 6;
        if (picture != null) UiBuilder.Image(ring, "Picture", picture, Color.Lerp(color, Color.white, 0.45f), size: (36, 36), preserveAspect: true);

        var playing = UiBuilder.Rect(rt, "Playing", (IndicatorSize, IndicatorSize));
        var glow = UiBuilder.Circle(playing, "Glow", IndicatorSize - 22, Color.Lerp(color, Color.white, 0.35f));
        var playingToggle = MarkToggle(playing, glow);

        var done = UiBuilder.Rect(rt, "Completed", (IndicatorSize, IndicatorSize));
        var fill = UiBuilder.Circle(done, "Fill", IndicatorSize, color);
        fill.outlineColor = Color.white;
        fill.outlineWidth = 4;
        UiBuilder.Image(fill, "Mark", doneMark, Color.white, size: (38, 38), preserveAspect: true);
        var completedToggle = MarkToggle(done, fill);

        rt.sceneObject.AddComponent(new CustomDoubleToggle { PlayingToggle = playingToggle, CompletedToggle = completedToggle });
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }

    private static Toggle MarkToggle(RectTransform holder, Graphic graphic)
    {
        var t = holder.sceneObject.AddComponent<Toggle>();
        t.interactable = false;
        t.graphic = graphic;
        t.SetIsOnWithoutNotify(false);
        return t;
    }

    // ---------------- prize stages ----------------

    private static Transform PrizeStage(World w, Transform popupRoot, RawImage picture, string name) =>
        Scenes.PrizeStage.Build(w, popupRoot, picture, name, StagePosition, "ToolHolder");

    private static readonly Lazy<Sprite> s_rays = new(() => Scenes.PrizeStage.Rays);

    /// <summary>What the prize popups share: a full-screen gradient, a title at the top, two ray pictures
    /// behind the prize and the picture the prize model is rendered into.</summary>
    private sealed record PrizeLayout(Canvas canvas, Text title, Image ray1, Image ray2, RawImage picture);

    private static PrizeLayout PrizeBackdrop(World w, SceneObject root, string canvasName, string sortingLayer, int order,
        string gradientTop, string gradientBottom, string titleText, int titleSize, float titleWidth,
        Color ray1Color, Color ray2Color, float centreY, float pictureSize)
    {
        var canvas = UiBuilder.Canvas(w, canvasName, sortingLayer, order, template: true);
        canvas.transform.SetParent(root.transform, false);
        var dim = UiBuilder.Blocker(canvas, "Dim", Color.white);
        dim.gradientTop = Color.FromHex(gradientTop);
        dim.gradientBottom = Color.FromHex(gradientBottom);
        var title = UiBuilder.Text(canvas, titleText, titleSize, Color.white, bold: true, size: (titleWidth, 180), position: (0, -300),
            anchor: AnchorPreset.TopCenter, name: "Title");
        // white letters on the pale gradient need a deep edge and a drop shadow to stand out
        title.outlineColor = Color.FromHex("#E0336F");
        title.outlineWidth = 7;
        title.shadowColor = new Color(0.45f, 0.08f, 0.25f, 0.35f);
        title.shadowOffset = new Vector2(0, -6);
        var ray1 = UiBuilder.Image(canvas, "Ray1", s_rays.Value, ray1Color, size: (1250, 1250), position: (0, centreY));
        var ray2 = UiBuilder.Image(canvas, "Ray2", s_rays.Value, ray2Color, size: (1000, 1000), position: (0, centreY));
        ray2.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 14f);
        var picture = UiBuilder.RawImage(canvas, "Prize", null, size: (pictureSize, pictureSize), position: (0, centreY));
        return new PrizeLayout(canvas, title, ray1, ray2, picture);
    }

    // ---------------- the new-tool popup ----------------

    private static SceneObject NewToolPopup(World w)
    {
        var root = w.CreateTemplate("NewToolUnlockPopup");
        var popup = new NewToolUnlockPopup();
        var (canvas, _, ray1, ray2, picture) = PrizeBackdrop(w, root, "NewToolUnlockCanvas", "Popups", 5, "#FFB7CF", "#C9A6FF",
            "NEW TOOL!", 120, 1000, new Color(1f, 0.93f, 0.55f, 0.85f), new Color(1f, 1f, 1f, 0.55f), 60, 900);
        var sub = UiBuilder.Text(canvas, "Unlocked for your next looks", 52, Ink, bold: true, size: (1000, 90), position: (0, -430),
            anchor: AnchorPreset.TopCenter, name: "Subtitle");
        sub.outlineColor = Color.white;

        UiBuilder.Button(canvas, "CONTINUE", popup.OnContinueClick, size: (620, 170), position: (0, 300), anchor: AnchorPreset.BottomCenter,
            color: Pink, name: "ContinueButton", fontSize: 76);

        popup.Ray1 = ray1.sceneObject;
        popup.Ray2 = ray2.sceneObject;
        popup.ToolHolder = PrizeStage(w, root.transform, picture, "NewTool");
        root.AddComponent(popup);
        return root;
    }

    // ---------------- the free-item offer ----------------

    private static SceneObject FreeItemPopup(World w, ContentLibrary lib)
    {
        var root = w.CreateTemplate("NewRVLipstickUnlockPopup");
        var popup = new NewRVLipstickUnlockPopup();
        var (canvas, title, ray1, ray2, picture) = PrizeBackdrop(w, root, "NewRVLipstickUnlockCanvas", "Popups", 5, "#FFC4DA", "#FF8FB6",
            "FREE LIPSTICK!", 112, 1040, new Color(1f, 0.93f, 0.6f, 0.8f), new Color(1f, 1f, 1f, 0.5f), 80, 880);

        var rayRv = UiBuilder.Image(canvas, "RayRvButton", s_rays.Value, new Color(1f, 0.95f, 0.6f, 0.9f), size: (760, 760), position: (0, 420),
            anchor: AnchorPreset.BottomCenter);
        var rv = UiBuilder.Button(canvas, "", popup.OnUnlockButtonClick, size: (620, 170), position: (0, 420), anchor: AnchorPreset.BottomCenter,
            color: Pink, name: "RvButton");
        VideoBadge(rv, lib);
        GlowButtons.Add(rv);
        UiBuilder.Text(rv, "GET IT", 76, Color.white, bold: true, size: (400, 130), position: (-40, 0), anchor: AnchorPreset.MiddleRight, name: "Label");
        var noThanks = PlainButton(canvas, "No thanks", popup.OnNothanks, (0, 250), "NoThanksButton");
        var useIt = UiBuilder.Button(canvas, "USE IT", popup.OnContinueClick, size: (620, 170), position: (0, 420), anchor: AnchorPreset.BottomCenter,
            color: Color.FromHex("#2BC48A"), name: "ContinueButton", fontSize: 76);

        popup.Ray1 = ray1.sceneObject;
        popup.Ray2 = ray2.sceneObject;
        popup.Title = title;
        popup.RvButton = rv;
        popup.RayRvButton = rayRv;
        popup.noThanksButton = noThanks;
        popup.continueBtn = useIt;
        popup.ToolHolder = PrizeStage(w, root.transform, picture, "FreeItem");
        popup.ToolHolder.localPosition = new Vector3(0f, -75f, 0f);
        popup.ToolHolder.localScale = new Vector3(150f);
        root.AddComponent(popup);
        return root;
    }

    // ---------------- the chest room's prize ----------------

    private static SceneObject ChestPrizePopup(World w)
    {
        var root = w.CreateTemplate("NewLipstickUnlockPopup");
        var popup = new NewLipstickUnlockPopup();
        var (canvas, _, ray1, ray2, picture) = PrizeBackdrop(w, root, "NewLipstickUnlockCanvas", "PopupsCamera", 30, "#FFD1E1", "#D8B4FF",
            "NEW LIPSTICK!", 112, 1040, new Color(1f, 0.93f, 0.6f, 0.8f), new Color(1f, 1f, 1f, 0.5f), 80, 880);
        UiBuilder.Button(canvas, "USE IT", popup.OnUseClick, size: (620, 170), position: (0, 320), anchor: AnchorPreset.BottomCenter,
            color: Pink, name: "UseButton", fontSize: 76);
        popup.Ray1 = ray1.sceneObject;
        popup.Ray2 = ray2.sceneObject;
        popup.ToolHolder = PrizeStage(w, root.transform, picture, "ChestPrize");
        popup.ToolHolder.localPosition = new Vector3(0f, -75f, 0f);
        popup.ToolHolder.localScale = new Vector3(150f);
        root.AddComponent(popup);
        return root;
    }

    /// <summary>The video mark at a button's left: the icon on a white disc.</summary>
    private static void VideoBadge(Button b, ContentLibrary lib)
    {
        var disc = UiBuilder.Circle(b, "VideoBadge", 104, Color.white, (40, 0), AnchorPreset.MiddleLeft);
        UiBuilder.Image(disc, "Video", Icon(lib, "Video"), size: (76, 76)).preserveAspect = true;
    }

    /// <summary>A text-only way out.</summary>
    private static Button PlainButton(Component parent, string label, Action onClick, (float x, float y) pos, string name,
        AnchorPreset anchor = AnchorPreset.BottomCenter)
    {
        var b = UiBuilder.Button(parent, label, onClick, size: (420, 100), position: pos, anchor: anchor, color: Color.clear, name: name,
            fontSize: 52, textColor: new Color(0.45f, 0.3f, 0.42f));
        var img = b.GetComponent<Image>()!;
        img.gradientTop = null;
        img.gradientBottom = null;
        img.color = Color.clear;
        img.shadowColor = Color.clear;
        img.outlineColor = Color.clear;
        return b;
    }

    // ---------------- the bonus reward layer ----------------

    /// <summary>The bonus-complete panel of the gameplay screen with its reward layer; hidden until a bonus level ends.</summary>
    public static RectTransform BonusComplete(Canvas screenCanvas, ContentLibrary lib)
    {
        var panel = UiBuilder.Rect(screenCanvas, "BonusGameCompleteUI", stretch: true);
        UiBuilder.Blocker(panel, "Dim", new Color(0.29f, 0.17f, 0.25f, 0.45f));
        var layer = new BonusCompleteLayer();
        var card = UiBuilder.Panel(panel, "Base", Color.FromHex("#FFF4F8"), 70, size: (900, 1100), position: (0, -20), blocksInput: true);
        var title = UiBuilder.Text(card, "BONUS LEVEL\nCOMPLETE!", 92, Pink, bold: true, size: (820, 260), position: (0, -70), anchor: AnchorPreset.TopCenter,
            name: "Title");
        title.outlineColor = Color.white;
        var reward = UiBuilder.Panel(card, "Reward", Color.white, 60, size: (560, 150), position: (0, -350), anchor: AnchorPreset.TopCenter, shadow: false);
        reward.outlineColor = GoldLight;
        reward.outlineWidth = 6;
        UiBuilder.Image(reward, "Diamond", Icon(lib, "Diamond"), size: (110, 110), position: (-150, 0)).preserveAspect = true;
        var amount = UiBuilder.Text(reward, "0", 84, Ink, TextAnchor.MiddleLeft, bold: true, size: (300, 130), position: (70, 0), name: "AmountText");

        var five = UiBuilder.Button(card, "", layer.On5XClick, size: (640, 160), position: (0, 400), anchor: AnchorPreset.BottomCenter,
            color: Pink, name: "MultiplyRewardButton");
        VideoBadge(five, lib);
        UiBuilder.Text(five, "5X REWARD", 66, Color.white, bold: true, size: (460, 130), position: (-30, 0), anchor: AnchorPreset.MiddleRight, name: "Label");
        var again = UiBuilder.Button(card, "", layer.PlayAgainClick, size: (640, 160), position: (0, 215), anchor: AnchorPreset.BottomCenter,
            color: Purple, name: "PlayAgainButton");
        VideoBadge(again, lib);
        UiBuilder.Text(again, "PLAY AGAIN", 66, Color.white, bold: true, size: (460, 130), position: (-30, 0), anchor: AnchorPreset.MiddleRight, name: "Label");
        var noThanks = PlainButton(card, "No thanks", layer.OnNoThanksClick, (0, 75), "NoThanksButton");

        layer.Base = card;
        layer.AmountText = amount;
        GlowButtons.Add(five, autoStart: false);   // the layer lets it pulse when it stands alone
        layer.multiplyRewardButton = five.sceneObject;
        layer.PlayAgainButton = again.sceneObject;
        layer.NoThanksButton = noThanks.sceneObject;
        panel.sceneObject.SetActive(false);
        card.sceneObject.AddComponent(layer);
        return panel;
    }

    // ---------------- out of keys ----------------

    /// <summary>The out-of-keys popup, over the chest room; hidden until the keys run out.</summary>
    public static Canvas OutOfKeys(World w, ContentLibrary lib)
    {
        var canvas = UiBuilder.Canvas(w, "OutOfKeyPopup", "PopupsCamera", 40);
        var popup = new OutOfKeyPopup();
        UiBuilder.Blocker(canvas, "Dim", new Color(0.29f, 0.17f, 0.25f, 0.55f));
        var card = UiBuilder.Panel(canvas, "Card", Color.FromHex("#FFF4F8"), 70, size: (860, 900), blocksInput: true);
        var title = UiBuilder.Text(card, "OUT OF KEYS!", 90, Pink, bold: true, size: (800, 140), position: (0, -120), anchor: AnchorPreset.TopCenter);
        title.outlineColor = Color.white;
        UiBuilder.Text(card, "Open more boxes with 3 new keys", 46, Ink, bold: true, size: (800, 80), position: (0, -230), anchor: AnchorPreset.TopCenter);
        for (int i = 0; i < 3; i++)
            UiBuilder.Image(card, "Key" + i, Icon(lib, "Key"), size: (150, 150), position: (-190 + i * 190, 40)).preserveAspect = true;
        var add = UiBuilder.Button(card, "", popup.OnAddKeyClick, size: (620, 160), position: (0, 220), anchor: AnchorPreset.BottomCenter,
            color: Pink, name: "ExtraKeyButton");
        VideoBadge(add, lib);
        GlowButtons.Add(add);
        UiBuilder.Text(add, "GET 3 KEYS", 62, Color.white, bold: true, size: (420, 130), position: (-40, 0), anchor: AnchorPreset.MiddleRight, name: "Label");
        var noThanks = PlainButton(card, "No thanks", popup.NoThanksClick, (0, 80), "NoThanksButton");
        popup.extrakeyButton = add.sceneObject;
        popup.NoThanksButton = noThanks.sceneObject;
        canvas.sceneObject.SetActive(false);
        canvas.sceneObject.AddComponent(popup);
        return canvas;
    }
}

/// <summary>
/// Scenes for looking at the tool progress, the reward popups and the settings popups by hand (<c>--scene</c>): the game
/// scene with the player record set up for what is to be seen.
/// </summary>
public static class RewardPopupScenes
{
    public const string ToolsProgressScene = "ToolsProgressScene";
    public const string NewToolPopupScene = "NewToolPopupScene";
    public const string FreeItemPopupScene = "FreeItemPopupScene";
    public const string BonusRewardScene = "BonusRewardScene";
    public const string OutOfKeysScene = "OutOfKeysScene";
    public const string SettingsScene = "SettingsScene";
    public const string SkinToneScene = "SkinToneScene";
    public const string RateUsScene = "RateUsScene";

    public static void Register(World world, GameSceneSettings settings)
    {
        void Register(string name, Action<Glossworks.Game.PlayerData.UserData> setUp) => world.Scenes.Register(name, w =>
        {
            var controller = Glossworks.Game.PlayerData.UserDataController.getController(w);
            if (controller.userData == null) controller.initialize();
            var u = controller.userData!;
            if (u.SelectedSkinToneIndex < 0) u.SelectedSkinToneIndex = 1;
            setUp(u);
            GameScene.Build(w, settings);
            w.CreateObject("RewardPopupOpener").AddComponent(new RewardPopupOpener { scene = name });
        });
        // the second cycle (a bonus level on the way), three levels of six done
        Register(ToolsProgressScene, u => { u.level = 5; u.toolsUnlockedCount = 1; u.toolsCycleStartLevel = 2; u.currentToolsProgress = 3; });
        // the first cycle complete: the first tool is won on this home screen
        Register(NewToolPopupScene, u => { u.level = 3; u.toolsUnlockedCount = 0; u.toolsCycleStartLevel = 1; u.currentToolsProgress = 2; });
        Register(FreeItemPopupScene, _ => { });
        Register(BonusRewardScene, _ => { });
        Register(OutOfKeysScene, _ => { });
        Register(SettingsScene, _ => { });
        Register(SkinToneScene, _ => { });
        Register(RateUsScene, _ => { });
    }
}

/// <summary>Opens the popup a look scene is for, once the home screen has settled.</summary>
public sealed class RewardPopupOpener : Component
{
    public string scene = "";

    protected override void Start() => Invoke(nameof(Open), 1f);

    public void Open()
    {
        var screen = World.FindObjectOfType<GamePlayUI>(true);
        switch (scene)
        {
            case RewardPopupScenes.FreeItemPopupScene: HUD.hud?.NewLipstickRVUnlockPopup(); break;
            case RewardPopupScenes.BonusRewardScene:
                screen?.HomeUI?.sceneObject.SetActive(false);
                screen?.OnBonusGameComplete();
                break;
            case RewardPopupScenes.OutOfKeysScene: screen?.ShowOutOfKeyPopup(); break;
            case RewardPopupScenes.SettingsScene: screen?.SettingsButtonClick(); break;
            case RewardPopupScenes.SkinToneScene: screen?.OnSkinChangeBtnClick(); break;
            case RewardPopupScenes.RateUsScene: HUD.hud?.ShowRateUsPopup(); break;
        }
    }
}
