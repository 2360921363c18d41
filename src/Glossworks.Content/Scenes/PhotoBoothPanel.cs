using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.Gallery;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.LevelClear;
using static Glossworks.Content.Scenes.UiColors;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The photo booth of "GameScene": a panel over the level-clear screen with the live view of the head
/// through the photo camera (a white card with a viewfinder, the frame overlay and the drag hint), the
/// roll slider (a ruler that slides under a fixed marker), the shutter and no-thanks buttons of the
/// camera view and the retake and save buttons of the save view; and the level-clear panel's round
/// button that opens it.
/// </summary>
public static class PhotoBoothPanel
{
    /// <summary>Size of the live-view texture (the gallery photo is 512 × 512).</summary>
    public const int LiveViewSize = 512;
    /// <summary>Layout of tall screens; short ones get the booth's compact values.</summary>
    public const float TopPadding = 96f, ViewScale = 1f, Spacing = 26f;
    public const float ViewSize = 900f, LiveSize = 820f;
    /// <summary>The ruler is twice as wide as its window: the whole travel is one window width.</summary>
    public const float RulerWindow = 820f, RulerWidth = 1640f;
    /// <summary>What the photo camera looks at and orbits: the middle of the face, and how far it stays from it.</summary>
    public static readonly Vector3 HeadTarget = new(0f, 0.25f, 0f);
    public const float CameraDistance = 5f;

    private static readonly Color Backdrop1 = Color.FromHex("#FFE4EF"), Backdrop2 = Color.FromHex("#E8DEFF");

    public static void Build(World w, GamePlayUI screen)
    {
        var camera = screen.PhotoCamera ?? throw new InvalidOperationException("The gameplay screen has no photo camera for the booth.");
        var canvas = screen.GetComponent<RectTransform>()!;
        var lib = ContentLibrary.Shared;
        AimCamera(w, camera);

        var root = UiBuilder.Rect(canvas, "PhotoBooth", stretch: true);
        root.sceneObject.SetActive(false);
        // under the screen flash, over everything else of the screen
        if (screen.ScreenFlash != null) root.transform.SetSiblingIndex(screen.ScreenFlash.transform.GetSiblingIndex());

        var bg = UiBuilder.Image(root, "Backdrop", color: Color.white, raycastTarget: true, stretch: true);
        bg.gradientTop = Backdrop1;
        bg.gradientBottom = Backdrop2;
        UiBuilder.Circle(root, "Glow", 1250, Color.white.WithAlpha(0.5f), position: (0, 260));

        var column = UiBuilder.Rect(root, "Layout", stretch: true);
        var layout = UiBuilder.VerticalLayout(column, spacing: Spacing, padding: new RectOffset(0, 0, TopPadding, 0), childAlignment: TextAnchor.UpperCenter);

        var title = UiBuilder.Text(column, "PHOTO BOOTH", 92, Pink, bold: true, size: (1000, 140), name: "Title");
        title.outlineColor = Color.white;

        var booth = new PhotoBooth { PhotoCamera = camera, layoutGrp = layout };
        var view = BuildView(column, booth);
        var rollRow = UiBuilder.Rect(column, "RollRow", (1000, 200));
        BuildRoll(rollRow, booth, camera);
        var buttons = UiBuilder.Rect(column, "ButtonRow", (1000, 340));
        BuildButtons(buttons, booth, lib);

        booth.CameraViewPart = view.transform;
        view.transform.localScale = new Vector3(ViewScale);
        // added while the panel is hidden: the booth wakes when the level-clear button first opens it
        root.sceneObject.AddComponent(booth);
        screen.PhotoBoothObj = root.sceneObject;
        screen.PhotoBoothBtn = OpenButton(screen, lib);
    }

    /// <summary>The camera orbits the middle of the face and looks at it; at rest it faces the head straight on.</summary>
    private static void AimCamera(World w, PhotoCamera camera)
    {
        var target = w.CreateObject("PhotoCameraTarget");
        target.transform.position = HeadTarget;
        camera.lookAt = target;
        camera.orbitCentre = HeadTarget;
        camera.orbitDistance = CameraDistance;
        var t = camera.transform;
        t.position = HeadTarget - new Vector3(0f, 0f, CameraDistance);
        t.LookAt(HeadTarget, Vector3.UnitY);
    }

