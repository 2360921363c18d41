/*
 * Builds the mystery store popup in code, gives it to the HUD as a template, and registers scenes
 * that open it for a look. Install makes the template through Store, which puts the gift box half
 * from Box and the mini store half from Shop on one canvas. Box also builds a 3D rig with its own
 * camera, and the three shop slots share one lipstick rig. World singletons keep the template and
 * the lipstick rig from being built twice, while the drawn pictures are static and outlive a
 * world. Install needs the HUD to exist first. Component fields are filled before the component is
 * attached.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.LevelClear;
using Glossworks.Game.Screens.MysteryBox;
using static Glossworks.Content.Scenes.UiColors;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The mystery store as a template the HUD opens when the mystery-box meter fills: the 3D gift box
/// (filmed by its own camera, far below the level, into a picture on the popup) under two turning light
/// rays with its offer buttons, and the three-slot mini store underneath.
/// </summary>
public static class MysteryPopups
{
    private static readonly Color Mint = Green;

    /// <summary>The prize of the placed box.</summary>
    public static readonly MysteryReward DefaultReward = new(150);

    /// <summary>Where the box rig stands: far below the level, out of the main camera's view.</summary>
    public static readonly Vector3 RigPosition = new(0f, -6000f, 0f);

    /// <summary>Height over width of the box picture.</summary>
    private const float BoxViewAspect = 2.05f;

    public const string SceneName = "MysteryStoreScene";
    public const string FrameSceneName = "MysteryStoreFrameScene";
    public const string DiamondSceneName = "MysteryStoreDiamondScene";
    /// <summary>The diamond box held still just after its burst (for a look at the lid flying).</summary>
    public const string BurstSceneName = "MysteryStoreBurstScene";

    /// <summary>
    /// Drawn pixel by pixel at first use, not when the class loads. Lazy runs its factory under a
    /// lock, so two threads that ask at once get the same sprite, and Pictures lets a caller force
    /// the work early.
    /// </summary>
    private static readonly Lazy<Sprite> s_rays = new(RaysPicture);
    private static readonly Lazy<Sprite> s_glow = new(GlowPicture);

    /// <summary>The store's own pictures (made once per process).</summary>
    internal static IEnumerable<Action> Pictures => [() => _ = s_rays.Value, () => _ = s_glow.Value];

    /// <summary>
    /// Wraps the template in a type of its own, because world singletons are looked up by type.
    /// Finding one here is how Install knows that this world's store is already built.
    /// </summary>
    public sealed class Templates
    {
        public required SceneObject store;
    }

    /// <summary>Hands the mystery-store template to the running HUD (built once per world).</summary>
    public static void Install(World w)
    {
        // Without a HUD nothing is built or remembered, so a later call, made once the HUD exists,
        // still does the whole job.
        var hud = w.GetSingleton<HUD>();
        if (hud == null) return;
        var t = w.GetSingleton<Templates>();
        if (t == null)
        {
            t = new Templates { store = Store(w, DefaultReward) };
            w.SetSingleton(t);
        }
        // Assigns the template just when the HUD has none, so one set earlier is kept and calling
        // Install again changes nothing.
        hud.MysteryStoreTemplate ??= t.store;
    }

    /// <summary>Scenes for a look by hand (<c>--scene</c>): the game scene with the mystery store open, with a diamond or a frame prize.</summary>
    public static void RegisterScenes(World world, GameSceneSettings settings)
    {
        // Here the opener keeps its defaults: the store opens with the box still shut and the
        // reward it was built with.
        world.Scenes.Register(SceneName, w =>
        {
            GameScene.Build(w, settings);
            w.CreateObject("MysteryOpener").AddComponent(new MysteryOpener());
        });
        world.Scenes.Register(FrameSceneName, w =>
        {
            GameScene.Build(w, settings);
            // Keys are sorted by ordinal comparison so the same frame is picked on every run,
            // whatever the dictionary's order or the machine's culture. Last throws if the library
            // holds no frame looks.
            w.CreateObject("MysteryOpener").AddComponent(new MysteryOpener { frame = ContentLibrary.Shared.FrameLooks.Keys.Order(StringComparer.Ordinal).Last(), open = true });
        });
        world.Scenes.Register(DiamondSceneName, w =>
        {
            GameScene.Build(w, settings);
            // The frame stays empty, so Open leaves the box's own diamond reward in place. The
            // 2500 diamonds go to the player's balance and are not the prize.
            w.CreateObject("MysteryOpener").AddComponent(new MysteryOpener { open = true, diamonds = 2500 });
        });
        world.Scenes.Register(BurstSceneName, w =>
        {
            GameScene.Build(w, settings);
            // The freeze delay is read each time the scene is built, and 1.75 seconds applies when
            // the variable is unset. Parsing is culture-invariant, so a dot is the decimal
            // separator everywhere; text that is not a number throws, and zero or less means no
            // freeze.
            w.CreateObject("MysteryOpener").AddComponent(new MysteryOpener { open = true, freezeAfter = float.Parse(Environment.GetEnvironmentVariable("GLOSSWORKS_MYSTERY_FREEZE") ?? "1.75", System.Globalization.CultureInfo.InvariantCulture) });
        });
    }

    /// <summary>Opens the mystery store once the home screen has settled; with <see cref="open"/> the box opens as if its video had been watched.</summary>
    private sealed class MysteryOpener : Component
    {
        public string frame = "";
        public bool open;
        /// <summary>Diamonds the player is given first, so the priced slots show.</summary>
        public long diamonds;
        private MysteryBoxOpen? _box;
        /// <summary>
        /// First step of a chain of timed calls. In the burst scene with its default delay, Open
        /// runs at 1.2 s, Watched at 2.2 s and Freeze at 3.95 s.
        /// </summary>
        protected override void Start() => Invoke(nameof(Open), 1.2f);
        public void Open()
        {
            // Currency is added before the store opens, so the slots are set up against the new
            // balance. The amount is cast to int and must fit in one.
            if (diamonds > 0) HUD.hud?.addCurrency((int)diamonds, Vector3.Zero);
            var screen = HUD.hud?.OpenMysteryBox();
            _box = screen?.Box;
            // The reward can be replaced only now, because the box is reached through the opened
            // screen. It must also happen before Watched, one second later, has the box give its
            // prize. The frame reward carries zero diamonds.
            if (_box != null && frame != "") _box.reward = new MysteryReward(0, frame);
            if (open) Invoke(nameof(Watched), 1f);
        }
        /// <summary>Seconds after the video at which the game time stops (0: never).</summary>
        public float freezeAfter;
        public void Watched()
        {
            // The popup may have been closed during the second since Open. Returning here also
            // means that no freeze is scheduled.
            if (_box == null || _box.IsDestroyed) return;
            _box.RewardVideoComplete(true);
            if (freezeAfter > 0f) Invoke(nameof(Freeze), freezeAfter);
        }
        /// <summary>
        /// Stops game time for the whole world, not just the popup, and the opener never starts it
        /// again.
        /// </summary>
        public void Freeze() => World.Clock.timeScale = 0f;
    }

    // ---------------- the screen ----------------

    public static SceneObject Store(World w, MysteryReward reward)
    {
        // Builds the whole popup as a template canvas and returns its root object. The reward
        // passed in becomes the one the box starts with.
        var canvas = UiBuilder.Canvas(w, "MysteryStore", "PopupsCamera", 100, template: true);
        var screen = new MysteryStoreScreen();
        var bg = UiBuilder.Blocker(canvas, "Backdrop", Color.white);
        // opaque: the face behind must not stare through the box's screen
        bg.gradientTop = Color.FromHex("#6A3FB8");
        bg.gradientBottom = Color.FromHex("#E2578F");

        // The box goes in before the shop because later siblings draw on top: the mini store has
        // to cover the lower end of the tall box picture, where the falling base leaves view.
        screen.Box = Box(w, canvas, reward);
        screen.Shop = Shop(w, canvas);
        // Attached after Box and Shop are set, so nothing that runs on attaching can find them
        // null.
        canvas.sceneObject.AddComponent(screen);
        return canvas.sceneObject;
    }

    // ---------------- the gift box ----------------

    private static MysteryBoxOpen Box(World w, Component parent, MysteryReward reward)
    {
        // Lays out the box half of the popup back to front, since creation order is also drawing
        // order: rays, glow and aura, then the box picture, then particles, prize card and
        // buttons.
        var root = UiBuilder.Rect(parent, "MysteryBoxOpen", stretch: true);
        // Created before the widgets so the buttons below can bind to its methods, but attached at
        // the very end, when its references have been filled in.
        var box = new MysteryBoxOpen { reward = reward };

        var title = UiBuilder.Text(root, "MYSTERY BOX", 100, Color.white, bold: true, size: (980, 140), position: (0, -240),
            anchor: AnchorPreset.TopCenter, name: "TitleText", bestFit: true);
        title.outlineColor = Color.FromHex("#8C3FA8");
        title.shadowColor = new Color(0.2f, 0f, 0.2f, 0.35f);

        // Common height for the box picture and the effects around it. Rays, glow, particles and
        // prize card are placed from this value, so changing it moves them together.
        const float viewY = 370f;
        var rays1 = UiBuilder.Image(root, "Ray1", s_rays.Value, Color.FromHex("#FFF3B0B8"), size: (1250, 1250), position: (0, viewY));
        var rays2 = UiBuilder.Image(root, "Ray2", s_rays.Value, Color.FromHex("#FFD1F0A0"), size: (1000, 1000), position: (0, viewY));
        // The rays picture has twelve wedges, one every 30 degrees. Half of that, 15, puts this
        // layer's wedges in the gaps of the first.
        rays2.transform.localEulerAngles = new Vector3(0f, 0f, 15f);
        var glow = UiBuilder.Image(root, "Glow", s_glow.Value, Color.FromHex("#FFF6C8D0"), size: (760, 760), position: (0, viewY - 40));

        var aura = Sparkles(root, "BoxAuraParticle", (420, 300), (0, viewY - 30), Color.FromHex("#FFF2A8"), rate: 7f, particleSize: 50f,
            velocity: new Vector2(0f, 70f), spread: 180f);
        // taller than wide: the flying lid leaves it above the screen's top and the falling base behind the mini store
        var view = UiBuilder.RawImage(root, "BoxView", null, size: (760, 760 * BoxViewAspect), position: (0, viewY));
        // Made after the box picture, so these sparkles float in front of it, while the aura made
        // before it glimmers behind.
        var rayParticles = Sparkles(root, "TreasureRayParticleSystem", (560, 560), (0, viewY), Color.white, rate: 5f, particleSize: 64f,
            velocity: new Vector2(0f, 20f), spread: 180f);
        var burst = Sparkles(root, "BurstSparkle", (220, 120), (0, viewY - 40), Color.FromHex("#FFE27A"), rate: 0f, particleSize: 80f,
            velocity: new Vector2(0f, 700f), spread: 75f);
        // Sparkles sets the burst to 0 when the rate is 0, so the 26 has to be set after that
        // call. The cap of 40 leaves room for the full burst.
        burst.burst = 26; burst.lifetime = 1.2f; burst.endScale = 0.3f; burst.maxParticles = 40;
        burst.sceneObject.SetActive(true);

        // the frame prize, shown over the box picture
        var item = UiBuilder.Rect(root, "RewardItem", (440, 440), (0, viewY));
        var card = UiBuilder.Panel(item, "Card", Color.white, 56, size: (440, 440));
        card.outlineColor = Gold; card.outlineWidth = 10;
        var photo = UiBuilder.Image(card, "Photo", color: Color.white, size: (360, 360), cornerRadius: 24);
        photo.gradientTop = Color.FromHex("#FFE3EE"); photo.gradientBottom = Color.FromHex("#E9DDFF");
        UiBuilder.Image(photo, "Heart", LevelClearPictures.Heart, Color.white.WithAlpha(0.85f), size: (150, 150)).preserveAspect = true;
        var frame = UiBuilder.Image(card, "FrameImage", color: Color.white, size: (380, 380));
        frame.preserveAspect = true;
        // Starts hidden, as the prize may be diamonds instead of a frame.
        item.sceneObject.SetActive(false);

        var count = DiamondCount(root, "+0", 120, box: (360, 160), position: (40, 110), name: "DiamontCountText", onLight: true);
        count.shadowColor = new Color(0f, 0.1f, 0.3f, 0.4f);
        var countIcon = UiBuilder.Image(count, "Diamond", GamePictures.Diamond, size: (110, 110), position: (-40, 0), anchor: AnchorPreset.MiddleLeft);
        countIcon.preserveAspect = true;

        var open = VideoButton(root, "OPEN IT!", box.OnGetItNowClicked, (0, -40), Pink, "RewardAdButton");
        var lose = TextButton(root, "No thanks", box.NoThannks, (0, -175), "loseItButton");
        // The diamond claim pair sits exactly where the opening pair does, and the OK button
        // shares the upper spot. These three therefore start inactive, and whichever set is shown
        // next must replace the one before it.
        var triple = VideoButton(root, "CLAIM x3", box.Get3xDiamondBtn, (0, -40), Mint, "RewardAdButtonDiamond");
        triple.sceneObject.SetActive(false);
        var take = TextButton(root, "Claim", box.NoThannksDiamond, (0, -175), "loseItButtonDiamond");
        take.sceneObject.SetActive(false);
        var ok = UiBuilder.Button(root, "AWESOME!", box.OkButtonClick, size: (520, 150), position: (0, -40), color: Purple, name: "OkButton", fontSize: 62);
        ok.sceneObject.SetActive(false);

        // The rig hangs under this root so that it belongs to the template. Its out parameters are
        // the pieces that the box component has to move, show or hide.
        var rig = BoxRig(w, root, out var cam, out var giftBox, out var top, out var bottom, out var diamond);

        box.RewardItem = item.sceneObject;
        box.FrameImage = frame;
        box.GiftBox = giftBox;
        box.giftBoxTop = top;
        box.giftBoxBottom = bottom;
        box.BoxAuraParticle = aura;
        box.TreasureRayParticleSystem = rayParticles;
        box.BurstSparkle = burst;
        box.DiamondObj = diamond;
        box.DiamontCountText = count;
        box.holder = root.transform;
        box.TitleText = title;
        box.Ray1 = rays1;
        box.Ray2 = rays2;
        box.RewardAdButton = open;
        box.loseItButton = lose;
        box.RewardAdButtonDiamond = triple;
        box.loseItButtonDiamond = take;
        box.OkButton = ok;
        box.BoxRig = rig;
        box.BoxCamera = cam;
        box.BoxView = view;
        box.BoxViewPixels = 384;
        // Pixel height follows the same aspect as the picture and the camera's field of view: 384
        // × 2.05 = 787.2, cut to 787. Changing one without the others would stretch the box.
        box.BoxViewPixelsHigh = (int)(384 * BoxViewAspect);
        _ = glow;
        root.sceneObject.AddComponent(box);
        return box;
    }

    /// <summary>
    /// Makes an emitter on a rect of its own with the settings the box's effects share. Callers
    /// adjust the returned component when they need something different, as the burst does.
    /// </summary>
    private static UiParticles Sparkles(Component parent, string name, (float x, float y) size, (float x, float y) pos, Color variation,
        float rate, float particleSize, Vector2 velocity, float spread)
    {
        var holder = UiBuilder.Rect(parent, name, size, pos);
        var p = holder.sceneObject.AddComponent<UiParticles>();
        p.sprite = LevelClearPictures.Sparkle;
        p.startColor = Color.white;
        p.colorVariation = variation;
        // A steady emitter also opens with a burst of 3, so it does not begin empty. A rate of 0
        // gives no burst either, which leaves the emitter silent until its caller sets one.
        p.rate = rate; p.burst = rate > 0 ? 3 : 0; p.size = particleSize; p.lifetime = 1.3f;
        p.velocity = velocity; p.spread = spread; p.endScale = 0.5f;
        return p;
    }

    /// <summary>
    /// Puts off reading the shared video picture until the first video button is built.
    /// </summary>
    private static readonly Lazy<Sprite> s_video = new(() => LevelClearPictures.Video);

    private static Button VideoButton(Component parent, string label, Action onClick, (float x, float y) pos, Color color, string name)
    {
        var b = UiBuilder.Button(parent, label, onClick, size: (600, 160), position: pos, color: color, name: name, fontSize: 64);
        // Insets the label from the left to keep its text clear of the disc at that end. If the
        // button has no Label child, the step is skipped.
        b.transform.Find("Label")?.GetComponent<RectTransform>()?.Stretch(140, 8, 30, 8);
        var disc = UiBuilder.Circle(b, "VideoDisc", 104, Color.white, position: (78, 2));
        disc.anchor(AnchorPreset.MiddleLeft);
        UiBuilder.Image(disc, "Video", s_video.Value, color, size: (62, 62)).preserveAspect = true;
        return b;
    }

    /// <summary>
    /// Changes an image's anchors but keeps its offset numbers. The offset is saved first and
    /// written back because setting anchors may alter it, so the disc's (78, 2) comes to count from
    /// the button's middle left instead of its centre.
    /// </summary>
    private static void anchor(this Image img, AnchorPreset preset)
    {
        var pos = img.rectTransform.anchoredPosition;
        img.rectTransform.SetAnchors(preset);
        img.rectTransform.anchoredPosition = pos;
    }

    private static Button TextButton(Component parent, string label, Action onClick, (float x, float y) pos, string name)
    {
        var b = UiBuilder.Button(parent, label, onClick, size: (420, 100), position: pos, color: Color.clear, name: name, fontSize: 52,
            textColor: Color.white.WithAlpha(0.92f));
        // Clearing the colour alone would leave the button's gradient and shadow visible, so each
        // is removed. The transparent graphic stays as the tap area, 420 by 100, larger than the
        // words.
        if (b.targetGraphic is Image img) { img.gradientTop = null; img.gradientBottom = null; img.shadowColor = Color.clear; img.color = Color.clear; }
        return b;
    }

    /// <summary>The 3D gift box with its lid, ribbons and bow, the diamond prize, and the camera that films them.</summary>
    private static SceneObject BoxRig(World w, Component parent, out Camera cam, out SceneObject giftBox, out SceneObject top,
        out SceneObject bottom, out SceneObject diamond)
    {
        // Everything filmed is placed relative to this one object, so the box, diamond and camera
        // keep their framing when the rig is moved.
        var rig = w.CreateObject("MysteryBoxRig", parent.transform);
        rig.transform.localPosition = RigPosition; // the box takes the rig out of the canvas as it opens: local becomes world

        var camObj = w.CreateObject("BoxCamera", rig.transform);
        cam = camObj.AddComponent<Camera>();
        // The field of view is vertical, so it is worked out from the wanted width: tan 15° is
        // 0.268, times 2.05 gives 0.549, whose arctangent is 28.8°, doubled to about 57.6°. A
        // taller picture thus shows more above and below without shrinking the box.
        cam.fieldOfView = 2f * MathF.Atan(BoxViewAspect * MathF.Tan(15f * MathF.PI / 180f)) * 180f / MathF.PI; // 30° over the box picture's width
        cam.nearClipPlane = 50f;
        cam.farClipPlane = 6000f;
        // A transparent background lets the rays and glow behind the picture show around the box;
        // an opaque one would cover them with a rectangle.
        cam.backgroundColor = Color.clear;
        cam.depth = -2;
        // The tilt below, atan(500 / 1650) or about 16.9°, drops the line of sight by 500 over the
        // 1650 to the box. It meets the box's axis at height 20, so moving the camera means
        // working out the tilt again.
        camObj.transform.localPosition = new Vector3(0f, 520f, -1650f);
        // looking a little down at the box's middle
        camObj.transform.localEulerAngles = new Vector3(MathF.Atan2(500f, 1650f) * 180f / MathF.PI, 0f, 0f);

        var boxRed = Color.FromHex("#FF3F8E");
        var lidRed = Color.FromHex("#FF5FA2");
        var ribbon = Color.FromHex("#FFD24A");
        var bodyMat = Glossy("GiftBody", boxRed, 0.55f);
        var lidMat = Glossy("GiftLid", lidRed, 0.6f);
        var ribbonMat = Glossy("GiftRibbon", ribbon, 0.85f);

        // In rig units the seam lies at -60 + 115 = 55. The base reaches from -175 up to it, and
        // the lid from there to 131.
        giftBox = w.CreateObject("GiftBox", rig.transform);
        giftBox.transform.localPosition = new Vector3(0f, -60f, 0f);

        // the base: its pivot at the seam under the lid
        bottom = w.CreateObject("giftBoxBottom", giftBox.transform);
        bottom.transform.localPosition = new Vector3(0f, 115f, 0f);
        // The body is 230 high, so lowering its centre by 115 puts its top edge on the pivot.
        Part(w, bottom, "Body", Primitives.Box(new Vector3(280f, 230f, 280f)), bodyMat, new Vector3(0f, -115f, 0f));
        // The ribbons are slightly larger than the body, 284 against 280 and 232 against 230. They
        // stand proud of its faces, which would flicker if the two surfaces coincided.
        Part(w, bottom, "RibbonFront", Primitives.Box(new Vector3(56f, 232f, 284f)), ribbonMat, new Vector3(0f, -115f, 0f));
        Part(w, bottom, "RibbonSide", Primitives.Box(new Vector3(284f, 232f, 56f)), ribbonMat, new Vector3(0f, -115f, 0f));
        var baseBody = bottom.AddComponent<Rigidbody>();
        // Kinematic, so forces and gravity leave the base in place until this is switched off.
        baseBody.isKinematic = true;
        baseBody.mass = 0.02f;
        bottom.AddComponent(new RigGravity());

        // the lid: its pivot on the seam too, so the burst under it throws it up and away
        top = w.CreateObject("giftBoxTop", giftBox.transform);
        top.transform.localPosition = new Vector3(0f, 115f, 0f);
        // Raised by half its height of 76, so the lid's underside rests on the pivot at the seam.
        Part(w, top, "Lid", Primitives.Box(new Vector3(310f, 76f, 310f)), lidMat, new Vector3(0f, 38f, 0f));
        Part(w, top, "LidRibbonFront", Primitives.Box(new Vector3(58f, 78f, 314f)), ribbonMat, new Vector3(0f, 38f, 0f));
        Part(w, top, "LidRibbonSide", Primitives.Box(new Vector3(314f, 78f, 58f)), ribbonMat, new Vector3(0f, 38f, 0f));
        // One sphere mesh serves both loops and the knot; scale and rotation on each object give
        // them their shapes. Editing the mesh would change all three.
        var loop = Primitives.Sphere(1f, 24, 16);
        var l1 = Part(w, top, "BowLeft", loop, ribbonMat, new Vector3(-52f, 104f, 0f));
        l1.transform.localScale = new Vector3(60f, 34f, 30f);
        l1.transform.localEulerAngles = new Vector3(0f, 0f, 28f);
        var l2 = Part(w, top, "BowRight", loop, ribbonMat, new Vector3(52f, 104f, 0f));
        l2.transform.localScale = new Vector3(60f, 34f, 30f);
        l2.transform.localEulerAngles = new Vector3(0f, 0f, -28f);
        var knot = Part(w, top, "BowKnot", loop, ribbonMat, new Vector3(0f, 96f, 0f));
        knot.transform.localScale = new Vector3(28f);
        // a tall hit volume over the lid: the burst at the seam throws it up as much as away
        top.AddComponent(new BoxCollider { center = new Vector3(0f, 160f, 0f), size = new Vector3(310f, 320f, 310f) });
        var lidBody = top.AddComponent<Rigidbody>();
        lidBody.isKinematic = true;
        // A quarter of the base's mass, so the same impulse gives the lid four times the speed.
        lidBody.mass = 0.005f;
        // With no angular drag the tumble does not die down while the lid is in the air.
        lidBody.angularDrag = 0f;
        lidBody.angularVelocity = new Vector3(3f, 0.6f, 4.5f); // it tumbles once it flies
        top.AddComponent(new RigGravity());

        diamond = w.CreateObject("DiamondObj", rig.transform);
        // The gem mesh is one unit across at its girdle, so this makes it 250 wide. It stands at
        // the rig's origin, within the closed box, and is inactive until the prize is shown.
        diamond.transform.localScale = new Vector3(250f);
        diamond.AddComponent(new MeshFilter { mesh = Gem() });
        diamond.AddComponent(new MeshRenderer { sharedMaterials = new[] { Glossy("Diamond", Color.FromHex("#7FE3FF"), 0.95f) }, castShadows = false });
        diamond.SetActive(false);

        return rig;
    }

    /// <summary>
    /// Every call makes a new material. Parts meant to match are handed the same instance, as the
    /// ribbons and bow are, so a change to it shows on all of them.
    /// </summary>
    private static Material Glossy(string name, Color c, float gloss)
    {
        var m = new Material(ShaderKind.Glossy, name) { color = c };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    /// <summary>
    /// Adds a visible piece at an offset from its parent's pivot. It gets no collider or body of
    /// its own and simply moves with the parent.
    /// </summary>
    private static SceneObject Part(World w, SceneObject parent, string name, Mesh mesh, Material mat, Vector3 pos)
    {
        var o = w.CreateObject(name, parent.transform);
        o.transform.localPosition = pos;
        o.AddComponent(new MeshFilter { mesh = mesh });
        o.AddComponent(new MeshRenderer { sharedMaterials = new[] { mat }, castShadows = false });
        return o;
    }

    /// <summary>A cut gem of unit size with flat facets: a table on top, a crown, a girdle and a pointed pavilion.</summary>
    private static Mesh Gem()
    {
        // Ten sides with four triangles each (one table, two crown, one pavilion) make 40
        // triangles and 120 vertices.
        const int n = 10;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        Vector3 Ring(float r, float y, int i) { float a = i * MathF.Tau / n; return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r); }
        // Adds three fresh corners each time and never reuses one. Index k therefore always points
        // at vertex k, which the normal loop below depends on when it uses the same t for both
        // arrays.
        void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            int k = verts.Count;
            verts.Add(a); verts.Add(b); verts.Add(c);
            tris.Add(k); tris.Add(k + 1); tris.Add(k + 2);
        }
        var tableC = new Vector3(0f, 0.32f, 0f);
        var culet = new Vector3(0f, -0.55f, 0f);
        for (int i = 0; i < n; i++)
        {
            // Wraps round, so the last side, 9, joins back to point 0 and closes the gem.
            int j = (i + 1) % n;
            var t0 = Ring(0.3f, 0.32f, i); var t1 = Ring(0.3f, 0.32f, j);
            var g0 = Ring(0.5f, 0.08f, i); var g1 = Ring(0.5f, 0.08f, j);
            Tri(tableC, t1, t0);
            Tri(t0, t1, g1); Tri(t0, g1, g0);
            Tri(g0, g1, culet);
        }
        var m = new Mesh { name = "Gem", vertices = verts.ToArray(), triangles = tris.ToArray() };
        // flat facets: every triangle has its own corners, so its normal is its face's
        var normals = new Vector3[m.vertices.Length];
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var a = m.vertices[t]; var b = m.vertices[t + 1]; var c = m.vertices[t + 2];
            var nrm = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The gem is convex and surrounds its origin, so an outward normal points the same way
            // as the triangle's centre. A negative dot product means it faces inwards: the normal
            // is flipped and two indices swapped so the winding agrees. A table facet has its
            // normal straight up and its centre at height 0.32, so it is kept.
            if (Vector3.Dot(nrm, (a + b + c) / 3f) < 0) { nrm = -nrm; (m.triangles[t + 1], m.triangles[t + 2]) = (m.triangles[t + 2], m.triangles[t + 1]); }
            normals[t] = normals[t + 1] = normals[t + 2] = nrm;
        }
        m.normals = normals;
        // One zero coordinate per vertex keeps the arrays the same length; the gem's material is
        // given a colour and no texture.
        m.uv = new Vector2[m.vertices.Length];
        return m;
    }

    // ---------------- the mini store ----------------

    private static MysteryShop Shop(World w, Component parent)
    {
        var card = UiBuilder.Panel(parent, "MysteryShop", Cream, 60, size: (1020, 600), position: (0, 30), anchor: AnchorPreset.BottomCenter);
        // With the pivot on the bottom edge, the offset of 30 is the gap below the card. The
        // position is written again because it is measured from the pivot, which has just changed.
        card.rectTransform.pivot = new Vector2(0.5f, 0f);
        card.rectTransform.anchoredPosition = new Vector2(0f, 30f);
        // Lets the card catch taps that land between its buttons, so they do not reach what lies
        // behind.
        card.raycastTarget = true;
        var shop = new MysteryShop();
        var head = UiBuilder.Image(card, "Header", color: Color.white, size: (520, 96), position: (0, 34), anchor: AnchorPreset.TopCenter, cornerRadius: 48);
        head.gradientTop = PinkLight; head.gradientBottom = Pink;
        head.shadowColor = new Color(0.35f, 0.1f, 0.25f, 0.25f); head.shadowOffset = new Vector2(0, -6); head.shadowSoftness = 14;
        UiBuilder.Text(head, "MINI STORE", 58, Color.white, bold: true, name: "Label").shadowColor = new Color(0, 0, 0, 0.18f);
        var close = UiBuilder.Button(card, "\u2715", shop.ExitShopClick, size: (96, 96), position: (-26, 30), anchor: AnchorPreset.TopRight,
            color: CloseFill, textColor: Ink, name: "ExitShopButton", fontSize: 48, cornerRadius: 48);
        _ = close;

        // Listed left to right, which is also the order of the shop's items. The slots are built
        // alike apart from caption and position.
        string[] captions = { "LIPSTICK", "FRAME", "FREE FRAME" };
        var slots = new MysteryShopItem[3];
        // Centres fall at -330, 0 and 330. With slots 300 wide that leaves gaps of 30, and the
        // same margin at each end of the 1020-wide card.
        for (int i = 0; i < 3; i++) slots[i] = Slot(w, card, captions[i], (-330 + i * 330, -22));
        shop.items = slots;
        card.sceneObject.AddComponent(shop);
        return shop;
    }

    /// <summary>
    /// Builds one slot with the widgets for every state it can be in. The buy, free and use buttons
    /// lie on the same spot and none is hidden here; all are handed to the slot component.
    /// </summary>
    private static MysteryShopItem Slot(World w, Component parent, string caption, (float x, float y) pos)
    {
        var cell = UiBuilder.Panel(parent, "Slot_" + caption, Color.white, 42, size: (300, 450), position: pos);
        cell.outlineColor = RowEdge; cell.outlineWidth = 5;
        var slot = new MysteryShopItem();
        UiBuilder.Text(cell, caption, 36, Soft, bold: true, size: (280, 56), position: (0, -20), anchor: AnchorPreset.TopCenter, name: "Caption");

        var pictureBack = UiBuilder.Image(cell, "PictureBack", color: Color.white, size: (230, 230), position: (0, 20), cornerRadius: 40);
        pictureBack.gradientTop = Color.FromHex("#FDEBF2"); pictureBack.gradientBottom = Color.FromHex("#F1E6FF");
        var picture = UiBuilder.Image(pictureBack, "ItemImage", color: Color.white, size: (210, 210));
        picture.preserveAspect = true;
        // Lies over the flat picture and starts without a texture. It is for items filmed in 3D,
        // while ItemImage takes those that have a sprite.
        var render = UiBuilder.RawImage(pictureBack, "ItemRenderImage", null, size: (220, 220));

        var reward = UiBuilder.Rect(pictureBack, "DiamodReward", stretch: true);
        UiBuilder.Image(reward, "Gems", GamePictures.Diamond, size: (150, 150), position: (0, 22)).preserveAspect = true;
        var rewardText = UiBuilder.Text(reward, "500", 56, Color.FromHex("#2B8BD8"), bold: true, size: (230, 70), position: (0, 14),
            anchor: AnchorPreset.BottomCenter, name: "DiamodRewardTxt");
        rewardText.outlineColor = Color.white;

        var buy = UiBuilder.Button(cell, "", slot.OnClick, size: (250, 100), position: (0, 34), anchor: AnchorPreset.BottomCenter,
            color: Blue, name: "DiamondPurchaseButton", cornerRadius: 50);
        UiBuilder.Image(buy, "Diamond", GamePictures.Diamond, size: (62, 62), position: (-62, 0)).preserveAspect = true;
        var price = UiBuilder.Text(buy, "350", 48, Color.white, TextAnchor.MiddleLeft, bold: true, size: (140, 90), position: (42, 0),
            name: "PrizeTxt", bestFit: true);
        price.shadowColor = new Color(0, 0, 0, 0.18f);

        // Shares its handler with the diamond button, so the slot has to know from its own state,
        // not from the button, how the item is paid for.
        var free = UiBuilder.Button(cell, "FREE", slot.OnClick, size: (250, 100), position: (0, 34), anchor: AnchorPreset.BottomCenter,
            color: Mint, name: "FreePurchaseButton", fontSize: TypeSizes.Label, cornerRadius: 50);
        free.transform.Find("Label")?.GetComponent<RectTransform>()?.Stretch(80, 8, 16, 8);
        UiBuilder.Image(free, "Video", LevelClearPictures.Video, Color.white, size: (56, 56), position: (48, 0), anchor: AnchorPreset.MiddleLeft).preserveAspect = true;

        var use = UiBuilder.Button(cell, "USE", slot.UseItClick, size: (250, 100), position: (0, 34), anchor: AnchorPreset.BottomCenter,
            color: Purple, name: "UseItBtn", fontSize: 50, cornerRadius: 50);
        var tick = UiBuilder.Circle(cell, "TickIcon", 100, Mint, position: (0, 34));
        tick.rectTransform.SetAnchors(AnchorPreset.BottomCenter);
        // Set again after the anchors change, because the offset given at creation was measured
        // from a different anchor.
        tick.rectTransform.anchoredPosition = new Vector2(0f, 84f);
        tick.outlineColor = Color.white; tick.outlineWidth = 6;
        UiBuilder.Text(tick, "\u2713", 64, Color.white, bold: true, name: "Check");

        slot.ItemImage = picture;
        slot.ItemRenderImage = render;
        // All three slots receive the same rig template, since ItemRig builds it on the first call
        // and returns it on the next two.
        slot.itemRenderGO = ItemRig(w);
        slot.DiamondPurchaseButton = buy;
        slot.PrizeTxt = price;
        slot.FreePurchaseButton = free;
        slot.UseItBtn = use;
        slot.TickIcon = tick.sceneObject;
        slot.DiamodReward = reward.sceneObject;
        slot.DiamodRewardTxt = rewardText;
        cell.sceneObject.AddComponent(slot);
        return slot;
    }

    /// <summary>The rig that films a lipstick's display model: a camera in front of where the model stands.</summary>
    private static SceneObject ItemRig(World w)
    {
        var existing = w.GetSingleton<ItemRigTemplate>();
        if (existing != null) return existing.rig;
        // the same rig as the store's, so a lipstick looks the same in both
        var rig = StoreScene.RigTemplate(w, RigPosition + new Vector3(3000f, 0f, 0f), "MiniStoreItemRig");
        // Remembered per world for the next slot. The rig stands 3000 to the side of the box rig,
        // while the box camera sees at most 6000 × tan 15°, about 1608, to either side, so it
        // cannot film this one.
        w.SetSingleton(new ItemRigTemplate { rig = rig });
        return rig;
    }

    /// <summary>
    /// Exists to give the rig its own singleton type, apart from other scene objects kept in the
    /// world.
    /// </summary>
    private sealed class ItemRigTemplate { public required SceneObject rig; }

    // ---------------- pictures ----------------

    /// <summary>Soft light rays from the centre: twelve wedges that fade outwards.</summary>
    private static Sprite RaysPicture()
    {
        const int size = 256;
        var t = new Texture2D(size, size) { name = "MysteryRays" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to a square from -1 to 1 with y pointing up: column 0 gives
                // -0.996 and column 255 gives 0.996. The half-pixel shift keeps the picture
                // symmetrical.
                float px = (x + 0.5f) / size * 2f - 1f, py = 1f - (y + 0.5f) / size * 2f;
                float r = MathF.Sqrt(px * px + py * py);
                float ang = MathF.Atan2(py, px);
                float wedge = 0.5f + 0.5f * MathF.Cos(ang * 12f);
                // Cubing narrows each wedge. The second factor fades it to nothing at radius 1, so
                // the square's corners stay empty, and the third softens the centre up to radius
                // 0.25. On a wedge's middle line at radius 0.5 this gives 0.5, drawn with alpha
                // 0.45.
                float a = MathF.Pow(wedge, 3f) * Math.Clamp(1f - r, 0f, 1f) * Math.Clamp(r * 4f, 0f, 1f);
                t.SetPixel(x, y, Color.white.WithAlpha(a * 0.9f));
            }
        t.MarkAllDirty();
        return new Sprite(t, "MysteryRays");
    }

    /// <summary>A round soft glow.</summary>
    private static Sprite GlowPicture()
    {
        const int size = 128;
        var t = new Texture2D(size, size) { name = "MysteryGlow" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = (x + 0.5f) / size * 2f - 1f, py = 1f - (y + 0.5f) / size * 2f;
                float r = MathF.Sqrt(px * px + py * py);
                // Squaring makes the glow fall off quickly and meet the edge smoothly: 1 at the
                // centre, 0.25 halfway out, and 0 from radius 1 into the corners.
                float a = MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 2f);
                t.SetPixel(x, y, Color.white.WithAlpha(a));
            }
        t.MarkAllDirty();
        return new Sprite(t, "MysteryGlow");
    }
}
