using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Engine.Imaging;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame.DailyChallenge;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Settings;
using static Glossworks.Content.Scenes.UiColors;

namespace Glossworks.Content.Scenes;

/// <summary>The daily challenge in the game scene: its long-lived manager, its start screen and its reward chest.</summary>
public static class DailyBonusScreens
{
    private static readonly Color Gold = Color.FromHex("#FFC445");

    /// <summary>The daily challenge's manager (a later scene load's copy destroys itself).</summary>
    public static DailyBonusManager? CreateManager(World w)
    {
        var obj = w.CreateObject("DailyBonusManager");
        var manager = (DailyBonusManager)obj.AddComponent(new DailyBonusManager { NumLevelsInBonus = 3, dailyBonusLevels = LevelTables.dailyBonusLevels });
        return manager.IsDestroyed ? null : manager;
    }

    /// <summary>Adds the start screen to the scene's gameplay screen and gives the HUD its chest template.</summary>
    public static void Install(World w)
    {
        var screen = w.FindObjectOfType<GamePlayUI>();
        if (screen != null && screen.DailyBonusStartSceen == null) screen.DailyBonusStartSceen = StartScreen(screen);
        if (screen != null && screen.DailyBonusBtnTimerText == null && screen.HomeUI != null) HomeButton(screen);
        var hud = HUD.hud;
        if (hud != null && !hud.IsDestroyed && hud.DailyBonusChestTemplate == null) hud.DailyBonusChestTemplate = Chest(w);
    }

    public const string StartLookScene = "DailyBonusStartScene";
    public const string CountdownLookScene = "DailyBonusCountdownScene";
    public const string ChestLookScene = "DailyBonusChestScene";
    public const string HomeLookScene = "DailyBonusHomeScene";
    public const string HomeOpenLookScene = "DailyBonusHomeOpenScene";

    /// <summary>Game scenes that open on the daily challenge's screens, for a look at them.</summary>
    public static void RegisterScenes(World world, GameSceneSettings settings)
    {
        void Register(string name, Action<Glossworks.Game.PlayerData.UserData, DateTime> setUp, Action<World>? after = null) =>
            world.Scenes.Register(name, w =>
            {
                var controller = Glossworks.Game.PlayerData.UserDataController.getController(w);
                if (controller.userData == null) controller.initialize();
                var u = controller.userData!;
                if (u.SelectedSkinToneIndex < 0) u.SelectedSkinToneIndex = 1;
                setUp(u, w.DateTime.Now);
                GameScene.Build(w, settings);
                if (after != null) w.CreateObject("LookAction").AddComponent(new OnFirstFrame { action = after });
            });
        // day 3 open, its first level done
        Register(StartLookScene, (u, now) => { u.dailyBonusLastPlayedDay = 2; u.dailyBonusCompletedLevels = 1; u.NextDailyBonusTime = now.AddMinutes(-1); });
        // the next challenge opens in a few hours; the home screen's challenge button shows the countdown screen
        Register(CountdownLookScene, (u, now) => { u.dailyBonusLastPlayedDay = 3; u.NextDailyBonusTime = now.AddHours(7).AddMinutes(12).AddSeconds(5); },
            w => w.FindObjectOfType<GamePlayUI>()?.OnDailyBonusButtonClick());
        // the home screen: its challenge button counts down
        Register(HomeLookScene, (u, now) => { u.dailyBonusLastPlayedDay = 7; u.NextDailyBonusTime = now.AddHours(3).AddMinutes(4).AddSeconds(5); });
        // the home screen with the second level of a challenge to play (the player left its start screen)
        Register(HomeOpenLookScene, (u, now) => { u.dailyBonusLastPlayedDay = 7; u.dailyBonusCompletedLevels = 1; u.NextDailyBonusTime = now.AddMinutes(-1); },
            w => w.FindObjectOfType<DailyBonusStartScreen>(includeInactive: true)?.OnCloseClick());
        // the chest after the last level
        Register(ChestLookScene, (u, now) => u.NextDailyBonusTime = now.AddDays(1), w => HUD.hud?.OpenDailyBonusChest());
    }

