/*
 * Builds the three popup templates in code and hands them to the HUD, and adds the home-screen
 * buttons that lead to them. AttachToHud calls Settings, SkinTone and RateUs, which share one
 * pattern: make a template canvas, create the popup component unattached so that its methods can
 * be wired to buttons, build the controls, and attach the component last. AddHomeButtons works on
 * the GamePlayUI instead and wires that screen's click methods. The sprites are made lazily, and
 * SharedArt can force them early through Pictures so that the work need not wait for the first
 * scene build.
 */
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Settings;
using static Glossworks.Content.Scenes.UiColors;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The settings popup, the skin-tone picker and the rate-us prompt as templates the HUD opens over
/// "GameScene", and the home screen's buttons that open them.
/// </summary>
public static class SettingsPopups
{
    private static readonly Color Mint = Color.FromHex("#3CC8A8");

    /// <summary>
    /// Lazy runs its factory on the first read of Value and, in its default mode, lets one thread
    /// do so while others wait. SharedArt offers these as jobs for several workers, so a screen may
    /// ask for a sprite that a worker is still making; both then get the same one.
    /// </summary>
    private static readonly Lazy<Sprite> s_settings = new(() => Icon("Settings"));
    private static readonly Lazy<Sprite> s_leaderboard = new(() => Icon("Leaderboard"));
    private static readonly Lazy<Sprite> s_star = new(() => Icon("Star"));
    private static readonly Lazy<Sprite> s_tones = new(TonesIcon);

    /// <summary>The home buttons' icons (made once per process, from the content's icons and skins).</summary>
    internal static IEnumerable<Action> Pictures => [() => _ = s_settings.Value, () => _ = s_leaderboard.Value, () => _ = s_star.Value, () => _ = s_tones.Value];

    /// <summary>
    /// Makes a new sprite at each call; the Lazy fields above keep it to one per icon. The star
    /// serves both the home button and the rate-us popup.
    /// </summary>
    private static Sprite Icon(string name) => new(ContentLibrary.Shared.Icon(name), name);

    /// <summary>A round swatch cut in three, one slice per skin tone, with a soft rim.</summary>
    private static Sprite TonesIcon()
    {
        const int size = 128;
        // Tone i is read from Skins/Skin0 to Skins/Skin2, so the content has to hold those three
        // skins before this sprite is first asked for.
        var tones = Enumerable.Range(0, 3).Select(i => ContentLibrary.Shared.Skin("Skins/Skin" + i).SkinColor).ToArray();
        var rim = Color.FromHex("#E7B9C9");
        var t = new Texture2D(size, size) { name = "SkinTones" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres are mapped to the range -1 to 1 with y turned over, so row 0 is
                // the top: x = 0 gives px = -0.992 and y = 0 gives py = 0.992.
                float px = (x + 0.5f) / size * 2f - 1f, py = 1f - (y + 0.5f) / size * 2f;
                float r = MathF.Sqrt(px * px + py * py);
                // One pixel is 2 / size wide in these units, so the factor size * 0.5 makes alpha
                // fall from 1 to 0 over a single pixel: 1 at r = 0.904, 0 at r = 0.92. A hard cut
                // would leave a jagged edge.
                float a = Math.Clamp((0.92f - r) * size * 0.5f, 0f, 1f);
                // slices by angle, starting at the top
                float turn = (MathF.Atan2(px, py) / (2f * MathF.PI) + 1f) % 1f;
                // Atan2 gets px first, so the angle is zero at the top and grows clockwise; adding
                // 1 and taking the remainder brings the negative left half to 0.5 and above.
                // Straight right gives 0.25 and tone 0, straight down 0.5 and tone 1, straight
                // left 0.75 and tone 2. Min caps the index at the last tone.
                var c = r > 0.8f ? rim : tones[Math.Min(2, (int)(turn * 3f))];
                t.SetPixel(x, y, c.WithAlpha(a));
            }
        t.MarkAllDirty();
        return new Sprite(t, "SkinTones");
    }

    /// <summary>Gives the HUD its templates of the three popups (only the HUD that stays; a duplicate gets none).</summary>
    public static HUD AttachToHud(World w, HUD hud)
    {
        if (hud.IsDestroyed || w.GetSingleton<HUD>() != hud) return hud;
        // A popup is built only while its field is null, so a template set earlier stays and a
        // second call on the same HUD does not build another.
        hud.SettingsPopupTemplate ??= Settings(w);
        hud.SkinToneChangePopup ??= SkinTone(w);
        hud.RateUsPopupTemplate ??= RateUs(w);
        return hud;
    }

