using System.Numerics;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using static Glossworks.Content.Scenes.UiColors;

namespace Glossworks.Content.Scenes;

/// <summary>The screens of "GameScene": the gameplay screen (home and in-game panels) and the HUD.</summary>
public static class GameSceneUi
{
    /// <summary>Height of the HUD's count pills: slim, to leave the brows in view.</summary>
    public const float PillHeight = 58f;

    /// <summary>The HUD: diamonds at the top right, three key slots at the top left, the touch blocker.</summary>
    public static HUD BuildHud(World w)
    {
        var canvas = UiBuilder.Canvas(w, "HUD", "Top", 10);
        // a slim pill at the top middle, in the gap between the brows, so that it stays off the face on every screen shape
        var pill = UiBuilder.Panel(canvas, "Currency", CountPill, PillHeight * 0.5f, size: (200, PillHeight), position: (0, -4 - PillHeight * 0.5f),
            anchor: AnchorPreset.TopCenter);
        var icon = UiBuilder.Image(pill, "DiamondIcon", GamePictures.Diamond, size: (46, 46), position: (32, 0), anchor: AnchorPreset.MiddleLeft);
        icon.preserveAspect = true;
        var text = DiamondCount(pill, "0", TypeSizes.Count, box: (136, PillHeight), position: (-16, 0), anchor: AnchorPreset.MiddleRight,
            alignment: TextAnchor.MiddleCenter, name: "CurrencyText");
        var rising = UiBuilder.Text(pill, "+0", 64, Color.FromHex("#1C8FD6"), bold: true, size: (300, 100), name: "CurrencyCountText");
        rising.outlineColor = Color.white;
        rising.sceneObject.SetActive(false);

        // the keys sit on a pill like the diamonds', so that they read over the face as well as over the panels
        var keysHolder = UiBuilder.Panel(canvas, "ChestRoomKeysHolder", CountPill, PillHeight * 0.5f, size: (270, PillHeight), position: (24, -4 - PillHeight * 0.5f),
            anchor: AnchorPreset.TopLeft);
        keysHolder.raycastTarget = false;
        var slots = new Toggle[3];
        for (int i = 0; i < 3; i++) slots[i] = Slot(keysHolder, "Key" + i, GamePictures.Key, (24 + i * 78, 0), 62, AnchorPreset.MiddleLeft);
        keysHolder.sceneObject.SetActive(false);

        var blocker = UiBuilder.Blocker(canvas, "TouchBlocker", Color.clear);
        blocker.sceneObject.SetActive(false);

        // a failed save is told to the player here, under the diamonds, over everything, without taking the pointer
        var notice = UiBuilder.Panel(canvas, "SaveNotice", Color.FromHex("#5A1E3CF0"), 36f, size: (960, 190), position: (0, -200),
            anchor: AnchorPreset.TopCenter);
        notice.raycastTarget = false;
        var noticeText = UiBuilder.Text(notice, "", 40, Color.white, bold: true, size: (900, 170), name: "NoticeText", bestFit: true);
        notice.sceneObject.SetActive(false);

        var hud = new HUD
        {
            // the count stands on its dark pill on every screen: one look, white
            CurrencyText = text, CurrencyTextOverPanels = Color.white, currencyIcon = icon, CurrencyCountText = rising, TouchBlocker = blocker.sceneObject,
            ChestRoomKeysHolder = keysHolder.sceneObject, keys = slots, NoticeText = noticeText,
        };
        canvas.sceneObject.AddComponent(hud);
        return hud;
    }

    /// <summary>A slot that shows a dim picture when off and the full picture when on (toggles that take no clicks).</summary>
    private static Toggle Slot(Component parent, string name, Sprite picture, (float x, float y) pos, float size, AnchorPreset anchor)
    {
        var rt = UiBuilder.Rect(parent, name, (size, size), pos, anchor);
        var back = UiBuilder.Image(rt, "Off", picture, Color.white.WithAlpha(0.45f), stretch: true);
        back.preserveAspect = true;
        var on = UiBuilder.Image(rt, "On", picture, Color.white, stretch: true);
        on.preserveAspect = true;
        var t = rt.sceneObject.AddComponent<Toggle>();
        t.interactable = false;
        t.graphic = on;
        t.SetIsOnWithoutNotify(false);
        return t;
    }

