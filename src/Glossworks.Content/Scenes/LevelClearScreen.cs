using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Pictures;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Gallery;
using Glossworks.Game.Metagame;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.LevelClear;
using Glossworks.Game.Services;
using static Glossworks.Content.Scenes.UiColors;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The level's end in "GameScene": the level-clear panel (the photo in a phone with its like counter,
/// the sliding bottom area with the mystery-box meter and its offers, the exotic reward), the photo
/// camera and its texture, the confetti and the lip sparkle, bound to the gameplay screen; and the
/// long-lived services the level end relies on.
/// </summary>
public static class LevelClearScreen
{
    private static readonly Color Orange = Color.FromHex("#D9501A");
    private static readonly Color PhoneBody = Color.FromHex("#2E2436");

    /// <summary>Size of the photo the phone shows (the gallery photo has the same size).</summary>
    public const int PhotoSize = 512;
    /// <summary>Where the bottom areas wait below the screen before they slide in.</summary>
    public static readonly Vector2 OffScreen = new(0f, -900f);
    /// <summary>The phone's resting place and size on the panel (on the 1080 × 1920 reference).</summary>
    public static readonly Vector2 PhoneRestPosition = new(0f, 150f);
    public const float PhoneRestScale = 0.8f;
    /// <summary>The round buttons in the bottom corners (the leaderboard left, the photo booth right): size and inset from the corner.</summary>
    public const float CornerButtonSize = 130f;
    public static readonly Vector2 CornerButtonInset = new(70f, 80f);
    /// <summary>Layer of the confetti and the sparkle, which the photo camera does not see.</summary>
    public static readonly int EffectsLayer = LayerMask.NameToLayer("TransparentFX");

    public static void Build(World w, GamePlayUI screen)
    {
        EnsureServices(w);
        EnsurePictures(w);
        if (screen.GameCompleteUI == null) throw new InvalidOperationException("The gameplay screen has no level-clear panel to build into.");
        var panel = screen.GameCompleteUI.GetComponent<RectTransform>()!;

        var backdrop = UiBuilder.Image(panel, "Backdrop", color: Color.white, stretch: true);
        backdrop.gradientTop = Color.FromHex("#FFE4EF");
        backdrop.gradientBottom = Color.FromHex("#E8DEFF");
        var glow = UiBuilder.Circle(panel, "Glow", 1150, Color.white.WithAlpha(0.55f), position: (PhoneRestPosition.X, PhoneRestPosition.Y));
        glow.raycastTarget = false;
        var title = UiBuilder.Text(panel, "LEVEL COMPLETE!", 92, Pink, bold: true, size: (1000, 140), position: (0, -215),
            anchor: AnchorPreset.TopCenter, name: "Title");
        title.outlineColor = Color.white;

        BuildPhone(w, panel, screen);
        BuildBottom(panel, screen);
        BuildExotic(panel, screen);
        BuildCelebration(w, screen);
        PhotoBoothPanel.Build(w, screen);
    }

    // ---------------- services and pictures ----------------

    /// <summary>The metagame rules and the rewarded-video mediation live for the whole run; a later load's copies destroy themselves.</summary>
    private static void EnsureServices(World w)
    {
        if (MetagameManager.GetInstance() == null) w.CreateObject("MetagameManager").AddComponent<MetagameManager>();
        if (MediationManager.GetInstance() == null) w.CreateObject("MediationManager").AddComponent<MediationManager>();
    }

    /// <summary>Registers the store catalogues and frame pictures the panel reads, unless the content has already.
    /// A frame's picture is held by the scenes that show it: every frame ever shown would otherwise stay.</summary>
    private static void EnsurePictures(World w)
    {
        var lib = ContentLibrary.Shared;
        foreach (var path in ContentLibrary.StorePaths)
        {
            if (w.Assets.Exists(path)) continue;
            var c = lib.Store(path);
            w.Assets.Register(path, _ => new StoreData
            {
                ItemsType = c.ItemsType, itemIDs = c.itemIDs.ToList(), StaringPrize = c.StaringPrize, itemUnlockOrder = c.itemUnlockOrder.ToList(),
            });
        }
        foreach (var look in lib.FrameLooks.Values)
        {
            var path = "Frames/" + look.id;
            if (w.Assets.Exists(path)) continue;
            var l = look;
            w.Assets.RegisterForScene(path, _ => LevelClearPictures.Frame(l));
        }
    }