    /// <summary>Runs its action once, on the first frame after the scene started.</summary>
    private sealed class OnFirstFrame : Component
    {
        public Action<World>? action;
        protected override void Update()
        {
            var a = action;
            action = null;
            a?.Invoke(World);
        }
    }

    // ---------------- home button ----------------

    /// <summary>The home panel's daily-challenge button: a chest, one dot per level and the countdown under it.</summary>
    public static Button HomeButton(GamePlayUI screen)
    {
        // the top slot of the home screen's left column, over the stores and the gallery
        var b = UiBuilder.Button(screen.HomeUI!, "", screen.OnDailyBonusButtonClick, size: (HomeLayout.ButtonSize, HomeLayout.ButtonSize),
            color: Color.white, name: "DailyBonusButton", cornerRadius: HomeLayout.ButtonSize * 0.5f);
        HomeLayout.Place(b.rectTransform, HomeLayout.Slot.DailyChallenge);
        var chest = UiBuilder.Image(b, "ChestIcon", color: Color.FromHex("#B0643A"), size: (70, 52), position: (0, 14), cornerRadius: 10);
        UiBuilder.Image(chest, "Lid", color: Color.FromHex("#D98450"), size: (76, 24), position: (0, -3), anchor: AnchorPreset.TopCenter, cornerRadius: 8);
        UiBuilder.Image(chest, "Lock", color: Gold, size: (18, 22), position: (0, 3), cornerRadius: 4);
        HomeLayout.Caption(b, "DAILY", -HomeLayout.ButtonSize * 0.5f - 22f);

        var dots = UiBuilder.Rect(b, "ProgressDots", (120, 30), (0, -30));
        var markers = new CustomDoubleToggle[3];
        for (int i = 0; i < markers.Length; i++)
        {
            var rt = UiBuilder.Rect(dots, "Dot" + (i + 1), (30, 30), (-30 + i * 30, 0));
            var ring = UiBuilder.Circle(rt, "Ring", 24, Color.white);
            ring.outlineColor = Pink; ring.outlineWidth = 4;
            var playing = UiBuilder.Rect(rt, "Playing", (30, 30));
            var glow = UiBuilder.Circle(playing, "Glow", 16, Color.FromHex("#FFC2D4"));
            var done = UiBuilder.Rect(rt, "Completed", (24, 24));
            var fill = UiBuilder.Circle(done, "Fill", 24, Pink);
            markers[i] = (CustomDoubleToggle)rt.sceneObject.AddComponent(new CustomDoubleToggle { PlayingToggle = MarkToggle(playing, glow), CompletedToggle = MarkToggle(done, fill) });
            rt.sceneObject.SetActive(false);
        }
        // the countdown on a pill of its own under the caption, big enough to read at a glance
        var timerPill = UiBuilder.Panel(b, "TimerPill", CountPill, 24, size: (176, 48), position: (0, -HomeLayout.ButtonSize * 0.5f - 66f), shadow: false);
        timerPill.raycastTarget = false;
        var timer = UiBuilder.Text(timerPill, "00:00:00", TypeSizes.Caption, Color.white, bold: true, name: "TimerText");

        screen.DailyBonusProgressDots = markers;
        screen.DailyBonusButtonChestIcon = chest;
        screen.DailyBonusBtnTimerText = timer;
        b.sceneObject.AddComponent(new HomeButtonTicker { screen = screen });
        return b;
    }

    /// <summary>Keeps the home button's countdown running.</summary>
    private sealed class HomeButtonTicker : Component
    {
        public GamePlayUI? screen;
        protected override void Update() => screen?.TickDailyChallengeBtn();
    }

    // ---------------- start screen ----------------

