using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Screens.Consent;
using static Glossworks.Content.Scenes.UiColors;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The start scene: the consent screen. With a stored choice its controller moves on to "GameScene" at
/// once; otherwise the player ticks the agreement (the links open the privacy policy or the longer
/// explanation) and taps play.
/// </summary>
public static class ConsentScene
{
    public const string Name = "ConsentScene";

    private static readonly Color Soft = Color.FromHex("#7D6373");

    public const string ConsentText =
        "We use your data to show you ads that suit you and to make the game better. " +
        "Read our privacy policy <link=\"here\"><color=#C92A62><b>here</b></color></link>.";
    public const string MoreInfoLine = "<link=\"more\"><color=#7452E8><b>More info</b></color></link>";
    public const string MoreInfoBody =
        "Our ad partners may use an advertising identifier and basic device information to choose the ads you see " +
        "and to count how often they are shown. We also count which levels you play to improve the game. " +
        "Nothing you create in the game leaves your device.";

    public static void Register(World world) => world.Scenes.Register(Name, w => Build(w));

    public static Preloader Build(World w)
    {
        var camObj = w.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Color.FromHex("#FBE3EA");

        var canvas = UiBuilder.Canvas(w, "Preloader", "UI", 0);
        var back = UiBuilder.Image(canvas, "Backdrop", color: Color.white, stretch: true);
        back.gradientTop = Color.FromHex("#FFE1EC");
        back.gradientBottom = Color.FromHex("#E6DBFF");
        UiBuilder.Circle(canvas, "Glow", 900, Color.white.WithAlpha(0.5f), position: (0, 610));

        var lips = UiBuilder.Image(canvas, "Logo", new Sprite(ContentLibrary.Shared.Icon("Lipstick"), "Lipstick"), size: (220, 220),
            position: (0, 700));
        lips.preserveAspect = true;
        var title = UiBuilder.Text(canvas, "GLOSSWORKS", 124, Pink, bold: true, size: (1000, 170), position: (0, 490), name: "Title");
        title.outlineColor = Color.white; title.outlineWidth = 8;
        UiBuilder.Text(canvas, "Glossy lips, one swipe at a time", 54, Soft, size: (1000, 80), position: (0, 385), name: "Tagline");

        var card = UiBuilder.Panel(canvas, "Card", Color.FromHex("#FFF7FA"), 64, size: (940, 860), position: (0, -130));
        UiBuilder.Text(card, "Before you play", 70, Ink, bold: true, size: (820, 110), position: (0, -70), anchor: AnchorPreset.TopCenter,
            name: "CardTitle");
        var text = UiBuilder.Text(card, ConsentText, 48, Ink, TextAnchor.UpperLeft, size: (820, 220), position: (0, -175),
            anchor: AnchorPreset.TopCenter, name: "ConsentText");
        text.wrap = true;
        text.raycastTarget = true;
        var preloader = new Preloader();
        text.sceneObject.AddComponent(new ClickableText { mainCamera = cam, preloaderGO = preloader });

        var moreLine = UiBuilder.Text(card, MoreInfoLine, 48, Purple, TextAnchor.UpperLeft, size: (820, 70), position: (0, -405),
            anchor: AnchorPreset.TopCenter, name: "MoreInfo");
        moreLine.raycastTarget = true;
        moreLine.sceneObject.AddComponent(new ClickableText { mainCamera = cam, preloaderGO = preloader });
        var moreBody = UiBuilder.Text(card, MoreInfoBody, 38, Soft, TextAnchor.UpperLeft, size: (820, 250), position: (0, -405),
            anchor: AnchorPreset.TopCenter, name: "MoreInfoText");
        moreBody.wrap = true;

        var agree = UiBuilder.Toggle(card, "I agree to the privacy policy", isOn: false, size: (820, 120), position: (0, 60), anchor: AnchorPreset.BottomCenter,
            name: "AgreeToggle", fontSize: 56);
        agree.onValueChanged.AddListener(preloader.OnAgreeButtonEvent);

        var play = UiBuilder.Button(canvas, "PLAY", preloader.OnPlayButtonEvent, size: (620, 170), position: (0, 105),
            anchor: AnchorPreset.BottomCenter, color: Pink, name: "PlayButton", fontSize: 84);
        DisabledLook.Add(play); // until the agreement is ticked

        preloader.agreeButton = agree;
        preloader.moreInfo = moreLine.sceneObject;
        preloader.moreInfoText = moreBody;
        preloader.playButton = play;
        canvas.sceneObject.AddComponent(preloader);
        return preloader;
    }
}