    // ---------------- the phone ----------------

    private static void BuildPhone(World w, RectTransform panel, GamePlayUI screen)
    {
        var phone = UiBuilder.Rect(panel, "PhoneUI", (600, 1000), (PhoneRestPosition.X, PhoneRestPosition.Y));
        phone.transform.localScale = new Vector3(PhoneRestScale);
        var body = UiBuilder.Image(phone, "Body", color: PhoneBody, stretch: true, cornerRadius: 92);
        body.shadowColor = new Color(0.25f, 0.05f, 0.2f, 0.35f);
        body.shadowOffset = new Vector2(0, -18);
        body.shadowSoftness = 40;
        var glass = UiBuilder.Image(body, "Screen", color: Color.white, stretch: true, cornerRadius: 64);
        glass.rectTransform.Stretch(20, 20, 20, 20);
        UiBuilder.Image(body, "Notch", color: PhoneBody, size: (170, 34), position: (0, -20), anchor: AnchorPreset.TopCenter, cornerRadius: 17);

        // a post: avatar and name, the photo, the likes and a caption
        var avatar = UiBuilder.Circle(glass, "Avatar", 64, Pink, position: (30, -62), anchor: AnchorPreset.TopLeft);
        UiBuilder.Image(avatar, "AvatarHeart", LevelClearPictures.Heart, Color.white, size: (36, 36));
        UiBuilder.Text(glass, "glossworks", TypeSizes.Body, Ink, TextAnchor.MiddleLeft, bold: true, size: (360, 60), position: (110, -64),
            anchor: AnchorPreset.TopLeft, name: "UserName");
        UiBuilder.Text(glass, "•••", TypeSizes.Body, Soft, size: (90, 60), position: (-20, -64), anchor: AnchorPreset.TopRight, name: "More");

        var photoTexture = new RenderTexture(PhotoSize, PhotoSize, depthBits: 24) { name = "LevelClearPhoto" };
        var photo = UiBuilder.RawImage(glass, "Photo", photoTexture, size: (556, 556), position: (0, -130), anchor: AnchorPreset.TopCenter);
        var frame = UiBuilder.Image(photo, "GameOverFrame", color: Color.white, stretch: true);
        frame.sceneObject.SetActive(false);
        // the frame's sparkles have an object of their own: they are hidden with the frame
        var sparkleHolder = UiBuilder.Rect(photo, "AwesomeFrameParticle", stretch: true);
        var awesome = sparkleHolder.sceneObject.AddComponent<UiParticles>();
        awesome.sprite = LevelClearPictures.Sparkle;
        awesome.startColor = Color.white;
        awesome.colorVariation = Color.FromHex("#FFE27A");
        awesome.rate = 10f; awesome.burst = 6; awesome.size = 56f; awesome.lifetime = 1.1f;
        awesome.velocity = new Vector2(0f, 30f); awesome.spread = 180f; awesome.endScale = 0.4f;
        sparkleHolder.sceneObject.SetActive(false);

        var likeRow = UiBuilder.Rect(glass, "LikeRow", (520, 90), (0, -720), AnchorPreset.TopCenter);
        var heart = UiBuilder.Image(likeRow, "HeartAnimImage", LevelClearPictures.Heart, size: (84, 84), position: (42, 0), anchor: AnchorPreset.MiddleLeft);
        heart.preserveAspect = true;
        var likes = UiBuilder.Text(likeRow, "0 likes", 52, Ink, TextAnchor.MiddleLeft, bold: true, size: (400, 90), position: (120, 0),
            anchor: AnchorPreset.MiddleLeft, name: "LikeText");
        var hearts = UiBuilder.Rect(likeRow, "LikeParticle", (90, 40), (42, 20), AnchorPreset.MiddleLeft).sceneObject.AddComponent<UiParticles>();
        hearts.sprite = LevelClearPictures.Heart;
        hearts.startColor = Color.white;
        hearts.colorVariation = Color.FromHex("#FFC2D4");
        hearts.rate = 9f; hearts.burst = 3; hearts.size = 54f; hearts.lifetime = 1.5f;
        hearts.velocity = new Vector2(0f, 300f); hearts.spread = 28f; hearts.endScale = 1.5f;

        // the post's caption, under the likes
        UiBuilder.Text(glass, "New look, fresh gloss <color=#C92A62><b>#glossworks</b></color>", TypeSizes.Body, Soft, TextAnchor.UpperLeft,
            size: (500, 110), position: (30, -790), anchor: AnchorPreset.TopLeft, name: "Caption").rectTransform.pivot = new Vector2(0f, 1f);

        var camObj = w.CreateObject("PhotoCamera");
        camObj.transform.position = new Vector3(0f, 0.25f, -9f);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = Glossworks.Game.GameFlow.GameManager.PhotoCameraSize;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 40f;
        cam.backgroundColor = Color.FromHex("#FCE7EE");
        cam.targetTexture = photoTexture;
        // the face only: the level-end effects and the tool in the hand are on layers of their own
        cam.cullingMask = ~((1 << EffectsLayer) | (1 << Glossworks.Content.Templates.ToolModels.ToolLayer));
        var photoCamera = camObj.AddComponent<PhotoCamera>();

        screen.PhoneUI = phone.transform;
        screen.PhotoCamera = photoCamera;
        screen.GameOverFrame = frame;
        screen.AwesomeFrameParticle = awesome;
        screen.LikeText = likes;
        screen.LikeParticle = hearts;
        screen.HeartAnimImage = heart;
    }