    private static Sprite Icon(ContentLibrary lib, string name) => new(lib.Icon(name), "Icons/" + name);

    // ---------------- live view ----------------

    private static RectTransform BuildView(RectTransform column, PhotoBooth booth)
    {
        var part = UiBuilder.Rect(column, "CameraViewPart", (ViewSize, ViewSize));
        var card = UiBuilder.Panel(part, "Card", Color.white, 64);
        card.shadowColor = new Color(0.35f, 0.08f, 0.25f, 0.3f);
        card.shadowOffset = new Vector2(0, -16);
        card.shadowSoftness = 36;

        var texture = new RenderTexture(LiveViewSize, LiveViewSize, depthBits: 24) { name = "PhotoBoothLiveView" };
        var live = UiBuilder.RawImage(part, "LiveView", texture, size: (LiveSize, LiveSize));
        live.cornerRadius = 34;

        var frame = UiBuilder.Image(live, "FrameImage", color: Color.white.WithAlpha(0f), stretch: true);
        frame.sceneObject.SetActive(false);
        var sparkles = UiBuilder.Rect(live, "AwesomeFrameParticle", stretch: true).sceneObject.AddComponent<UiParticles>();
        sparkles.sprite = LevelClearPictures.Sparkle;
        sparkles.startColor = Color.white;
        sparkles.colorVariation = Color.FromHex("#FFE27A");
        sparkles.rate = 10f; sparkles.burst = 6; sparkles.size = 64f; sparkles.lifetime = 1.1f;
        sparkles.velocity = new Vector2(0f, 30f); sparkles.spread = 180f; sparkles.endScale = 0.4f;
        sparkles.sceneObject.SetActive(false);

        var finder = Viewfinder(live);
        var badge = UiBuilder.Panel(live, "LiveBadge", new Color(0.15f, 0.08f, 0.14f, 0.8f), 28, size: (170, 56), position: (0, -44),
            anchor: AnchorPreset.TopCenter, shadow: false);
        UiBuilder.Circle(badge, "Dot", 22, Color.FromHex("#FF3B5C"), position: (28, 0), anchor: AnchorPreset.MiddleLeft);
        UiBuilder.Text(badge, "LIVE", 34, Color.white, TextAnchor.MiddleLeft, bold: true, size: (100, 56), position: (62, 0), anchor: AnchorPreset.MiddleLeft);

        // the drag area: a touch that begins here turns the camera
        UiBuilder.Image(live, PhotoCamera.CameraWindowName, color: Color.clear, raycastTarget: true, stretch: true);
        var hint = SwipeHint(live);

        booth.CameraRenderTexture = texture;
        booth.FrameImage = frame;
        booth.AwesomeFrameParticleSystem = sparkles;
        booth.SwipeTutorial = hint;
        booth.CameraViewObjects.Add(finder);
        booth.CameraViewObjects.Add(badge.sceneObject);
        return part;
    }

    /// <summary>Four white corner brackets inside the live view.</summary>
    private static SceneObject Viewfinder(Component live)
    {
        var finder = UiBuilder.Rect(live, "Viewfinder", stretch: true);
        const float inset = 36, length = 96, thick = 10;
        var white = Color.white.WithAlpha(0.92f);
        foreach (var (anchor, sx, sy) in new[] { (AnchorPreset.TopLeft, 1, -1), (AnchorPreset.TopRight, -1, -1), (AnchorPreset.BottomLeft, 1, 1), (AnchorPreset.BottomRight, -1, 1) })
        {
            // the corner's own pivot is the view's corner: both arms start at the same inset point and form an L
            var h = UiBuilder.Image(finder, "Across", color: white, size: (length, thick), anchor: anchor, cornerRadius: thick / 2,
                position: (sx * inset, sy * inset));
            var v = UiBuilder.Image(finder, "Down", color: white, size: (thick, length), anchor: anchor, cornerRadius: thick / 2,
                position: (sx * inset, sy * inset));
            h.shadowColor = v.shadowColor = new Color(0, 0, 0, 0.18f);
            h.shadowOffset = v.shadowOffset = new Vector2(0, -2);
            h.shadowSoftness = v.shadowSoftness = 6;
        }
        return finder.sceneObject;
    }