    public static SceneObject StartScreen(GamePlayUI screen)
    {
        var root = UiBuilder.Rect(screen, "DailyBonusStartSceen", stretch: true);
        var ui = new DailyBonusStartScreen { HomeUI = screen.HomeUI?.sceneObject };
        UiBuilder.Blocker(root, "Dim");
        var card = UiBuilder.Panel(root, "Card", Cream, 64, size: (900, 1000), position: (0, 40));
        UiBuilder.Text(card, "DAILY CHALLENGE", 80, Pink, bold: true, size: (760, 120), position: (0, -80), anchor: AnchorPreset.TopCenter,
            name: "Title", bestFit: true).outlineColor = Color.white;
        var day = UiBuilder.Text(card, "DAY 1", 64, Purple, bold: true, size: (600, 90), position: (0, -190), anchor: AnchorPreset.TopCenter, name: "DayText");
        UiBuilder.Text(card, "Play 3 special levels and claim your reward!", 44, Ink, size: (760, 120), position: (0, 210), name: "Message").wrap = true;

        var bar = UiBuilder.ProgressBar(card, 0, 2, 0, size: (560, 30), position: (0, 40));
        bar.sceneObject.name = "SLiderBar";
        var markers = new CustomDoubleToggle[3];
        for (int i = 0; i < markers.Length; i++) markers[i] = Marker(card, i, (-280 + i * 280, 40));
        // what the three levels win, in the middle of the card
        var reward = UiBuilder.Panel(card, "Reward", Color.FromHex("#FFE9F1"), 40, size: (700, 150), position: (0, -150), shadow: false);
        reward.outlineColor = Color.FromHex("#FFD0E0"); reward.outlineWidth = 4;
        UiBuilder.Image(reward, "Chest", Glossworks.Content.Pictures.ChestPictures.ClosedChest, size: (120, 110), position: (90, 0), anchor: AnchorPreset.MiddleLeft,
            preserveAspect: true);
        // the words start right of the chest (left-anchored boxes are placed by their left edge)
        UiBuilder.Text(reward, "REWARD", TypeSizes.Caption, Soft, TextAnchor.MiddleLeft, bold: true, size: (450, 44), position: (228, 30),
            anchor: AnchorPreset.MiddleLeft, name: "RewardCaption");
        UiBuilder.Text(reward, "A chest with a new lipstick", TypeSizes.Body, Ink, TextAnchor.MiddleLeft, bold: true, size: (450, 60), position: (228, -20),
            anchor: AnchorPreset.MiddleLeft, name: "RewardText", bestFit: true);
        var play = UiBuilder.Button(card, "PLAY", () => { ui.OnPlayClick(); screen.StarOnPlayBtnClick(); }, size: (560, 160),
            position: (0, 90), anchor: AnchorPreset.BottomCenter, color: Pink, name: "PlayBtn", fontSize: 70);
        var timer = UiBuilder.Panel(card, "TimerBase", Color.FromHex("#F3E8FF"), 40, size: (700, 140), position: (0, 100), anchor: AnchorPreset.BottomCenter, shadow: false);
        var time = UiBuilder.Text(timer, "Available In 00:00:00", 54, Purple, bold: true, size: (680, 120), name: "TimeText");
        var close = UiBuilder.Button(card, "\u2715", ui.OnCloseClick, size: (110, 110), position: (-30, -30), anchor: AnchorPreset.TopRight,
            color: CloseFill, textColor: Ink, name: "CloseButton", fontSize: 56, cornerRadius: 55);
        close.transform.SetAsLastSibling();

        ui.DayText = day;
        ui.CurrentPlaying = markers;
        ui.Completed = markers;
        ui.SLiderBar = bar;
        ui.PlayBtn = play;
        ui.TimerBase = timer.sceneObject;
        ui.TimeText = time;
        root.sceneObject.AddComponent(ui);
        root.sceneObject.SetActive(false);
        return root.sceneObject;
    }