    // ---------------- the bottom area ----------------

    private static void BuildBottom(RectTransform panel, GamePlayUI screen)
    {
        var bottom = UiBuilder.Rect(panel, "BottomBase", (1080, 640), (OffScreen.X, OffScreen.Y), AnchorPreset.BottomCenter);

        var box = UiBuilder.Rect(bottom, "MysteryBoxBase", (900, 170), (0, -40), AnchorPreset.TopCenter);
        var gift = UiBuilder.Image(box, "Gift", LevelClearPictures.Gift, size: (170, 170), position: (0, 0), anchor: AnchorPreset.MiddleLeft);
        gift.preserveAspect = true;
        UiBuilder.Text(box, "MYSTERY BOX", TypeSizes.Label, Purple, TextAnchor.MiddleLeft, bold: true, size: (600, 60), position: (200, 40),
            anchor: AnchorPreset.MiddleLeft, name: "MysteryLabel");
        var bar = UiBuilder.ProgressBar(box, 0f, 100f, 0f, size: (680, 62), position: (200, -30), anchor: AnchorPreset.MiddleLeft,
            name: "MysteryBoxFillProgressBar", fillColor: Purple);
        var percent = UiBuilder.Text(bar, "0%", 44, Color.white, bold: true, name: "MysteryBoxFillProgressText");
        percent.outlineColor = new Color(0.35f, 0.2f, 0.6f, 0.8f);

        var offers = UiBuilder.Rect(bottom, "Offers", (1080, 190), (0, 250), AnchorPreset.BottomCenter);
        var double2x = OfferButton(offers, "2X FILL", screen.On2xMysteryProgressButtonClick, Purple, "mystery2xButton");
        var tripleHolder = UiBuilder.Rect(offers, "TripleFillOffer", (700, 190));
        var triple3x = OfferButton(tripleHolder, "3X FILL", screen.On3xMysteryProgressButtonClick, Orange, "mystery3xButton");
        var ribbon = UiBuilder.Panel(tripleHolder, "Ribbon", Gold, 24, size: (200, 56), position: (230, 70), shadow: false);
        UiBuilder.Text(ribbon, "FULL!", 34, Color.FromHex("#6B3F00"), bold: true);
        var frameOffer = OfferButton(offers, "AWESOME FRAME", screen.OnAwsomeFrameBtnClick, Pink, "AwsomeFrameButton");
        var cont = UiBuilder.Button(offers, "CONTINUE", screen.OnNextLevelClick, size: (620, 170), color: Pink, name: "ContinueButton", fontSize: 66);
        // dark letters: white ones fade into the gold
        var chest = UiBuilder.Button(offers, "OPEN CHESTS", screen.OnChestRoomButtonClick, size: (620, 170), color: Gold, name: "ChestRoomButton", fontSize: 62,
            textColor: Color.FromHex("#6B3F00"));
        var noThanks = UiBuilder.Button(bottom, "No, thanks", screen.OnNoThanksOnMysteryFillClick, size: (460, 100), position: (0, 110),
            anchor: AnchorPreset.BottomCenter, color: Color.clear, name: "NextLevelButton", fontSize: 48, textColor: new Color(0.45f, 0.35f, 0.45f));
        PlainButton(noThanks);

        var leaderboard = UiBuilder.Button(bottom, "", screen.OnLeaderBoardClick, size: (CornerButtonSize, CornerButtonSize),
            position: (CornerButtonInset.X, CornerButtonInset.Y), anchor: AnchorPreset.BottomLeft, color: Color.FromHex("#FFFFFF"),
            name: "LeaderboardBtn", cornerRadius: CornerButtonSize / 2);
        UiBuilder.Image(leaderboard, "Trophy", LevelClearPictures.Trophy, size: (84, 84)).preserveAspect = true;

        // the chest-room button stays: with three keys it is the way on, otherwise the fill hides it
        foreach (var o in new SceneObject[] { double2x.sceneObject, tripleHolder.sceneObject, frameOffer.sceneObject, cont.sceneObject,
                     noThanks.sceneObject, leaderboard.sceneObject })
            o.SetActive(false);

        screen.BottomBase = bottom;
        screen.MysteryBoxBase = box.sceneObject;
        screen.MysteryBoxFillProgressBar = bar;
        screen.MysteryBoxFillProgressText = percent;
        // the video offers pulse once they have grown in; the leaderboard button's glow is switched on when it shows
        GlowButtons.Add(double2x);
        GlowButtons.Add(triple3x);
        GlowButtons.Add(frameOffer);
        GlowButtons.Add(leaderboard, enabled: false);
        screen.mystery2xButton = double2x;
        screen.mystery3xButton = triple3x;
        screen.AwsomeFrameButton = frameOffer.sceneObject;
        screen.ContinueButton = cont;
        screen.ChestRoomButton = chest;
        screen.NextLevelButton = noThanks;
        screen.LeaderboardBtn = leaderboard;
    }