    /// <summary>The gameplay screen with its home and in-game panels, bound to its <see cref="GamePlayUI"/>.</summary>
    public static GamePlayUI BuildGamePlay(World w)
    {
        var canvas = UiBuilder.Canvas(w, "GamePlayUI", "UI", 0);
        var screen = new GamePlayUI();

        // ---- home ----
        var home = UiBuilder.Rect(canvas, "HomeUI", stretch: true);
        var play = UiBuilder.Image(home, "PlayButton", color: Color.clear, raycastTarget: true, stretch: true);
        var playButton = play.sceneObject.AddComponent<Button>();
        playButton.targetGraphic = play;
        playButton.pressedScale = 1f;
        playButton.onClick.AddListener(screen.StarOnPlayBtnClick);
        // the face keeps the top of the screen: the title and the call to play stand under the lips, between the button columns
        var titleHome = UiBuilder.Text(home, "LEVEL 1", TypeSizes.Title, Ink, bold: true, size: (560, 120), position: (0, HomeLayout.TitleY),
            anchor: AnchorPreset.BottomCenter, name: "LevelTextHome");
        titleHome.outlineColor = Color.white;
        titleHome.outlineWidth = 8;
        titleHome.bestFit = true; titleHome.resizeTextMaxSize = TypeSizes.Title; titleHome.resizeTextMinSize = TypeSizes.Heading;
        var tap = UiBuilder.Text(home, "TAP TO PLAY", TypeSizes.Heading, Pink, bold: true, size: (560, 110), position: (0, HomeLayout.TapToPlayY),
            anchor: AnchorPreset.BottomCenter, name: "TapToPlayText");
        tap.outlineColor = Color.white;
        tap.outlineWidth = 8;
        var hand = UiBuilder.Image(home, "TapHand", GamePictures.Finger, size: (120, 120), position: (190, HomeLayout.TapToPlayY - 90), anchor: AnchorPreset.BottomCenter);
        hand.preserveAspect = true;

        // ---- in game ----
        var inGame = UiBuilder.Rect(canvas, "InGameUI", stretch: true);
        var title = UiBuilder.Text(inGame, "LEVEL 1", 80, Ink, bold: true, size: (900, 130), position: (0, -210),
            anchor: AnchorPreset.TopCenter, name: "LevelText");
        title.outlineColor = Color.white;
        var row = UiBuilder.Rect(inGame, "ProgressionParent", (700, 80), (0, -320), AnchorPreset.TopCenter);
        var layout = UiBuilder.HorizontalLayout(row, spacing: 26);
        layout.childAlignment = TextAnchor.MiddleCenter;

        var toggleTemplate = w.CreateTemplate("ProgressionToggle");
        BuildProgressToggle(w, toggleTemplate);

        var next = UiBuilder.Button(inGame, "NEXT", screen.OnNextClick, size: (360, 140), position: (-60, 230),
            anchor: AnchorPreset.BottomRight, name: "NextButton", color: Pink);
        next.sceneObject.SetActive(false);

        var hint = UiBuilder.Rect(inGame, "TutorialAnim", (600, 300), (0, 260), AnchorPreset.BottomCenter);
        var finger = UiBuilder.Image(hint, "Finger", GamePictures.Finger, size: (150, 150), position: (-150, 40));
        finger.preserveAspect = true;
        UiBuilder.Text(hint, "DRAG TO PAINT", 56, Ink, bold: true, size: (600, 90), position: (0, -90)).outlineColor = Color.white;
        Tweens.Sequence().SetLink(hint.sceneObject)
            .Append(finger.transform.TweenLocalMoveX(150f, 0.8f).SetEase(Ease.InOutSine))
            .Append(finger.transform.TweenLocalMoveX(-150f, 0.8f).SetEase(Ease.InOutSine))
            .SetLoops(-1);
        hint.sceneObject.AddComponent<DesignTipAlongside>();
        hint.sceneObject.SetActive(false);

        var complete = UiBuilder.Rect(canvas, "GameCompleteUI", stretch: true);
        complete.sceneObject.SetActive(false);

        var flash = UiBuilder.Image(canvas, "ScreenFlash", color: Color.white, stretch: true);

        screen.HomeUI = home.transform;
        screen.InGameUI = inGame.transform;
        screen.GameCompleteUI = complete.transform;
        screen.TapToPlayText = tap;
        screen.NextButton = next;
        screen.LevelTextHome = titleHome;
        screen.LevelText = title;
        screen.ProgressionToggleGO = toggleTemplate;
        screen.ProgressionParent = row.transform;
        screen.ScreenFlash = flash;
        screen.TutorialAnim = hint.sceneObject;
        canvas.sceneObject.AddComponent(screen);
        return screen;
    }

    /// <summary>One stage marker: a soft ring that fills pink with a tick when the stage is done.</summary>
    private static void BuildProgressToggle(World w, SceneObject template)
    {
        var rt = template.AddComponent<RectTransform>();
        rt.SetSize(new Vector2(64, 64));
        var back = w.CreateTemplate("Ring", template.transform);
        back.AddComponent<RectTransform>().Stretch();
        var backImg = back.AddComponent<Image>();
        backImg.color = Color.white;
        backImg.cornerRadius = 64;
        backImg.outlineColor = Pink;
        backImg.outlineWidth = 6;
        var on = w.CreateTemplate("Done", template.transform);
        on.AddComponent<RectTransform>().Stretch(8, 8, 8, 8);
        var onImg = on.AddComponent<Image>();
        onImg.color = Pink;
        onImg.cornerRadius = 64;
        var t = template.AddComponent<Toggle>();
        t.interactable = false;
        t.graphic = onImg;
        t.SetIsOnWithoutNotify(false);
        template.AddComponent<LayoutElement>().preferredWidth = 64;
    }
}