    /// <summary>The home panel's round buttons of the right column: settings, skin tone and rate-us (the stores and the gallery keep the left one).</summary>
    public static GamePlayUI AddHomeButtons(GamePlayUI screen)
    {
        if (screen.HomeUI == null) return screen;
        var home = screen.HomeUI.GetComponent<RectTransform>()!;
        HomeLayout.RoundButton(home, "SettingsButton", s_settings.Value, screen.SettingsButtonClick, "SETTINGS", HomeLayout.Slot.Settings);
        var tone = HomeLayout.RoundButton(home, "SkinToneButton", s_tones.Value, screen.OnSkinChangeBtnClick, "SKIN", HomeLayout.Slot.SkinTone);
        // the tone in use sits in the middle of the three choices (coloured by the screen once the skin is known)
        var swatch = UiBuilder.Circle(tone, "SelectedSkinToneColor", 50, Color.white);
        swatch.outlineColor = Color.white; swatch.outlineWidth = 5;
        // The swatch lies on top of the button, so it is kept out of touch tests to let a press
        // reach the button.
        swatch.raycastTarget = false;
        screen.SelectedSkinToneColor ??= swatch;
        HomeLayout.RoundButton(home, "RateUsButton", s_star.Value, screen.OnRateUsClick, "RATE US", HomeLayout.Slot.RateUs);
        return screen;
    }

    // ---------------- settings ----------------

    public static SceneObject Settings(World w)
    {
        var canvas = UiBuilder.Canvas(w, "SettingsPopup", "Popups", 0, template: true);
        var popup = new SettingsPopup();
        UiBuilder.Blocker(canvas, "Dim");
        var card = UiBuilder.Panel(canvas, "Card", Cream, 64, size: (880, 980), position: (0, 0));
        Header(card, "SETTINGS", Pink, fontSize: 92);
        var close = UiBuilder.Button(card, "\u2715", popup.CloseBtn, size: (110, 110), position: (-30, -30), anchor: AnchorPreset.TopRight,
            color: CloseFill, textColor: Ink, name: "CloseButton", fontSize: 56, cornerRadius: 55);
        close.sceneObject.transform.SetAsLastSibling();

        // the three switches share one white panel, a row each
        var row = UiBuilder.Panel(card, "VibrationRow", Color.white, 40, size: (740, 390), position: (0, 95), shadow: false);
        row.outlineColor = RowEdge; row.outlineWidth = 4;
        // Rows are 110 high at steps of 120, which leaves 10 between them. The outer edges reach
        // 175 from the middle of a panel whose half height is 195, so a fourth row would need a
        // taller panel.
        var vibration = UiBuilder.Toggle(row, "VIBRATION", isOn: true, size: (640, 110), position: (0, 120), name: "VibrationBtn", fontSize: 60);
        // The switch is built before its listener is added, so its starting value does not reach
        // the popup. The listener drops the value it is passed: VibrationToggle takes no argument,
        // and the popup holds the switch itself in VibrationBtn. Sound and music are wired the
        // same way.
        vibration.onValueChanged.AddListener(_ => popup.VibrationToggle());
        var sound = UiBuilder.Toggle(row, "SOUND", isOn: true, size: (640, 110), position: (0, 0), name: "SoundBtn", fontSize: 60);
        sound.onValueChanged.AddListener(_ => popup.SoundToggle());
        var music = UiBuilder.Toggle(row, "MUSIC", isOn: true, size: (640, 110), position: (0, -120), name: "MusicBtn", fontSize: 60);
        music.onValueChanged.AddListener(_ => popup.MusicToggle());

        var board = UiBuilder.Button(card, "LEADERBOARD", popup.ShowLeaderboard, size: (680, 160), position: (0, -225), color: Purple,
            name: "LeaderboardButton", fontSize: 60);
        var label = board.transform.Find("Label")?.GetComponent<RectTransform>();
        // The large inset of 130 makes room for the trophy at the button's left end. If no label
        // is found, the button keeps its default layout.
        label?.Stretch(130, 8, 24, 8);
        UiBuilder.Image(board, "Trophy", s_leaderboard.Value, size: (96, 96), position: (70, 4), anchor: AnchorPreset.MiddleLeft).preserveAspect = true;

        var version = UiBuilder.Text(card, "v", 44, Soft, size: (600, 70), position: (0, 55), anchor: AnchorPreset.BottomCenter, name: "VersionText");
        popup.VibrationBtn = vibration;
        popup.SoundBtn = sound;
        popup.MusicBtn = music;
        popup.VersionText = version;
        // Attached after its fields are set, so the component has its switches and version text
        // from the moment it joins the canvas object.
        canvas.sceneObject.AddComponent(popup);
        return canvas.sceneObject;
    }

    // ---------------- skin tone ----------------

