/*
 * Builds the gallery's popups in code and wires them into a running game scene. Install registers
 * the frame sprites, gets the world's one set of templates, gives them to the HUD if there is one,
 * and adds the missing gallery buttons, so the HUD and gameplay screen must exist before it runs.
 * Each popup builder creates its controller first, binds buttons to it, fills its references and
 * only then attaches it to the canvas. For viewing by hand, the registered scenes add a
 * GalleryOpener, which drives the same HUD calls after short delays; Twinkle animates the stars
 * around the previewed photo.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.Gallery.Screens;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using static Glossworks.Content.Scenes.UiColors;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The gallery's screens as templates the HUD opens on demand: the gallery grid with its cell, the
/// photo preview and the exotic-level offer; and the home panel's gallery button. The templates are
/// built once per world and handed to the HUD at every load of the game scene.
/// </summary>
public static class GalleryPopups
{
    private static readonly Color Soft = Color.FromHex("#FFF4F8");
    /// <summary>
    /// Drawn on the first read of Value and then shared by the preview templates of all worlds.
    /// Pictures reads the same Lazy, so running its action ahead of time spares the first Preview
    /// call the drawing work.
    /// </summary>
    private static readonly Lazy<Sprite> s_smiley = new(SmileyPicture);

    /// <summary>The popups' own pictures (made once per process).</summary>
    internal static IEnumerable<Action> Pictures => [() => _ = s_smiley.Value];

    public const int Columns = 3;
    /// <summary>
    /// The widths add up: 3 cells of 316 and 2 gaps of 26 make 1000, the grid's side padding adds
    /// 40 and the scroller's side margins another 40, which gives 1080. Changing the column count,
    /// cell size or spacing changes that sum, so check it against the canvas width.
    /// </summary>
    public const float CellSize = 316f;
    public const float CellSpacing = 26f;

    /// <summary>The templates of one world.</summary>
    public sealed class Templates
    {
        /// <summary>
        /// All three are required, so a Templates object cannot be created with one of the popups
        /// left out; TemplatesOf fills them together.
        /// </summary>
        public required SceneObject gallery;
        public required SceneObject preview;
        public required SceneObject exotic;
    }

    /// <summary>Hands the gallery templates to the running HUD and adds the home gallery button to the gameplay screen.</summary>
    public static void Install(World w, ContentLibrary? library = null)
    {
        var lib = library ?? ContentLibrary.Shared;
        // Runs on every call, even when the templates already exist, because frame sprites are
        // registered for a scene while the templates stay with the world.
        RegisterFrames(w, lib);
        var t = TemplatesOf(w, lib);
        var hud = w.GetSingleton<HUD>();
        if (hud != null)
        {
            // Assigned again on each call, so a HUD made by a later scene load gets the same
            // cached templates. Without a HUD this step is skipped, but the buttons below are
            // still tried.
            hud.GalleryScreen = t.gallery;
            hud.GalleryImagePreviewTemplate = t.preview;
            hud.ExoticLevelUnlockPopupTemplate = t.exotic;
        }
        var screen = w.FindObjectOfType<GamePlayUI>();
        // The null check on the button field makes a repeated Install harmless: a screen that
        // already has its button does not get a second one on top. A screen without the parent
        // panel is passed over.
        if (screen != null && screen.GalleryBtnHome == null && screen.HomeUI != null) screen.GalleryBtnHome = HomeButton(screen, lib);
        if (screen != null && screen.GalleryBtn == null && screen.GameCompleteUI != null) screen.GalleryBtn = LevelClearButton(screen, lib);
    }

    /// <summary>
    /// The first call in a world builds all three templates and stores them as a singleton under
    /// the Templates type; later calls return that same object. The library argument therefore
    /// counts only on the first call, and passing another one afterwards changes nothing.
    /// </summary>
    public static Templates TemplatesOf(World w, ContentLibrary? library = null)
    {
        var existing = w.GetSingleton<Templates>();
        if (existing != null) return existing;
        var lib = library ?? ContentLibrary.Shared;
        var t = new Templates { gallery = GalleryScreen(w, lib), preview = Preview(w, lib), exotic = ExoticPopup(w, lib) };
        w.SetSingleton(t);
        return t;
    }

    /// <summary>Photo frames as sprites by their asset path ("Frames/" + id), unless already there; held by the scenes that show them.</summary>
    public static void RegisterFrames(World w, ContentLibrary lib)
    {
        foreach (var id in lib.FrameLooks.Keys)
        {
            var path = "Frames/" + id;
            // A path that is already known is left as it is, so repeated installs neither replace
            // a frame nor register it twice.
            if (w.Assets.Exists(path)) continue;
            var frameId = id;
            // The factory holds its own frame id, so whenever it is called it makes the picture
            // for this path. The path also becomes the sprite's name.
            w.Assets.RegisterForScene(path, _ => new Sprite(lib.Frame(frameId), path));
        }
    }

    public const string GallerySceneName = "GalleryScene";
    public const string GalleryPreviewSceneName = "GalleryPreviewScene";
    public const string GalleryExoticSceneName = "GalleryExoticScene";
    public const string GalleryReplaySceneName = "GalleryReplayScene";
    public const string GallerySaveSceneName = "GallerySaveScene";

    /// <summary>
    /// Scenes for looking at the gallery by hand (<c>--scene</c>): the game scene with the gallery
    /// opened over its home screen; the same with the preview of the newest finished entry; the same
    /// with the offer of the first locked exotic entry; the preview with its replay playing, or being saved.
    /// </summary>
    public static void RegisterScenes(World world, GameSceneSettings settings)
    {
        void Register(string name, GalleryOpener opener) => world.Scenes.Register(name, w =>
        {
            GameScene.Build(w, settings);
            // The opener passed to Register only carries flags and is never attached itself. Every
            // build of the scene makes a fresh component from it, so one registration can serve
            // several loads. A flag added to GalleryOpener must be copied here too, or the scene
            // will ignore it.
            w.CreateObject("GalleryOpener").AddComponent(new GalleryOpener { openPreview = opener.openPreview, openExotic = opener.openExotic, playReplay = opener.playReplay, pressSave = opener.pressSave });
        });
        Register(GallerySceneName, new GalleryOpener());
        Register(GalleryPreviewSceneName, new GalleryOpener { openPreview = true });
        Register(GalleryExoticSceneName, new GalleryOpener { openExotic = true });
        // Replay needs openPreview as well, since GalleryOpener presses the button only on a
        // preview it has opened itself. The save scene below follows the same rule.
        Register(GalleryReplaySceneName, new GalleryOpener { openPreview = true, playReplay = true });
        Register(GallerySaveSceneName, new GalleryOpener { openPreview = true, pressSave = true });
    }

    /// <summary>
    /// Makes a new Sprite object on each call, named by its icon path; nothing is cached here.
    /// </summary>
    private static Sprite Icon(ContentLibrary lib, string name) => new(lib.Icon(name), "Icons/" + name);

    // ---------------- home ----------------

    private static Button HomeButton(GamePlayUI screen, ContentLibrary lib)
    {
        // the bottom round button of the left column, under the two store buttons
        return HomeLayout.RoundButton(screen.HomeUI!, "GalleryBtnHome", Icon(lib, "Gallery"), screen.OnGalleryBtnClick, "GALLERY",
            HomeLayout.Slot.Gallery, iconColor: Pink);
    }

    /// <summary>The level-clear panel's gallery button, left of the phone (the level-clear screen slides it in).</summary>
    private static Button LevelClearButton(GamePlayUI screen, ContentLibrary lib)
    {
        // A corner radius of 80 on a 160 by 160 button gives a full circle. The label is left
        // empty because the icon and the caption are added as separate children.
        var b = UiBuilder.Button(screen.GameCompleteUI!, "", screen.OnGalleryBtnClick, size: (160, 160), position: (55, 170),
            anchor: AnchorPreset.MiddleLeft, color: Color.white, name: "GalleryBtn", cornerRadius: 80);
        var icon = UiBuilder.Image(b, "Icon", Icon(lib, "Gallery"), color: Pink, size: (96, 96), position: (0, 6));
        icon.preserveAspect = true;
        // The caption hangs below the disc: the disc ends 80 under its centre, and the 50 high
        // text, centred at -110, reaches from -85 to -135.
        var label = UiBuilder.Text(b, "GALLERY", 34, Ink, bold: true, size: (220, 50), position: (0, -110), name: "Caption");
        label.outlineColor = Color.white;
        // Built inactive, so the button stays out of sight until other code switches it on.
        b.sceneObject.SetActive(false);
        return b;
    }

    // ---------------- the gallery grid ----------------

    private static SceneObject GalleryScreen(World w, ContentLibrary lib)
    {
        var canvas = UiBuilder.Canvas(w, "GalleryScreen", GalleryPopupCanvas.SortingLayer, 0, template: true);
        // Created before it has an object, because the close button needs its handler now. This
        // same instance must be the one attached at the end; attaching a new one would leave the
        // button calling a view that is not on the screen.
        var view = new GalleryView();

        // Fills the whole canvas and takes raycasts, so presses between the cells land here and
        // not on the screen underneath.
        var bg = UiBuilder.Image(canvas, "Background", color: Color.white, raycastTarget: true, stretch: true);
        bg.gradientTop = Color.FromHex("#FFE6F0");
        bg.gradientBottom = Color.FromHex("#F1E7FF");

        var title = UiBuilder.Text(canvas, "GALLERY", 104, Ink, bold: true, size: (700, 140), position: (0, -190),
            anchor: AnchorPreset.TopCenter, name: "Title");
        title.outlineColor = Color.white;
        var close = UiBuilder.Button(canvas, "", view.OnCloseBtnClick, size: (124, 124), position: (50, -60),
            anchor: AnchorPreset.TopLeft, color: Color.white, name: "CloseButton", cornerRadius: 62);
        UiBuilder.Image(close, "Icon", Icon(lib, "Close"), color: Color.white, size: (84, 84)).preserveAspect = true;

        var scroll = UiBuilder.ScrollView(canvas, "Scroller", list: false);
        scroll.rectTransform.Stretch(20, 0, 20, 290);
        var content = scroll.content!;
        // Columns stand 26 apart and rows 34 (26 + 8).
        var grid = UiBuilder.Grid(content, (CellSize, CellSize), (CellSpacing, CellSpacing + 8), Columns,
            new RectOffset(20, 20, 24, 80), TextAnchor.UpperLeft);
        grid.startCorner = GridCorner.UpperLeft;
        var fit = content.sceneObject.AddComponent<ContentSizeFitter>();
        // Makes the content as tall as its rows, which gives the scroller its distance to travel.
        // Seven cells make three rows: 3 × 316 for the cells, 2 × 34 for the gaps and 104 of
        // vertical padding come to 1120.
        fit.verticalFit = FitMode.PreferredSize;

        var empty = UiBuilder.Rect(canvas, "Empty", (860, 420), (0, 80));
        UiBuilder.Image(empty, "Icon", Icon(lib, "Camera"), color: Pink.WithAlpha(0.55f), size: (180, 180), position: (0, 110)).preserveAspect = true;
        UiBuilder.Text(empty, "Your finished looks will show here", 54, Ink.WithAlpha(0.75f), size: (860, 140), position: (0, -80),
            name: "EmptyText");
        // Hidden in the template; the view receives the object as EmptyObj and can show it when
        // there is nothing to list.
        empty.sceneObject.SetActive(false);

        // The cell is a template of its own, not a child of the grid, so the content holder starts
        // out empty.
        view.cellTemplate = Cell(w, lib);
        view.ContentHolder = content;
        view.Scroller = scroll;
        view.EmptyObj = empty.sceneObject;
        canvas.sceneObject.AddComponent(view);
        return canvas.sceneObject;
    }

    /// <summary>One rounded card: the photo (with a soft placeholder until it loads), the frame, the borders, the lock.</summary>
    private static SceneObject Cell(World w, ContentLibrary lib)
    {
        var root = w.CreateTemplate("GalleryCell");
        var rt = root.AddComponent<RectTransform>();
        rt.SetSize(new Vector2(CellSize, CellSize));
        var card = root.AddComponent<Image>();
        card.color = Color.white;
        card.cornerRadius = 40;
        card.raycastTarget = true;
        card.shadowColor = new Color(0.35f, 0.1f, 0.25f, 0.22f);
        card.shadowOffset = new Vector2(0, -8);
        card.shadowSoftness = 22;
        var button = root.AddComponent<Button>();
        // The card is both the button's graphic and the only part of the cell made here with
        // raycastTarget set explicitly.
        button.targetGraphic = card;
        button.pressedScale = 0.95f;
        var cell = new GalleryImageThumbnale();

        // Shared by the placeholder, photo, frame and lock panel so that their edges coincide; it
        // leaves 316 - 24 = 292 units a side. These children are created from back to front: the
        // photo hides the placeholder, and the lock panel, made last, hides everything within the
        // inset.
        const float inset = 12f;
        var placeholder = UiBuilder.Image(card, "Placeholder", color: Color.white, cornerRadius: 30);
        placeholder.rectTransform.Stretch(inset, inset, inset, inset);
        placeholder.gradientTop = Color.FromHex("#FDE7EF");
        placeholder.gradientBottom = Color.FromHex("#F4E4FB");
        var photo = UiBuilder.RawImage(card, "Photo", null);
        photo.rectTransform.Stretch(inset, inset, inset, inset);
        photo.cornerRadius = 30;
        // a small thumbnail shows the lips: the photo's top corners, where the eyes begin, stay out of it
        photo.uvRect = new Rect(0.07f, 0f, 0.86f, 0.86f);
        var frame = UiBuilder.Image(card, "Frame", color: Color.white);
        frame.rectTransform.Stretch(inset, inset, inset, inset);

        var missing = UiBuilder.Rect(card, "Missing", stretch: true);
        UiBuilder.Image(missing, "Icon", Icon(lib, "Camera"), color: Ink.WithAlpha(0.3f), size: (110, 110), position: (0, 24)).preserveAspect = true;
        UiBuilder.Text(missing, "No photo", 36, Ink.WithAlpha(0.45f), bold: true, size: (280, 60), position: (0, -66));

        // Both borders have a clear fill, so only their outlines show over the photo. They are
        // left active here, as are the missing-photo sign and the lock panel; which of them
        // applies to an entry is not decided in the template.
        var normal = UiBuilder.Image(card, "BorderNormal", color: Color.clear, cornerRadius: 40, stretch: true);
        normal.outlineColor = Color.FromHex("#FFD3E2");
        normal.outlineWidth = 5;
        var gold = UiBuilder.Image(card, "BorderGold", color: Color.clear, cornerRadius: 40, stretch: true);
        gold.outlineColor = Gold;
        gold.outlineWidth = 12;

        var locked = UiBuilder.Image(card, "Locked", color: Color.white, cornerRadius: 30);
        locked.rectTransform.Stretch(inset, inset, inset, inset);
        locked.gradientTop = Color.FromHex("#B58CFF");
        locked.gradientBottom = Color.FromHex("#6E4BD8");
        var tag = UiBuilder.Image(locked, "Tag", color: Gold, size: (200, 54), position: (0, -22), anchor: AnchorPreset.TopCenter, cornerRadius: 27);
        tag.gradientTop = GoldLight; tag.gradientBottom = Gold;
        UiBuilder.Text(tag, "EXOTIC", 34, Color.FromHex("#5A3A00"), bold: true, name: "Label");
        UiBuilder.Image(locked, "Lock", Icon(lib, "Lock"), color: Color.white, size: (118, 118), position: (0, 4)).preserveAspect = true;
        var unlock = UiBuilder.Image(locked, "Unlock", color: Color.white, size: (224, 62), position: (0, 22), anchor: AnchorPreset.BottomCenter,
            cornerRadius: 31);
        UiBuilder.Image(unlock, "Video", Icon(lib, "Video"), color: Purple, size: (44, 44), position: (30, 0), anchor: AnchorPreset.MiddleLeft)
            .preserveAspect = true;
        UiBuilder.Text(unlock, "UNLOCK", 34, Purple, bold: true, size: (150, 60), position: (-14, 0), anchor: AnchorPreset.MiddleRight);

        cell.Image = photo;
        cell.Frame = frame;
        cell.BorderNormal = normal;
        cell.BorderGold = gold;
        cell.LockedObj = locked.sceneObject;
        cell.MissingObj = missing.sceneObject;
        root.AddComponent(cell);
        return root;
    }

    // ---------------- the photo preview ----------------

    private static SceneObject Preview(World w, ContentLibrary lib)
    {
        var canvas = UiBuilder.Canvas(w, "GalleryImagePreview", GalleryPopupCanvas.SortingLayer, 0, template: true);
        var preview = new GalleryImagePreview();

        var bg = UiBuilder.Image(canvas, "BG", color: Color.white, raycastTarget: true, stretch: true);
        bg.gradientTop = Color.FromHex("#FFF0F6");
        bg.gradientBottom = Color.FromHex("#F3E9FF");
        // soft light behind the photo
        var glow = UiBuilder.Image(bg, "Glow", color: Color.white.WithAlpha(0.7f), size: (900, 900), position: (0, 230), cornerRadius: 450);
        glow.shadowColor = new Color(1f, 0.8f, 0.9f, 0.6f);
        glow.shadowOffset = Vector2.Zero;
        glow.shadowSoftness = 120;

        // The frame is a child of the canvas, not of the mask, and lines up with the photo only
        // because both use this size and the position (0, 230). The glow and the sparkles share
        // that centre, so move all four together.
        const float photoSize = 520f;
        var mask = UiBuilder.Rect(canvas, "ImageMask", (photoSize, photoSize), (0, 230));
        var card = UiBuilder.Image(mask, "Card", color: Color.white, cornerRadius: 34, stretch: true);
        card.shadowColor = new Color(0.35f, 0.1f, 0.25f, 0.3f);
        card.shadowOffset = new Vector2(0, -10);
        card.shadowSoftness = 30;
        var photo = UiBuilder.RawImage(mask, "Image", null, stretch: true);
        photo.cornerRadius = 34;
        var missing = UiBuilder.Rect(mask, "Missing", stretch: true);
        UiBuilder.Image(missing, "Icon", Icon(lib, "Camera"), color: Ink.WithAlpha(0.3f), size: (160, 160), position: (0, 30)).preserveAspect = true;
        UiBuilder.Text(missing, "This photo could not be found", 30, Ink.WithAlpha(0.5f), bold: true, size: (460, 60), position: (0, -90));
        var frame = UiBuilder.Image(canvas, "Frame", color: Color.white, size: (photoSize, photoSize), position: (0, 230));

        var sparkles = UiBuilder.Rect(canvas, "AwesomeFrameParticle", (photoSize * 1.5f + 120, photoSize * 1.5f + 120), (0, 230));
        var star = Icon(lib, "Star");
        // Offsets from the photo's centre, with the star's size as third value. After the 0.95
        // factor below, each star still has one coordinate beyond 390, so its centre lies outside
        // a square of 780, one and a half photos wide: (-470, 420) becomes (-446.5, 399).
        var spots = new (float x, float y, float s)[]
        {
            (-470, 420, 90), (450, 440, 70), (-500, -60, 60), (490, 40, 84), (-420, -430, 76), (430, -420, 64), (0, 500, 56), (-60, -500, 50),
        };
        var twinkle = new List<Transform>();
        foreach (var (x, y, s) in spots)
        {
            var img = UiBuilder.Image(sparkles, "Sparkle", star, color: Color.Lerp(GoldLight, Color.white, 0.2f), size: (s, s), position: (x * 0.95f, y * 0.95f));
            img.preserveAspect = true;
            twinkle.Add(img.transform);
        }
        // The items are set before the component is attached because Twinkle reads them once, when
        // it is first enabled. Their order matters too: a star's index sets its pause.
        sparkles.sceneObject.AddComponent(new Twinkle { items = twinkle.ToArray() });

        var bubble = UiBuilder.Image(canvas, "SmileyTextBase", color: Color.white, size: (700, 150), position: (50, -300), cornerRadius: 75);
        bubble.shadowColor = new Color(0.35f, 0.1f, 0.25f, 0.2f);
        bubble.shadowOffset = new Vector2(0, -6);
        bubble.shadowSoftness = 18;
        var praise = UiBuilder.Text(bubble, "Beautiful!", 64, Pink, bold: true, name: "AwsomeTxt");
        // The wide left margin keeps the words off the smiley. The bubble's left edge is at -300
        // and the smiley reaches to -235, so text starting at -170 clears it by 65.
        praise.rectTransform.Stretch(130, 10, 40, 10);
        // The praise can change at run time, so longer words shrink from 64 down to 30 to stay
        // within the bubble.
        praise.bestFit = true; praise.resizeTextMaxSize = 64; praise.resizeTextMinSize = 30;
        var smiley = UiBuilder.Image(canvas, "Smiley", s_smiley.Value, size: (190, 190), position: (-330, -300));
        smiley.preserveAspect = true;

        var again = UiBuilder.Button(canvas, "", preview.OnPlayAgainClicked, size: (640, 170), position: (0, -560), color: Pink,
            name: "PlayAgainBtn");
        VideoBadge(again, lib, 40);
        // The badge takes up 40 to 144 from the button's left edge and this label 170 to 610 of
        // its 640, so they do not touch. Keep both in mind when changing either width.
        var againText = UiBuilder.Text(again, "PLAY AGAIN", 70, Color.white, bold: true, size: (440, 130), position: (-30, 0),
            anchor: AnchorPreset.MiddleRight, name: "Label");
        againText.shadowColor = new Color(0, 0, 0, 0.18f);
        againText.shadowOffset = new Vector2(0, -3);

        var back = UiBuilder.Button(canvas, "BACK TO GALLERY", preview.OnBackToGalleryClick, size: (520, 128), position: (0, -770),
            color: Color.white, textColor: Purple, fontSize: 50, name: "BackToGalleryBtn");

        // replay and save sit over the photo's top edge; the toast, between the praise and the play-again offer, says where a save went
        var replay = UiBuilder.Button(canvas, "REPLAY", preview.OnReplayClicked, size: (300, 104), position: (-190, 690), color: Purple,
            textColor: Color.white, fontSize: 44, name: "ReplayBtn");
        var save = UiBuilder.Button(canvas, "SAVE", preview.OnExportClicked, size: (300, 104), position: (190, 690), color: Color.white,
            textColor: Purple, fontSize: 44, name: "ExportBtn");
        // Fits a narrow gap: the bubble ends at -375 and the play-again button begins at -475,
        // while the toast spans -379 to -471. That leaves 4 units on each side, so a taller toast
        // would overlap both.
        var toast = UiBuilder.Image(canvas, "Toast", color: Ink.WithAlpha(0.9f), size: (960, 92), position: (0, -425), cornerRadius: 46);
        var toastText = UiBuilder.Text(toast, "", 34, Color.white, bold: true, name: "ToastText");
        toastText.rectTransform.Stretch(30, 10, 30, 10);
        toastText.bestFit = true; toastText.resizeTextMaxSize = 34; toastText.resizeTextMinSize = 26;
        preview.ReplayBtn = replay;
        preview.ExportBtn = save;
        preview.Toast = toast.sceneObject;
        preview.ToastText = toastText;

        preview.Image = photo;
        preview.Frame = frame;
        preview.BG = bg;
        preview.ImageMask = mask;
        preview.Smiley = smiley.sceneObject;
        preview.SmileyTextBase = bubble;
        GlowButtons.Add(again, enabled: false);   // switched on when the button shows
        preview.PlayAgainBtn = again;
        preview.BackToGalleryBtn = back;
        preview.AwsomeTxt = praise;
        preview.AwesomeFrameParticle = sparkles.sceneObject;
        preview.MissingObj = missing.sceneObject;
        canvas.sceneObject.AddComponent(preview);
        return canvas.sceneObject;
    }

    /// <summary>A round, smiling face with rosy cheeks.</summary>
    private static Sprite SmileyPicture()
    {
        const int n = 256;
        var c = new Canvas2D(n, n);
        // Keeps the corners outside the round face transparent. The shapes that follow are painted
        // back to front, so the eyes, cheeks and mouth must come after the face.
        c.Clear(Color.clear);
        c.FillCircle(128, 128, 120, Paint.Radial(new Vector2(100, 90), 170, Color.FromHex("#FFE27A"), Color.FromHex("#FFB72E")));
        c.StrokeCircle(128, 128, 118, 6, Color.FromHex("#F29B1D"));
        c.FillEllipse(90, 108, 13, 20, Color.FromHex("#5A3418"));
        c.FillEllipse(166, 108, 13, 20, Color.FromHex("#5A3418"));
        c.FillCircle(66, 150, 20, Color.FromHex("#FF8FA8"), 0.55f);
        c.FillCircle(190, 150, 20, Color.FromHex("#FF8FA8"), 0.55f);
        var smile = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            // Sweeps from 0.18π to 0.82π in 24 steps. With y growing downwards the curve sags into
            // a smile: it starts near (76, 167), is lowest at (128, 190) when i is 12, and ends
            // near (180, 167).
            float a = MathF.PI * (0.18f + 0.64f * i / 24f);
            smile.Add(new Vector2(128 - MathF.Cos(a) * 62, 140 + MathF.Sin(a) * 50));
        }
        c.StrokePolyline(smile, 11, Color.FromHex("#5A3418"));
        return new Sprite(c.Texture, "Smiley");
    }

    // ---------------- the exotic-level offer ----------------

    private static SceneObject ExoticPopup(World w, ContentLibrary lib)
    {
        var canvas = UiBuilder.Canvas(w, "ExoticLevelUnlockPopup", GalleryPopupCanvas.SortingLayer, 0, template: true);
        var popup = new ExoticLevelUnlockPopup();
        UiBuilder.Blocker(canvas, "Dim");
        var card = UiBuilder.Panel(canvas, "Card", Soft, 70, size: (900, 1320), position: (0, -20), blocksInput: true);
        var layout = UiBuilder.VerticalLayout(card, spacing: 30, padding: new RectOffset(40, 40, 50, 60));
        // The card's height follows its stacked children, so the 1320 given above is only a
        // starting value.
        card.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;

        var title = UiBuilder.Text(card, "EXOTIC LEVEL", 86, Purple, bold: true, size: (800, 120), name: "Title");
        title.outlineColor = Color.white;

        // the picture group sits in a slot big enough for it to grow by 1.3 on tall screens
        var slot = UiBuilder.Rect(card, "ImageSlot", (560, 560));
        // Grown by 1.3 the group measures 546, still inside the slot's 560. The column layout
        // measures the slot and not the group, so scaling the group does not push the rows below
        // it.
        var group = UiBuilder.Rect(slot, "ImageGrounp", (420, 420));
        var art = UiBuilder.Image(group, "Art", color: Color.white, cornerRadius: 50, stretch: true);
        art.gradientTop = Color.FromHex("#B58CFF");
        art.gradientBottom = Color.FromHex("#6E4BD8");
        art.outlineColor = Gold;
        art.outlineWidth = 14;
        UiBuilder.Image(group, "Star", Icon(lib, "Star"), color: GoldLight, size: (220, 220), position: (0, 20)).preserveAspect = true;
        UiBuilder.Text(group, "A special look!", 40, Color.white, bold: true, size: (380, 70), position: (0, -150));
        // Last in the group and stretched over it, so a level's picture covers the purple art, the
        // star and the caption.
        var picture = UiBuilder.RawImage(group, "Image", null, stretch: true);
        picture.cornerRadius = 50;

        var reward = UiBuilder.Rect(card, "RewardGrounp", (640, 110));
        UiBuilder.Text(reward, "REWARD", 50, Ink, TextAnchor.MiddleLeft, bold: true, size: (260, 100), position: (40, 0), anchor: AnchorPreset.MiddleLeft);
        UiBuilder.Image(reward, "Diamond", Icon(lib, "Diamond"), size: (92, 92), position: (330, 0), anchor: AnchorPreset.MiddleLeft).preserveAspect = true;
        var amount = UiBuilder.Text(reward, "0", 64, Ink, TextAnchor.MiddleLeft, bold: true, size: (220, 100), position: (440, 0),
            anchor: AnchorPreset.MiddleLeft, name: "RewardDiamondTxt");

        var unlock = UiBuilder.Button(card, "", popup.OnUnlockClick, size: (620, 170), color: Purple, name: "UnlockBtn");
        VideoBadge(unlock, lib, 40);
        UiBuilder.Text(unlock, "UNLOCK", 72, Color.white, bold: true, size: (400, 130), position: (-50, 0), anchor: AnchorPreset.MiddleRight, name: "Label");

        var loseIt = UiBuilder.Button(card, "Lose it", popup.LoseItClock, size: (420, 100), color: Color.clear, name: "LoseItBtn",
            fontSize: 50, textColor: new Color(0.45f, 0.35f, 0.45f));
        Plain(loseIt);
        var backBtn = UiBuilder.Button(card, "Back", popup.BackClock, size: (420, 100), color: Color.clear, name: "BackBtn",
            fontSize: 50, textColor: new Color(0.45f, 0.35f, 0.45f));
        Plain(backBtn);

        popup.Image = picture;
        popup.RewardDiamondTxt = amount;
        popup.layoutGroup = layout;
        popup.ImageGrounp = group.transform;
        popup.RewardGrounp = reward.transform;
        popup.LoseItBtn = loseIt;
        popup.BackBtn = backBtn;
        canvas.sceneObject.AddComponent(popup);
        return canvas.sceneObject;
    }

    /// <summary>The video mark at a button's left: the icon on a white disc.</summary>
    private static void VideoBadge(Button b, ContentLibrary lib, float x)
    {
        // The 76 wide icon leaves a white rim of 14 on each side of the 104 wide disc.
        var disc = UiBuilder.Circle(b, "VideoBadge", 104, Color.white, (x, 0), AnchorPreset.MiddleLeft);
        UiBuilder.Image(disc, "Video", Icon(lib, "Video"), size: (76, 76)).preserveAspect = true;
    }

    /// <summary>
    /// Leaves just the label visible. The gradient and the shadow are separate settings from the
    /// fill colour, so a clear colour alone would not remove them. The Image itself stays on the
    /// button, and a button without one is left untouched.
    /// </summary>
    private static void Plain(Button b)
    {
        var img = b.GetComponent<Image>();
        if (img == null) return;
        img.gradientTop = null;
        img.gradientBottom = null;
        img.shadowColor = Color.clear;
        img.color = Color.clear;
    }
}

/// <summary>Opens the gallery (and, when asked, the preview of the newest finished entry) once the scene runs.</summary>
public sealed class GalleryOpener : Component
{
    public bool openPreview;
    public bool openExotic;
    /// <summary>Presses the preview's replay button once the preview has come in.</summary>
    public bool playReplay;
    /// <summary>Presses the preview's save button once the preview has come in.</summary>
    public bool pressSave;
    /// <summary>
    /// Stays null unless openPreview is set and a finished entry exists; in that case neither press
    /// is scheduled.
    /// </summary>
    private GalleryImagePreview? _preview;

    /// <summary>
    /// Open is called by name after the delay, so it has to stay a method without parameters, like
    /// the two press methods.
    /// </summary>
    protected override void Start() => Invoke(nameof(Open), 0.2f);

    public void Open()
    {
        var hud = HUD.hud;
        // There is no second try: without a HUD at this moment the scene simply stays on the home
        // screen.
        if (hud == null) return;
        hud.OpenGalleryView();
        var entries = Glossworks.Game.Gallery.GalleryManager.getInstance(World).gallery?.ImagesList;
        // Newest here means the last finished entry in list order. A missing or empty list gives
        // null, and then only the grid opens.
        var last = entries?.LastOrDefault(e => e._isLevelCompleted);
        if (openPreview && last != null) _preview = hud.OpenImage(last);
        // The delay counts from the moment the preview opens, so the press comes about 1.7 s after
        // Start (0.2 + 1.5).
        if (playReplay && _preview != null) Invoke(nameof(PressReplay), 1.5f);
        if (pressSave && _preview != null) Invoke(nameof(PressSave), 1.5f);
        // The first entry in list order that is flagged as an RV level and not yet finished; when
        // there is none, the gallery stays open without the offer.
        var locked = entries?.FirstOrDefault(e => e._isRVLevel && !e._isLevelCompleted);
        if (openExotic && locked != null) hud.OpenExoticLevelPopup(locked);
    }

    public void PressReplay() => _preview?.OnReplayClicked();
    public void PressSave() => _preview?.OnExportClicked();
}

/// <summary>Sparkles that grow, shrink and turn slowly, each on its own beat, while they show.</summary>
public sealed class Twinkle : Component
{
    public Transform[] items = Array.Empty<Transform>();
    /// <summary>
    /// Set on the first enable and never cleared, so hiding and showing the sparkles again does not
    /// start a second set of endless loops on the same stars.
    /// </summary>
    private bool _running;

    protected override void OnEnable()
    {
        if (_running) return;
        _running = true;
        for (int i = 0; i < items.Length; i++)
        {
            var t = items[i];
            // A missing star is skipped but still uses up its index, so the others keep their
            // pauses.
            if (t == null) continue;
            // Each loop ends at this same scale, so it restarts without a jump.
            t.localScale = new Vector3(0.4f);
            // The pause is part of the looped sequence and so repeats every round. Star 0 has a
            // period of 1 s and star 7 one of 1.91 s (0.13 × 7 + 1), which makes the stars drift
            // apart instead of pulsing with a fixed offset. The link ties each loop to this
            // component's object.
            Tweens.Sequence().SetLink(sceneObject)
                .AppendInterval(0.13f * i)
                .Append(t.TweenScale(1.1f, 0.5f).SetEase(Ease.InOutSine))
                .Append(t.TweenScale(0.4f, 0.5f).SetEase(Ease.InOutSine))
                .SetLoops(-1);
        }
    }
}