    /// <summary>A big button with the video badge at its left: the reward needs a video.</summary>
    private static Button OfferButton(Component parent, string label, Action onClick, Color color, string name)
    {
        var b = UiBuilder.Button(parent, label, onClick, size: (700, 170), color: color, name: name, fontSize: 62);
        var badge = UiBuilder.Image(b, "Video", LevelClearPictures.Video, Color.white, size: (96, 96), position: (50, 0), anchor: AnchorPreset.MiddleLeft);
        badge.preserveAspect = true;
        var text = b.sceneObject.transform.Find("Label")?.sceneObject.GetComponent<RectTransform>();
        text?.Stretch(160, 8, 30, 8);
        return b;
    }

    /// <summary>A text-only button (no card, no shadow).</summary>
    private static void PlainButton(Button b)
    {
        if (b.targetGraphic is Image img)
        {
            img.gradientTop = null;
            img.gradientBottom = null;
            img.shadowColor = Color.clear;
            img.color = Color.clear;
        }
    }

    // ---------------- the exotic reward ----------------

    private static void BuildExotic(RectTransform panel, GamePlayUI screen)
    {
        var area = UiBuilder.Rect(panel, "ExoticLevelBottomBase", (1080, 640), (OffScreen.X, OffScreen.Y), AnchorPreset.BottomCenter);
        // the card stands above the claim button with a gap, as the mystery box does above its offers
        var card = UiBuilder.Panel(area, "Card", Color.white, 60, size: (860, 200), position: (0, -10), anchor: AnchorPreset.TopCenter);
        UiBuilder.Text(card, "EXOTIC REWARD", TypeSizes.Body, Purple, bold: true, size: (800, 64), position: (0, -16), anchor: AnchorPreset.TopCenter, name: "ExoticTitle");
        // the diamonds won on the count pill, as the HUD shows them
        var row = UiBuilder.Panel(card, "Amount", CountPill, 50, size: (420, 100), position: (0, -40), shadow: false);
        var diamond = UiBuilder.Image(row, "Diamond", GamePictures.Diamond, size: (80, 80), position: (70, 0), anchor: AnchorPreset.MiddleLeft);
        diamond.preserveAspect = true;
        var amount = DiamondCount(row, "0", TypeSizes.Heading, box: (260, 100), position: (138, 0), anchor: AnchorPreset.MiddleLeft,
            alignment: TextAnchor.MiddleLeft, name: "ExoticRewardTxt");
        amount.rectTransform.pivot = new Vector2(0f, 0.5f);
        var twice = OfferButton(area, "CLAIM 2X", screen.OnExoticLevelReward2xClick, Green, "ExoticLevel2xRewardBtn");
        // anchored to the bottom but pivoted in its middle, so that the pulse grows it evenly and not up into the card
        twice.rectTransform.SetAnchors(AnchorPreset.BottomCenter, setPivot: false);
        twice.rectTransform.anchoredPosition = new Vector2(0, 325);
        var no = UiBuilder.Button(area, "No, thanks", screen.OnExoticLevelRewardNoThanks, size: (460, 100), position: (0, 110),
            anchor: AnchorPreset.BottomCenter, color: Color.clear, name: "ExoticLevelnoThanksBtn", fontSize: 48, textColor: new Color(0.45f, 0.35f, 0.45f));
        PlainButton(no);
        twice.sceneObject.SetActive(false);

        screen.ExoticLevelBottomBase = area;
        screen.ExoticRewardTxt = amount;
        GlowButtons.Add(twice, enabled: false);
        screen.ExoticLevel2xRewardBtn = twice;
        screen.ExoticLevelnoThanksBtn = no;
    }