    public static SceneObject SkinTone(World w)
    {
        var canvas = UiBuilder.Canvas(w, "SkinTonePickerPpopup", "Popups", 0, template: true);
        var popup = new SkinTonePickerPpopup();
        UiBuilder.Blocker(canvas, "TouchShield", Color.clear); // the head stays in view; only the picker takes touches
        var card = UiBuilder.Panel(canvas, "Card", Cream, 64, size: (1000, 640), position: (0, 60), anchor: AnchorPreset.BottomCenter);
        // With the pivot at the bottom middle, the position set next counts to the card's lower
        // edge and puts it 60 units above the bottom of the canvas.
        card.rectTransform.pivot = new System.Numerics.Vector2(0.5f, 0f);
        card.rectTransform.anchoredPosition = new System.Numerics.Vector2(0, 60);
        Header(card, "CHOOSE YOUR SKIN TONE", Pink, fontSize: 66);

        // a pink disc behind the chosen swatch shows as a ring around it
        var marker = UiBuilder.Circle(card, "SelectedColorIndicator", 226, Pink, position: (0, 25));
        marker.gradientTop = PinkLight; marker.gradientBottom = Pink;
        // The order has to match the swatches: entry i is wired to swatch i, which also becomes
        // entry i of popup.Colors. Changing one order alone would make a tap act for a different
        // swatch.
        Action[] clicks = { popup.OnColor1Click, popup.OnColor2Click, popup.OnColor3Click };
        for (int i = 0; i < 3; i++)
        {
            var swatch = UiBuilder.Circle(card, "Color" + (i + 1), 190, Color.FromHex("#E9C4A8"), position: (-290 + i * 290, 25));
            swatch.raycastTarget = true;
            swatch.outlineColor = Color.white; swatch.outlineWidth = 10;
            swatch.shadowColor = new Color(0.35f, 0.1f, 0.25f, 0.25f); swatch.shadowOffset = new System.Numerics.Vector2(0, -6); swatch.shadowSoftness = 14;
            var b = swatch.sceneObject.AddComponent<Button>();
            b.targetGraphic = swatch;
            // clicks[i] is read here and not at the press, so the handler does not depend on the
            // later value of i.
            b.onClick.AddListener(clicks[i]);
            popup.Colors.Add(swatch);
        }
        var cont = UiBuilder.Button(card, "CONTINUE", popup.OnContinueClick, size: (560, 150), position: (0, 70), anchor: AnchorPreset.BottomCenter,
            color: Pink, name: "ContinueBtn", fontSize: 62);
        popup.SelectedColorIndicator = marker;
        popup.ContinueBtn = cont;
        canvas.sceneObject.AddComponent(popup);
        return canvas.sceneObject;
    }

    // ---------------- rate us ----------------

    public static SceneObject RateUs(World w)
    {
        var canvas = UiBuilder.Canvas(w, "AndroidRateusPopup", "Popups", 0, template: true);
        var popup = new AndroidRateusPopup();
        UiBuilder.Blocker(canvas, "Dim");
        var card = UiBuilder.Panel(canvas, "Card", Cream, 64, size: (880, 960), position: (0, 40));
        Header(card, "ENJOYING THE GAME?", Purple, fontSize: 66);
        // Five stars of 124 and four gaps of 14 come to 676, which fits the row's 720. The stars
        // are pictures without a handler; the buttons below take the answer.
        var stars = UiBuilder.Rect(card, "Stars", (720, 130), (0, 200));
        UiBuilder.HorizontalLayout(stars, spacing: 14);
        for (int i = 0; i < 5; i++)
        {
            var s = UiBuilder.Image(stars, "Star" + i, s_star.Value, size: (124, 124));
            s.preserveAspect = true;
        }
        UiBuilder.Text(card, "Your stars help other makeup fans find us. It only takes a moment!", 50, Ink,
            size: (740, 150), position: (0, 30), name: "Message").wrap = true;
        UiBuilder.Button(card, "RATE NOW", popup.RateNowBtn, size: (600, 160), position: (0, 200), anchor: AnchorPreset.BottomCenter,
            color: Pink, name: "RateNowButton", fontSize: 64);
        var notNow = UiBuilder.Button(card, "Not now", popup.NotNowBtn, size: (420, 100), position: (0, 65), anchor: AnchorPreset.BottomCenter,
            color: Color.clear, name: "NotNowButton", fontSize: 50, textColor: Soft);
        Plain(notNow);
        canvas.sceneObject.AddComponent(popup);
        return canvas.sceneObject;
    }

    // ---------------- shared ----------------

    private static void Header(Image card, string title, Color color, float fontSize = 80)
    {
        // The title's box is 760 wide whatever the card, which fits the present cards of 880 and
        // 1000; a card narrower than that would let it overhang.
        var t = UiBuilder.Text(card, title, fontSize, color, bold: true, size: (760, 130), position: (0, -80), anchor: AnchorPreset.TopCenter,
            name: "Title", bestFit: true);
        t.outlineColor = Color.white;
    }

    /// <summary>A text-only button: no fill, no shadow.</summary>
    private static void Plain(Button b)
    {
        if (b.targetGraphic is Image img)
        {
            // Fill, gradient and shadow are separate settings, so clearing the colour alone could
            // leave the others showing behind the text.
            img.gradientTop = null; img.gradientBottom = null; img.shadowColor = Color.clear; img.color = Color.clear;
        }
        var label = b.transform.Find("Label")?.GetComponent<Text>();
        if (label != null) label.shadowColor = Color.clear;
    }
}
