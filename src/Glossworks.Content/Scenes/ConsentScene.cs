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
    /// <summary>The consent screen with "More info" opened, for looking at the card at its tallest.</summary>
    public const string MoreInfoLookScene = "ConsentMoreInfoScene";

    public const string ConsentText =
        "We use your data to show you ads that suit you and to make the game better. " +
        "Read our privacy policy <link=\"here\"><color=#C92A62><b>here</b></color></link>.";
    public const string MoreInfoLine = "<link=\"more\"><color=#7452E8><b>More info</b></color></link>";
    public const string MoreInfoBody =
        "Our ad partners may use an advertising identifier and basic device information to choose the ads you see " +
        "and to count how often they are shown. We also count which levels you play to improve the game. " +
        "Nothing you create in the game leaves your device.";

    public static void Register(World world)
    {
        world.Scenes.Register(Name, w => Build(w));
        world.Scenes.Register(MoreInfoLookScene, w =>
        {
            var preloader = Build(w);
            preloader.sceneObject.AddComponent(new MoreInfoLook { preloader = preloader });
        });
    }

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

        // the card is a column sized to what it holds: short while "More info" is a link, taller once it opens
        var card = UiBuilder.Panel(canvas, "Card", Cream, 64, size: (940, 600), position: (0, -170));
        var column = UiBuilder.VerticalLayout(card, spacing: 28, padding: new RectOffset(60, 60, 56, 60));
        column.childAlignment = TextAnchor.UpperCenter;
        column.childControlHeight = true;
        card.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;

        UiBuilder.Text(card, "Before you play", 70, Ink, bold: true, size: (820, 100), name: "CardTitle");
        var text = UiBuilder.Text(card, ConsentText, 48, Ink, TextAnchor.UpperLeft, size: (820, 180), name: "ConsentText");
        text.wrap = true;
        text.raycastTarget = true;
        var preloader = new Preloader();
        text.sceneObject.AddComponent(new ClickableText { mainCamera = cam, preloaderGO = preloader });

        var moreLine = UiBuilder.Text(card, MoreInfoLine, 48, Purple, TextAnchor.UpperLeft, size: (820, 70), name: "MoreInfo");
        moreLine.raycastTarget = true;
        moreLine.sceneObject.AddComponent(new ClickableText { mainCamera = cam, preloaderGO = preloader });
        var moreBody = UiBuilder.Text(card, MoreInfoBody, 40, Soft, TextAnchor.UpperLeft, size: (820, 300), name: "MoreInfoText");
        moreBody.wrap = true;

        // the agreement sits on its own white strip, the one thing on the card to act on
        var strip = UiBuilder.Panel(card, "AgreeStrip", Color.white, 40, size: (820, 150), shadow: false);
        strip.outlineColor = RowEdge; strip.outlineWidth = 4;
        var agree = UiBuilder.Toggle(strip, "I agree to the privacy policy", isOn: false, size: (760, 120), name: "AgreeToggle", fontSize: 56);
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

/// <summary>Opens "More info" through its link shortly after the consent screen starts.</summary>
public sealed class MoreInfoLook : Component
{
    public Preloader? preloader;

    protected override void Start() => Invoke(nameof(Open), 0.5f);

    public void Open() => preloader?.OnTextClickedEvent("more");
}