    // ---------------- celebration ----------------

    private static readonly Color[][] ConfettiColours =
    {
        new[] { Color.FromHex("#FF5C8D"), Color.FromHex("#FFD23F"), Color.FromHex("#FFFFFF") },
        new[] { Color.FromHex("#8C6BFF"), Color.FromHex("#3EC8FF"), Color.FromHex("#FF9EC4") },
        new[] { Color.FromHex("#22C1A4"), Color.FromHex("#FFB627"), Color.FromHex("#FF5C8D") },
    };

    private static void BuildCelebration(World w, GamePlayUI screen)
    {
        var cam = w.FindWithTag("MainCamera");
        var parent = cam?.transform;
        // confetti shoots up from both bottom corners of the view, alternately; every second one plays
        var effects = new ParticleSystem[6];
        for (int i = 0; i < effects.Length; i++)
        {
            var o = w.CreateObject("Confetti" + i, parent);
            o.layer = EffectsLayer;
            float side = (i / 2) % 2 == 0 ? -1f : 1f;
            o.transform.localPosition = new Vector3(side * 0.75f, -1.25f, 4f);
            o.transform.localRotation = Mathx.LookRotation(Vector3.Normalize(new Vector3(-side * 0.35f, 1f, 0.15f)), -Vector3.UnitZ);
            effects[i] = (ParticleSystem)o.AddComponent(new ParticleSystem
            {
                playOnAwake = false, loop = false, duration = 2f, rateOverTime = 0f,
                bursts = new List<ParticleBurst> { new(0f, 70), new(0.15f, 40) },
                shape = ParticleShape.Cone, coneAngle = 22f, radius = 0.05f,
                startSpeed = 3.6f, startSpeedMax = 5.6f, startLifetime = 1.6f, startLifetimeMax = 2.4f,
                startSize = 0.036f, startSizeMax = 0.065f, startColors = ConfettiColours[(i / 2) % ConfettiColours.Length],
                startRotationMax = 360f, angularVelocityMax = 360f, gravityModifier = 0.55f, drag = 1.2f,
                // paper strips, dots, triangles, stars, hearts and squares that flutter as they fall
                texture = ParticlePictures.Confetti, textureCells = ParticlePictures.ConfettiCells, tumbleSpeedMax = 720f,
                colorOverLifetime = ParticleGradient.FadeOut(),
            });
        }
        var sparkleObj = w.CreateObject("LevelCompleteLipSparcle");
        sparkleObj.layer = EffectsLayer;
        var sparkle = (ParticleSystem)sparkleObj.AddComponent(new ParticleSystem
        {
            playOnAwake = false, loop = false, duration = 1.2f, rateOverTime = 30f, bursts = new List<ParticleBurst> { new(0f, 30) },
            shape = ParticleShape.Sphere, radius = 0.45f, startSpeed = 0.2f, startSpeedMax = 0.7f, startLifetime = 0.6f, startLifetimeMax = 1.1f,
            startSize = 0.05f, startSizeMax = 0.11f, startColors = new[] { Color.white, Color.FromHex("#FFE27A"), Color.FromHex("#FFC2D4") },
            gravityModifier = -0.1f, additive = true, colorOverLifetime = ParticleGradient.FadeOut(),
        });
        screen.CompleteParticles = effects;
        screen.LevelCompleteLipSparcle = sparkle;
    }
}