    /// <summary>A finger swinging side to side over the view, with its caption.</summary>
    private static SceneObject SwipeHint(Component live)
    {
        var hint = UiBuilder.Rect(live, "SwipeTutorial", (700, 360), (0, -40));
        var finger = UiBuilder.Image(hint, "Finger", GamePictures.Finger, size: (170, 170), position: (-170, 60));
        finger.preserveAspect = true;
        var pill = UiBuilder.Panel(hint, "Caption", new Color(0.15f, 0.08f, 0.14f, 0.6f), 40, size: (560, 84), position: (0, -110), shadow: false);
        UiBuilder.Text(pill, "DRAG TO TURN", 48, Color.white, bold: true);
        Tweens.Sequence().SetLink(hint.sceneObject)
            .Append(finger.transform.TweenLocalMoveX(170f, 0.8f).SetEase(Ease.InOutSine))
            .Append(finger.transform.TweenLocalMoveX(-170f, 0.8f).SetEase(Ease.InOutSine))
            .SetLoops(-1);
        hint.sceneObject.SetActive(false);
        return hint.sceneObject;
    }

    // ---------------- roll slider ----------------

    private static void BuildRoll(RectTransform row, PhotoBooth booth, PhotoCamera camera)
    {
        var holder = UiBuilder.Rect(row, "RollSlider", stretch: true);
        UiBuilder.Text(holder, "TILT", 40, Soft, bold: true, size: (400, 56), position: (0, 8), anchor: AnchorPreset.TopCenter, name: "Caption");

        var track = UiBuilder.Panel(holder, "Track", Color.white, 55, size: (RulerWindow + 60, 110), position: (0, -30), shadow: true);
        var scroll = UiBuilder.ScrollView(track, "ZRotateSlider", size: (RulerWindow, 110), horizontal: true, vertical: false, list: false);
        scroll.movementType = MovementType.Clamped;
        scroll.decelerationRate = 0.05f;
        var content = scroll.content!;
        content.SetAnchors(AnchorPreset.Center);
        content.SetSize(new Vector2(RulerWidth, 110));
        content.anchoredPosition = Vector2.Zero;
        Ruler(content);

        // the fixed marker over the middle of the window
        UiBuilder.Image(track, "Marker", color: Pink, size: (12, 96), cornerRadius: 6);
        UiBuilder.Circle(track, "MarkerCap", 30, Pink, position: (0, 58));
        foreach (var side in new[] { -1f, 1f })
        {
            var fade = UiBuilder.Image(track, side < 0 ? "FadeLeft" : "FadeRight", color: Color.white, size: (90, 110),
                position: (side * (RulerWindow / 2 - 45), 0));
            fade.gradientTop = fade.gradientBottom = null;
            fade.color = Color.white.WithAlpha(0.55f);
            fade.cornerRadius = 40;
        }

        var saved = UiBuilder.Text(row, "LOVE IT? SAVE IT!", 60, Purple, bold: true, size: (1000, 120), position: (0, -10), name: "SaveCaption");
        saved.outlineColor = Color.white;
        saved.sceneObject.SetActive(false);

        scroll.onValueChanged.AddListener(camera.OnCameraZScrollerUpdate);
        camera.scroller = scroll.sceneObject;
        booth.ZRotateSlider = scroll;
        booth.CameraViewObjects.Add(holder.sceneObject);
        booth.SaveViewObjects.Add(saved.sceneObject);
    }

    /// <summary>Ticks along the ruler, a tall one every fifth and at the middle.</summary>
    private static void Ruler(RectTransform content)
    {
        const int ticks = 40;
        float step = RulerWidth / ticks;
        for (int i = 0; i <= ticks; i++)
        {
            bool major = i % 5 == 0;
            float x = -RulerWidth / 2 + i * step;
            var c = i == ticks / 2 ? Purple : major ? Ink.WithAlpha(0.55f) : Ink.WithAlpha(0.25f);
            UiBuilder.Image(content, "Tick" + i, color: c, size: (major ? 8 : 5, major ? 56 : 30), position: (x, 0), cornerRadius: 3);
        }
    }