    /// <summary>One level's marker: a numbered ring, a glowing disc while it is played, a filled disc with a tick once done.</summary>
    private static CustomDoubleToggle Marker(Component parent, int index, (float x, float y) pos)
    {
        var rt = UiBuilder.Rect(parent, "Level" + (index + 1), (170, 170), pos);
        var ring = UiBuilder.Circle(rt, "Ring", 150, Color.white);
        ring.outlineColor = Pink;
        ring.outlineWidth = 8;
        var playing = UiBuilder.Rect(rt, "Playing", (150, 150));
        var glow = UiBuilder.Circle(playing, "Glow", 124, Color.FromHex("#FFC2D4"));
        UiBuilder.Text(rt, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 64, Ink, bold: true, size: (150, 150), name: "Number");
        var done = UiBuilder.Rect(rt, "Completed", (150, 150));
        var fill = UiBuilder.Circle(done, "Fill", 150, Pink);
        fill.outlineColor = Color.white;
        fill.outlineWidth = 6;
        UiBuilder.Text(fill, "\u2713", 80, Color.white, bold: true, size: (150, 150), name: "Tick");
        return rt.sceneObject.AddComponent(new CustomDoubleToggle { PlayingToggle = MarkToggle(playing, glow), CompletedToggle = MarkToggle(done, fill) }) as CustomDoubleToggle
            ?? throw new InvalidOperationException();
    }

    private static Toggle MarkToggle(RectTransform holder, Graphic graphic)
    {
        var t = holder.sceneObject.AddComponent<Toggle>();
        t.interactable = false;
        t.graphic = graphic;
        t.SetIsOnWithoutNotify(false);
        return t;
    }

    // ---------------- reward chest ----------------

    private const float ChestWidth = 360f, ChestDepth = 230f;

    /// <summary>The reward chest as a box of four sides, so that it keeps its body while it spins.</summary>
    private static RectTransform ChestBox(Component canvas)
    {
        var chest = UiBuilder.Rect(canvas, "DailyRewardChest", (380, 300), (0, 40));
        var faces = new[]
        {
            ChestSide(chest, "Front", ChestWidth, 0f, ChestDepth / 2, picture: true),
            ChestSide(chest, "Right", ChestDepth, -90f, ChestWidth / 2, picture: false),
            ChestSide(chest, "Back", ChestWidth, 180f, ChestDepth / 2, picture: true),
            ChestSide(chest, "Left", ChestDepth, 90f, ChestWidth / 2, picture: false),
        };
        var box = chest.sceneObject.AddComponent<UiBox>();
        box.faces = faces;
        box.Arrange();
        return chest;
    }

    /// <summary>
    /// One side. The front and the back are the chest picture the chest room uses (a pink chest with gold
    /// bands and its lock); the narrow ends are pink panels with a lid and one gold band down their middle.
    /// </summary>
    private static Transform ChestSide(RectTransform chest, string name, float width, float yaw, float distance, bool picture)
    {
        var side = UiBox.Face(chest, name, (width, 300), yaw, distance);
        if (picture)
        {
            UiBuilder.Image(side, "Picture", Glossworks.Content.Pictures.ChestPictures.ClosedChest, stretch: true).preserveAspect = true;
            return side.transform;
        }
        var body = UiBuilder.Image(side, "Body", color: Color.FromHex("#C7306A"), size: (width * 0.92f, 200), position: (0, -38), cornerRadius: 18);
        body.outlineColor = Color.FromHex("#9E2252");
        body.outlineWidth = 5;
        var lid = UiBuilder.Image(side, "Lid", color: Color.FromHex("#E0508A"), size: (width * 0.96f, 100), position: (0, 80), cornerRadius: 24);
        lid.outlineColor = Color.FromHex("#9E2252");
        lid.outlineWidth = 5;
        UiBuilder.Image(side, "Band", color: Gold, size: (44, 290), position: (0, 0), cornerRadius: 12);
        return side.transform;
    }

    /// <summary>Where the reward's model stands, far below the level, in front of its own camera.</summary>
    public static readonly Vector3 StagePosition = new(40f, -1000f, 0f);

