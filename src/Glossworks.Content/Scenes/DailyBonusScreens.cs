using Glossworks.Content.Data;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame.DailyChallenge;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Settings;

namespace Glossworks.Content.Scenes;

/// <summary>The daily challenge in the game scene: its long-lived manager, its start screen and its reward chest.</summary>
public static class DailyBonusScreens
{
    private static readonly Color Ink = Color.FromHex("#4A2B3F");
    private static readonly Color Pink = Color.FromHex("#FF5C8D");
    private static readonly Color Purple = Color.FromHex("#9B7BFF");
    private static readonly Color Gold = Color.FromHex("#FFC445");
    private static readonly Color Cream = Color.FromHex("#FFF7FA");
    private static readonly Color Soft = Color.FromHex("#8A6F80");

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
        var hud = HUD.hud;
        if (hud != null && !hud.IsDestroyed && hud.DailyBonusChestTemplate == null) hud.DailyBonusChestTemplate = Chest(w);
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
        for (int i = 0; i < markers.Length; i++)
        {
            var m = UiBuilder.Rect(card, "Level" + (i + 1), (160, 160), (-280 + i * 280, 40));
            UiBuilder.Circle(m, "Disc", 150, Color.white).outlineColor = Color.FromHex("#F6D3E0");
            UiBuilder.Text(m, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 64, Ink, bold: true, size: (150, 150));
            var playing = UiBuilder.Toggle(m, "", size: (150, 150), name: "Playing");
            var done = UiBuilder.Toggle(m, "", size: (150, 150), name: "Completed");
            markers[i] = m.sceneObject.AddComponent<CustomDoubleToggle>();
            markers[i].PlayingToggle = playing;
            markers[i].CompletedToggle = done;
            playing.isOn = false; done.isOn = false;
        }

        var play = UiBuilder.Button(card, "PLAY", () => { ui.OnPlayClick(); screen.StarOnPlayBtnClick(); }, size: (560, 160),
            position: (0, 90), anchor: AnchorPreset.BottomCenter, color: Pink, name: "PlayBtn", fontSize: 70);
        var timer = UiBuilder.Panel(card, "TimerBase", Color.FromHex("#F3E8FF"), 40, size: (700, 140), position: (0, 100), anchor: AnchorPreset.BottomCenter, shadow: false);
        var time = UiBuilder.Text(timer, "Available In 00:00:00", 54, Purple, bold: true, size: (680, 120), name: "TimeText");
        var close = UiBuilder.Button(card, "\u2715", ui.OnCloseClick, size: (110, 110), position: (-30, -30), anchor: AnchorPreset.TopRight,
            color: Color.FromHex("#FFB3C9"), name: "CloseButton", fontSize: 56, cornerRadius: 55);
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

    // ---------------- reward chest ----------------

    public static SceneObject Chest(World w)
    {
        var canvas = UiBuilder.Canvas(w, "DailyBonusChestOpenPopup", "Popups", 0, template: true);
        var popup = new DailyBonusChestOpenPopup();
        UiBuilder.Blocker(canvas, "Dim");
        UiBuilder.Text(canvas, "CHALLENGE COMPLETE!", 86, Color.white, bold: true, size: (960, 140), position: (0, 560), name: "Title", bestFit: true)
            .outlineColor = Pink;
        var ray1 = UiBuilder.Image(canvas, "Ray1", color: Gold.WithAlpha(0.35f), size: (900, 120), position: (0, 150), cornerRadius: 60);
        var ray2 = UiBuilder.Image(canvas, "Ray2", color: Gold.WithAlpha(0.35f), size: (120, 900), position: (0, 150), cornerRadius: 60);
        var holder = UiBuilder.Rect(canvas, "RewardHolder", (400, 400), (0, 330));
        var lipstickPos = UiBuilder.Rect(holder, "LipstickPos", (200, 200), (0, 0));
        var diamond = UiBuilder.Rect(holder, "Diamont", (400, 200), (0, 0));
        UiBuilder.Circle(diamond, "Gem", 120, Color.FromHex("#6FE3FF"), position: (-90, 0));
        var count = UiBuilder.Text(diamond, "+0", 80, Color.white, bold: true, size: (260, 120), position: (70, 0), name: "DiamontCountText");
        count.outlineColor = Purple;
        var chest = UiBuilder.Panel(canvas, "DailyRewardChest", Color.FromHex("#B0643A"), 36, size: (360, 280), position: (0, 80));
        UiBuilder.Image(chest, "Lid", color: Color.FromHex("#D98450"), size: (380, 90), position: (0, -10), anchor: AnchorPreset.TopCenter, cornerRadius: 30);
        UiBuilder.Image(chest, "Lock", color: Gold, size: (70, 90), position: (0, 20), cornerRadius: 14);
        var open = UiBuilder.Image(chest, "Open", color: Gold.WithAlpha(0.8f), size: (300, 60), position: (0, 20), anchor: AnchorPreset.TopCenter, cornerRadius: 30);
        open.sceneObject.SetActive(false);

        var rayRv = UiBuilder.Image(canvas, "RayRvButton", color: Gold.WithAlpha(0.3f), size: (700, 210), position: (0, -300), cornerRadius: 105);
        var getIt = UiBuilder.Button(canvas, "\u25B6 GET IT", popup.OnGetItClick, size: (600, 170), position: (0, -300), color: Pink, name: "GetItButton", fontSize: 70);
        var noThanks = UiBuilder.Button(canvas, "No thanks", popup.OnNoThanksClick, size: (420, 100), position: (0, -480),
            color: Color.clear, name: "NothanksBtn", fontSize: 50, textColor: Cream);
        var cont = UiBuilder.Button(canvas, "CONTINUE", popup.OnContinueClick, size: (560, 160), position: (0, -300), color: Purple, name: "ContinueBtn", fontSize: 66);

        popup.DailyRewardChest = chest.transform;
        popup.openAnimator = open.sceneObject;
        popup.RewardHolder = holder.transform;
        popup.LipstickPos = lipstickPos.transform;
        popup.Diamont = diamond.sceneObject;
        popup.DiamontCountText = count;
        popup.Ray1 = ray1.transform;
        popup.Ray2 = ray2.transform;
        popup.RayRvButton = rayRv.sceneObject;
        popup.GetItButton = getIt;
        popup.NothanksBtn = noThanks;
        popup.ContinueBtn = cont;
        canvas.sceneObject.AddComponent(popup);
        return canvas.sceneObject;
    }
}