    // ---------------- buttons ----------------

    private static void BuildButtons(RectTransform row, PhotoBooth booth, ContentLibrary lib)
    {
        var shutter = UiBuilder.Button(row, "", booth.OnShutterClick, size: (230, 230), position: (0, -10), anchor: AnchorPreset.TopCenter,
            color: Color.white, name: "ShutterButton", cornerRadius: 115);
        var inner = UiBuilder.Circle(shutter, "Inner", 180, Pink);
        inner.gradientTop = PinkLight;
        inner.gradientBottom = Pink;
        UiBuilder.Image(inner, "Icon", Icon(lib, "Camera"), size: (110, 110)).preserveAspect = true;

        var noThanks = UiBuilder.Button(row, "No, thanks", booth.OnNothanksClick, size: (460, 90), position: (0, 0), anchor: AnchorPreset.BottomCenter,
            color: Color.clear, name: "NoThanksButton", fontSize: 46, textColor: Soft);
        Plain(noThanks);

        var retake = UiBuilder.Button(row, "RETAKE", booth.RetakeBtnClick, size: (420, 160), position: (-230, -40), anchor: AnchorPreset.TopCenter,
            color: Color.white, name: "RetakeButton", fontSize: 56, textColor: Purple);
        IconLeft(retake, Icon(lib, "Back"));
        var save = UiBuilder.Button(row, "SAVE", booth.OnSaveAndExitClick, size: (420, 160), position: (230, -40), anchor: AnchorPreset.TopCenter,
            color: Pink, name: "SaveButton", fontSize: 60);
        IconLeft(save, Icon(lib, "Check"));
        retake.sceneObject.SetActive(false);
        save.sceneObject.SetActive(false);

        booth.CameraViewObjects.Add(shutter.sceneObject);
        booth.CameraViewObjects.Add(noThanks.sceneObject);
        booth.SaveViewObjects.Add(retake.sceneObject);
        booth.SaveViewObjects.Add(save.sceneObject);
    }

    private static void IconLeft(Button b, Sprite icon)
    {
        UiBuilder.Image(b, "Icon", icon, size: (84, 84), position: (56, 0), anchor: AnchorPreset.MiddleLeft).preserveAspect = true;
        b.sceneObject.transform.Find("Label")?.sceneObject.GetComponent<RectTransform>()?.Stretch(110, 8, 24, 8);
    }

    /// <summary>A text-only button.</summary>
    private static void Plain(Button b)
    {
        if (b.targetGraphic is not Image img) return;
        img.gradientTop = img.gradientBottom = null;
        img.shadowColor = Color.clear;
        img.color = Color.clear;
    }

    /// <summary>
    /// The level-clear panel's booth button in the bottom-right corner, the mirror of the leaderboard
    /// button, with its caption under it (the level-clear screen slides it in from the right).
    /// </summary>
    private static Button OpenButton(GamePlayUI screen, ContentLibrary lib)
    {
        float size = LevelClearScreen.CornerButtonSize;
        var inset = LevelClearScreen.CornerButtonInset;
        var b = UiBuilder.Button(screen.GameCompleteUI!, "", screen.OnPhotoBoothClick, size: (size, size), position: (-inset.X, inset.Y),
            anchor: AnchorPreset.BottomRight, color: Color.white, name: "PhotoBoothBtn", cornerRadius: size / 2);
        UiBuilder.Image(b, "Icon", Icon(lib, "Camera"), color: Color.white, size: (84, 84), position: (0, 4)).preserveAspect = true;
        // the caption ends under the button's right edge, so that it stays on the screen
        var label = HomeLayout.Caption(b, "PHOTO BOOTH", 0f);
        label.alignment = TextAnchor.MiddleRight;
        label.rectTransform.SetAnchors(AnchorPreset.BottomRight);
        label.rectTransform.pivot = new Vector2(1f, 1f);
        label.rectTransform.anchoredPosition = new Vector2(8f, -8f);
        b.sceneObject.SetActive(false);
        return b;
    }
}