    public static SceneObject Chest(World w)
    {
        var root = w.CreateTemplate("DailyBonusChestOpenPopup");
        var popup = new DailyBonusChestOpenPopup();
        var canvas = UiBuilder.Canvas(w, "DailyBonusChestCanvas", "Popups", 0, template: true);
        canvas.transform.SetParent(root.transform, false);
        // dark enough that the home screen's words behind do not mix with the popup's
        UiBuilder.Blocker(canvas, "Dim", new Color(0.12f, 0.04f, 0.1f, 0.95f));
        UiBuilder.Text(canvas, "CHALLENGE COMPLETE!", 86, Color.white, bold: true, size: (960, 140), position: (0, 600), name: "Title", bestFit: true)
            .outlineColor = Pink;
        var subtitle = UiBuilder.Text(canvas, "Your daily reward is waiting", TypeSizes.Label, Color.white, bold: true, size: (900, 80), position: (0, 500), name: "Subtitle");
        subtitle.outlineColor = PinkDeep;
        subtitle.outlineWidth = 6;
        var ray1 = UiBuilder.Image(canvas, "Ray1", s_rays.Value, new Color(1f, 0.85f, 0.4f, 0.8f), size: (1150, 1150), position: (0, 200));
        var ray2 = UiBuilder.Image(canvas, "Ray2", s_rays.Value, new Color(1f, 1f, 1f, 0.45f), size: (900, 900), position: (0, 200));
        ray2.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 14f);

        var holder = UiBuilder.Rect(canvas, "RewardHolder", (560, 560), (0, 330));
        var picture = UiBuilder.RawImage(holder, "Prize", null, size: (560, 560));
        var diamond = UiBuilder.Rect(holder, "Diamont", (480, 220), (0, 0));
        UiBuilder.Image(diamond, "Gem", GamePictures.Diamond, size: (150, 150), position: (-110, 0), preserveAspect: true);
        var count = DiamondCount(diamond, "+0", 96, box: (300, 140), position: (90, 0), name: "DiamontCountText", onLight: true);

        var chest = ChestBox(canvas);
        // the light from the opened lid stays level: it is not part of the turning chest
        var open = UiBuilder.Image(canvas, "Open", color: new Color(1f, 0.95f, 0.6f, 0.9f), size: (340, 70), position: (0, 190), cornerRadius: 35);
        open.sceneObject.SetActive(false);

        var rayRv = UiBuilder.Image(canvas, "RayRvButton", s_rays.Value, new Color(1f, 0.85f, 0.4f, 0.6f), size: (760, 300), position: (0, -330));
        var getIt = UiBuilder.Button(canvas, "\u25B6 GET IT", popup.OnGetItClick, size: (600, 170), position: (0, -330), color: Pink, name: "GetItButton", fontSize: 70);
        var noThanks = UiBuilder.Button(canvas, "No thanks", popup.OnNoThanksClick, size: (420, 100), position: (0, -520),
            color: Color.clear, name: "NothanksBtn", fontSize: 50, textColor: Cream);
        Plain(noThanks);
        var cont = UiBuilder.Button(canvas, "CONTINUE", popup.OnContinueClick, size: (560, 160), position: (0, -330), color: Purple, name: "ContinueBtn", fontSize: 66);

        popup.DailyRewardChest = chest.transform;
        popup.openAnimator = open.sceneObject;
        popup.RewardHolder = holder.transform;
        popup.LipstickPos = PrizeStage(w, root.transform, picture);
        popup.Diamont = diamond.sceneObject;
        popup.DiamontCountText = count;
        popup.Ray1 = ray1.transform;
        popup.Ray2 = ray2.transform;
        popup.RayRvButton = rayRv.sceneObject;
        popup.GetItButton = getIt;
        popup.NothanksBtn = noThanks;
        popup.ContinueBtn = cont;
        root.AddComponent(popup);
        return root;
    }

    /// <summary>A small stage far below the level whose camera renders the reward model into <paramref name="picture"/>; returns the model's place.</summary>
    private static Transform PrizeStage(World w, Transform popupRoot, RawImage picture) =>
        Scenes.PrizeStage.Build(w, popupRoot, picture, "DailyReward", StagePosition, "LipstickPos");

    private static readonly Lazy<Sprite> s_rays = new(() => Scenes.PrizeStage.Rays);

    private static void Plain(Button b)
    {
        if (b.targetGraphic is Image img)
        {
            img.gradientTop = null; img.gradientBottom = null; img.shadowColor = Color.clear; img.color = Color.clear;
        }
        var label = b.transform.Find("Label")?.GetComponent<Text>();
        if (label != null) label.shadowColor = Color.clear;
    }
}
