/*
 * Builds a store screen in code from a title and a list of tabs. The builder that Register hands
 * to the scene list runs Build, which first makes sure that services and catalogues exist, then
 * makes the page, cell, rig and dot templates, and then adds a group per tab with its store,
 * pager, arrows and tab button. The order matters: a store is attached only once its catalogues
 * are registered and its page template is complete, and Arrows counts its pages straight
 * afterwards. One StoreUI serves the close button and the stores, and joins the canvas at the end.
 */
using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame;
using Glossworks.Game.Metagame.Stores;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Store;
using Glossworks.Game.Services;
using StoreComponent = Glossworks.Game.Screens.Store.Store;

using static Glossworks.Content.Scenes.UiColors;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The store scenes: "StoreScene" with a lipstick tab and a laser-gun tab, "FrameStoreScene" with the
/// frame tab. Each tab holds its store's pages side by side (swipe or tap the arrows), a page per
/// catalogue: a card with the page's title, a 3 × 3 grid of item tiles and the way to get the next item.
/// </summary>
public static class StoreScene
{
    public const string Name = "StoreScene";

    internal static readonly Color Gold = Color.FromHex("#FFC24B");
    internal static readonly Color Tile = Color.FromHex("#FFF1F6");
    /// <summary>
    /// This member hides the Cream that UiColors brings in through using static, so a plain Cream
    /// in this class means this colour, while SettingsPopups uses the other one.
    /// </summary>
    internal static readonly Color Cream = Color.FromHex("#FFF9FB");

    /// <summary>Where the render rigs stand, far from anything else in the scene.</summary>
    private static readonly Vector3 RigPosition = new(0f, -200f, 0f);

    /// <summary>
    /// Hands over a lambda, so the screen is built when the scene list calls it and not here. The
    /// order of the array is the order of the tabs from left to right.
    /// </summary>
    public static void Register(World world)
    {
        world.Scenes.Register(Name, w => Build(w, "STORE", new[] { ("LIPSTICKS", StoreItemType.Lipstick), ("LASER GUNS", StoreItemType.LaserGun) }));
        FrameStoreScene.Register(world);
    }

    /// <summary>The home screen's two store buttons, in its left column.</summary>
    public static GamePlayUI AddHomeButtons(GamePlayUI screen)
    {
        if (screen.HomeUI == null) return screen;
        var home = screen.HomeUI.GetComponent<RectTransform>()!;
        var lib = ContentLibrary.Shared;
        var lip = HomeLayout.RoundButton(home, "LipstickStoreButton", Icon(lib, "Lipstick"), screen.OnStoreBtnClick, "STORE", HomeLayout.Slot.LipstickStore);
        var frame = HomeLayout.RoundButton(home, "FrameStoreButton", Icon(lib, "Frame"), screen.OnFrameStoreBtnClick, "FRAMES", HomeLayout.Slot.FrameStore);
        // A badge is made only if the screen has none for that store yet. The screen reaches both
        // through these fields.
        screen.LipstickStoreNotification ??= Badge(lip);
        screen.FrameStoreNotification ??= Badge(frame);
        return screen;
    }

    /// <summary>
    /// Makes the small round mark at a button's top right corner. The overload with a name, an icon
    /// and a text is a different thing: the wide label on a store page.
    /// </summary>
    private static Image Badge(Component button)
    {
        var badge = UiBuilder.Circle(button, "Notification", 44, Pink, position: (-8, -8), anchor: AnchorPreset.TopRight);
        badge.outlineColor = Color.white; badge.outlineWidth = 5;
        UiBuilder.Text(badge, "!", 32, Color.white, bold: true);
        // Hidden from the start, so a new button shows no mark until something switches it on.
        badge.sceneObject.SetActive(false);
        return badge;
    }

    // ---------------- the screen ----------------

    internal static StoreUI Build(World w, string title, (string name, StoreItemType kind)[] tabs)
    {
        var lib = ContentLibrary.Shared;
        // Both calls come before any store is attached: the first supplies player data, managers
        // and the HUD, the second the catalogues that the pages read. Each leaves alone what is
        // already there, so opening the store after the game scene does not make a second set.
        EnsureServices(w);
        EnsureContent(w, lib);

        var lightObj = w.CreateObject("StoreLight");
        // The angles are yaw, pitch and roll in radians, so the light is turned by about 29
        // degrees and tilted by about 40.
        lightObj.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.7f, 0f);
        lightObj.AddComponent(new Light { intensity = 1.1f });

        var canvas = UiBuilder.Canvas(w, "StoreUI", "UI", 0);
        var bg = UiBuilder.Image(canvas, "Background", color: Color.white, stretch: true);
        bg.gradientTop = Color.FromHex("#FFE3EE");
        bg.gradientBottom = Color.FromHex("#EBDDFF");
        // soft circles in the background
        UiBuilder.Circle(canvas, "Bubble1", 520, Color.FromHex("#FFFFFF55"), (-380, 700));
        UiBuilder.Circle(canvas, "Bubble2", 380, Color.FromHex("#FFFFFF44"), (420, -760));

        // Created here but attached at the end of Build: the close button and the stores need the
        // reference now, while its list of tab buttons does not exist yet.
        var ui = new StoreUI();
        var back = UiBuilder.Button(canvas, "", ui.OnCloseButtonClick, size: (110, 110), position: (40, -70), anchor: AnchorPreset.TopLeft,
            color: Color.white, name: "CloseButton", cornerRadius: 55);
        UiBuilder.Image(back, "Icon", Icon(lib, "Back"), size: (76, 76)).preserveAspect = true;
        var heading = UiBuilder.Text(canvas, title, 96, Pink, bold: true, size: (700, 140), position: (0, -190), anchor: AnchorPreset.TopCenter,
            name: "Title");
        heading.outlineColor = Color.white; heading.outlineWidth = 8;

        var pageTemplate = PageTemplate(w, lib);
        var cellTemplate = CellTemplate(w, lib);
        var rig = RigTemplate(w, RigPosition, "StoreItemRender");
        var rt = new RenderTexture(256, 256);
        // The page template gets its cell, rig and texture before any store receives it, so they
        // are in place when pages are made from it. PageTemplate attaches a StorePage, so this
        // lookup finds one.
        var pageStore = pageTemplate.GetComponent<StorePage>()!;
        pageStore.ItemTemplate = cellTemplate;
        pageStore.itemRenderGO = rig;
        pageStore.itemRenderTexture = rt;
        var dotTemplate = DotTemplate(w);

        // Tabs are 420 wide and start 440 apart, so the row needs 440 for each less the last gap
        // of 20. Two tabs give 860: they start at 0 and 440, and the second ends at 860.
        var tabRow = UiBuilder.Rect(canvas, "Tabs", (tabs.Length * 440f - 20f, 120), (0, -350), AnchorPreset.TopCenter);
        var tabButtons = new List<StoreTabButton>();
        for (int i = 0; i < tabs.Length; i++)
        {
            var (name, kind) = tabs[i];
            // The group is named after the kind, as in LipstickStore. The groups of different tabs
            // fill the same area, one over another.
            var group = UiBuilder.Rect(canvas, kind + "Store", stretch: true);
            // The width of 0 adds nothing to the stretched width of the parent. With several tabs
            // the area starts at -560; a lone tab's row is hidden further down, so the area moves
            // up by 90 to -470.
            var area = UiBuilder.Rect(group, "PageArea", (0, 1200), (0, tabs.Length > 1 ? -560 : -470), AnchorPreset.StretchTop);
            // Cuts off the neighbouring pages, which lie beside the current one in the same
            // container.
            area.sceneObject.AddComponent<RectMask2D>();
            // This image is invisible and there only to take touches, so that a swipe can also
            // start between the tiles. The StorePager is added to the same object below.
            var hit = area.sceneObject.AddComponent<Image>();
            hit.color = Color.clear;
            hit.raycastTarget = true;
            var container = UiBuilder.Rect(area, "Container", (1080, 1200), (0, 0), AnchorPreset.MiddleLeft);
            // Pivot and position put the container's left edge on the area's left edge, so page
            // offsets are whole multiples of 1080. The container's width, pageWidth and the root
            // of PageTemplate share that number and have to change together.
            container.pivot = new Vector2(0f, 0.5f);
            container.anchoredPosition = Vector2.Zero;
            // The holder has no width of its own: the dots are centred on its middle and spread to
            // both sides, however many there are.
            var dots = UiBuilder.Rect(group, "PaginationHolder", (0, 40), (0, 90), AnchorPreset.BottomCenter);
            UiBuilder.HorizontalLayout(dots, spacing: 0, childAlignment: TextAnchor.MiddleCenter);
            var store = new StoreComponent
            {
                storeItemsType = kind, StorePageTemplate = pageTemplate, PageDotTemplate = dotTemplate, Container = container,
                PaginationHolder = dots, storeUI = ui, pageWidth = 1080f,
            };
            group.sceneObject.AddComponent(store);
            area.sceneObject.AddComponent(new StorePager { store = store });
            // Comes after the store is attached because it counts store.pages at once; called
            // earlier, it could find too few and leave the arrows out.
            Arrows(group, store);

            var tabRect = UiBuilder.Rect(tabRow, name + "Tab", (420, 120), (i * 440f, 0), AnchorPreset.MiddleLeft);
            // Off fills the tab and takes the touches, and On is drawn over it, so switching On is
            // enough to change between the two looks.
            var offImg = UiBuilder.Image(tabRect, "Off", color: Color.white, stretch: true, cornerRadius: 60, raycastTarget: true);
            offImg.shadowColor = new Color(0.35f, 0.1f, 0.25f, 0.2f); offImg.shadowOffset = new Vector2(0, -6); offImg.shadowSoftness = 16;
            var onImg = UiBuilder.Image(tabRect, "On", color: Color.white, stretch: true, cornerRadius: 60);
            onImg.gradientTop = Color.Lerp(Pink, Color.white, 0.3f); onImg.gradientBottom = Pink;
            var label = UiBuilder.Text(tabRect, name, 50, Color.white, bold: true, name: "Name");
            var button = tabRect.sceneObject.AddComponent<Button>();
            button.targetGraphic = offImg;
            // The button adds no tint of its own; the look of a tab rests on the images and the
            // label given to StoreTabButton.
            button.transition = Transition.None;
            var tab = new StoreTabButton { OnImage = onImg, NameText = new[] { label }, store = store, button = button };
            tabRect.sceneObject.AddComponent(tab);
            tabButtons.Add(tab);
        }
        // Set before the StoreUI joins the canvas, so it has the full list by then.
        ui.TabButtons = tabButtons.ToArray();
        // one kind of item only: the title says it, a lone tab under it would say it twice
        if (tabs.Length < 2) tabRow.sceneObject.SetActive(false);
        canvas.sceneObject.AddComponent(ui);
        return ui;
    }

    private static void Arrows(Component group, StoreComponent store)
    {
        // With one page or none there is nowhere to turn to, so the group gets no arrows.
        if (store.pages.Count < 2) return;
        // One sprite serves both buttons, since Icon wraps the picture anew at each call.
        var arrow = Icon(ContentLibrary.Shared, "Back");
        var left = UiBuilder.Button(group, "", store.PreviousPage, size: (100, 100), position: (120, 60), anchor: AnchorPreset.BottomLeft,
            color: Color.white, name: "PreviousPage", cornerRadius: 50);
        UiBuilder.Image(left, "Icon", arrow, size: (70, 70)).preserveAspect = true;
        var right = UiBuilder.Button(group, "", store.NextPage, size: (100, 100), position: (-120, 60), anchor: AnchorPreset.BottomRight,
            color: Color.white, name: "NextPage", cornerRadius: 50);
        var rightIcon = UiBuilder.Image(right, "Icon", arrow, size: (70, 70));
        rightIcon.preserveAspect = true;
        // A scale of -1 in x mirrors the back arrow so that it points the other way. Only the icon
        // is flipped, not the button around it.
        rightIcon.transform.localScale = new Vector3(-1f, 1f, 1f);
        // Later siblings are drawn on top, so this keeps both arrows in front of the rest of the
        // group.
        left.transform.SetAsLastSibling();
        right.transform.SetAsLastSibling();
    }

    // ---------------- templates ----------------

    private static SceneObject PageTemplate(World w, ContentLibrary lib)
    {
        var root = w.CreateTemplate("StorePage");
        var rt = root.AddComponent<RectTransform>();
        rt.SetAnchors(AnchorPreset.MiddleLeft);
        // With the pivot on the left edge, a page's x is the place where it starts: side by side,
        // the second page stands at 1080 and the third at 2160.
        rt.pivot = new Vector2(0f, 0.5f);
        rt.SetSize(new Vector2(1080, 1200));
        rt.anchoredPosition = Vector2.Zero;
        var page = new StorePage();

        // A card of 960 by 1150 in a page of 1080 by 1200 leaves 60 at each side and 25 above and
        // below.
        var card = UiBuilder.Panel(rt, "Card", Cream, 70, size: (960, 1150), position: (0, 0));
        card.outlineColor = Color.FromHex("#FFD6E4"); card.outlineWidth = 5;
        // the ribbon hangs just inside the card's top edge: the page area's mask would cut anything above the card
        var ribbon = UiBuilder.Image(card, "TitleRibbon", color: Color.white, size: (460, 100), position: (0, -34), anchor: AnchorPreset.TopCenter,
            cornerRadius: 50);
        ribbon.gradientTop = Color.Lerp(Purple, Color.white, 0.3f); ribbon.gradientBottom = Purple;
        ribbon.shadowColor = new Color(0.3f, 0.1f, 0.4f, 0.3f); ribbon.shadowOffset = new Vector2(0, -8); ribbon.shadowSoftness = 18;
        var title = UiBuilder.Text(ribbon, "COMMON", 58, Color.white, bold: true, name: "TitleText");
        title.shadowColor = new Color(0, 0, 0, 0.2f);

        // Three tiles of 260 and two gaps of 25 make 830, so the holder fits the grid exactly in
        // both directions. A change of tile size, gap or column count has to change this size too,
        // and CellTemplate sets the same 260.
        var holder = UiBuilder.Rect(card, "ItemsHolder", (830, 830), (0, -122), AnchorPreset.TopCenter);
        UiBuilder.Grid(holder, (260, 260), (25, 25), columns: 3, childAlignment: TextAnchor.MiddleCenter);
        // The ribbon ends 134 below the card's top (34 + 100) and the grid starts at 122, so the
        // two overlap by 12 units.
        ribbon.transform.SetAsLastSibling(); // over the first row's tiles

        // At 288 against a tile's 260 the marker reaches 14 units past it on each side. It is a
        // child of the page and not of ItemsHolder, where the grid would give it a cell of its
        // own.
        var marker = UiBuilder.Image(rt, "SelectedItemMarker", color: Color.white, size: (288, 288), cornerRadius: 58);
        marker.gradientTop = Gold; marker.gradientBottom = Color.FromHex("#FF8A3D");
        marker.shadowColor = new Color(1f, 0.6f, 0.2f, 0.55f); marker.shadowSoftness = 26;
        marker.sceneObject.SetActive(false);

        // The ways to get an item (diamonds, video, chests, daily challenge, mystery box) all lie
        // in this one strip, one over another. The page receives a reference to each of them so
        // that it can choose which to show.
        var own = UiBuilder.Rect(card, "OwnTypeHolder", (880, 160), (0, 25), AnchorPreset.BottomCenter);

        // buy with diamonds
        var buy = UiBuilder.Button(own, "", page.OnBuyClick, size: (560, 150), color: Green, name: "BuyButton", cornerRadius: 85);
        var diamond = UiBuilder.Image(buy, "Diamond", GamePictures.Diamond, size: (96, 96), position: (-120, 4));
        diamond.preserveAspect = true;
        var amount = DiamondCount(buy, "350", TypeSizes.Heading, box: (320, 140), position: (110, 0), alignment: TextAnchor.MiddleLeft, name: "AmountText");
        // short of diamonds the button cannot be pressed: the palette's disabled look keeps the price readable
        DisabledLook.Add(buy);
        // the page starts and stops the pulse as the diamonds cover the price or not
        var glow = GlowButtons.Add(buy, autoStart: false);

        // watch a video
        var rv = UiBuilder.Button(own, "", page.OnRVUnlockButtonClick, size: (560, 150), color: Purple, name: "RVButton", cornerRadius: 85);
        UiBuilder.Image(rv, "Video", Icon(lib, "Video"), size: (100, 100), position: (-170, 2)).preserveAspect = true;
        UiBuilder.Text(rv, "UNLOCK", 72, Color.white, TextAnchor.MiddleLeft, bold: true, size: (340, 140), position: (60, 0), name: "Label")
            .shadowColor = new Color(0, 0, 0, 0.22f);
        GlowButtons.Add(rv);

        // chest room: the keys held
        var chest = UiBuilder.Rect(own, "ChestRoomUnlockBase", stretch: true);
        UiBuilder.Image(chest, "Chest", Icon(lib, "Chest"), size: (130, 130), position: (-330, 0)).preserveAspect = true;
        UiBuilder.Text(chest, "OPEN CHESTS WITH 3 KEYS", 40, Ink, TextAnchor.MiddleLeft, bold: true, size: (560, 70), position: (40, 45));
        // The slots start at x = -160 and stand 110 apart, so at -160, -50 and 60; each is 96
        // wide, which leaves 14 between them. The array runs from left to right.
        var keys = new Toggle[3];
        for (int i = 0; i < 3; i++) keys[i] = KeySlot(chest, "Key" + i, (-160 + i * 110, -40));

        var daily = Badge(own, "DailyBonusBoxBase", Icon(lib, "Star"), "WIN IN THE DAILY CHALLENGE");
        var mystery = Badge(own, "MysteryBoxBase", Icon(lib, "GiftBox"), "FIND IN THE MYSTERY BOX");

        page.TitleText = title;
        page.BuyButton = buy;
        page.BuyButtonGlow = glow;
        page.AmountText = amount;
        page.RVButton = rv;
        page.ChestRoomUnlockBase = chest.sceneObject;
        page.ChestRoomKeys = keys;
        page.DailyBonusBoxBase = daily;
        page.MysteryBoxBase = mystery;
        page.ItemsHolder = holder.transform;
        page.OwnTypeHolder = own.sceneObject;
        page.SelectedItemMarker = marker.transform;
        // Attached only now, with its fields filled. Its click methods could be wired to the
        // buttons above while it still stood alone.
        root.AddComponent(page);
        return root;
    }

    /// <summary>
    /// Makes the wide label for items that are won elsewhere in the game. It returns the object and
    /// not the image, so the page can switch the label on or off with its icon and text.
    /// </summary>
    private static SceneObject Badge(Component parent, string name, Sprite icon, string text)
    {
        var b = UiBuilder.Image(parent, name, color: Color.white, size: (820, 150), cornerRadius: 75);
        b.outlineColor = Color.FromHex("#FFD6E4"); b.outlineWidth = 5;
        UiBuilder.Image(b, "Icon", icon, size: (110, 110), position: (80, 0), anchor: AnchorPreset.MiddleLeft).preserveAspect = true;
        UiBuilder.Text(b, text, 46, Ink, TextAnchor.MiddleLeft, bold: true, size: (640, 120), position: (150, 0), anchor: AnchorPreset.MiddleLeft,
            bestFit: true);
        return b.sceneObject;
    }

    /// <summary>
    /// A key slot is a toggle used as a lamp: the faded key stays in place, and the bright key over
    /// it is the toggle's graphic, which shows while the toggle is on.
    /// </summary>
    private static Toggle KeySlot(Component parent, string name, (float x, float y) pos)
    {
        var rt = UiBuilder.Rect(parent, name, (96, 96), pos);
        var off = UiBuilder.Image(rt, "Off", GamePictures.Key, new Color(0.35f, 0.25f, 0.32f, 0.3f), stretch: true);
        off.preserveAspect = true;
        var on = UiBuilder.Image(rt, "On", GamePictures.Key, Color.white, stretch: true);
        on.preserveAspect = true;
        var t = rt.sceneObject.AddComponent<Toggle>();
        // A tap cannot change the slot; only code sets it. It starts off through
        // SetIsOnWithoutNotify, which raises no change event.
        t.interactable = false;
        t.graphic = on;
        t.SetIsOnWithoutNotify(false);
        return t;
    }

    /// <summary>
    /// Makes one item tile, 260 by 260 like the grid's cells. Sibling order gives the layers: the
    /// tile, the item's picture, then the lock over both.
    /// </summary>
    private static SceneObject CellTemplate(World w, ContentLibrary lib)
    {
        var root = w.CreateTemplate("StoreItem");
        root.AddComponent<RectTransform>().SetSize(new Vector2(260, 260));
        var tile = UiBuilder.Image(root.transform.GetComponent<RectTransform>()!, "Tile", color: Color.white, stretch: true, cornerRadius: 46,
            raycastTarget: true);
        tile.gradientTop = Color.white; tile.gradientBottom = Tile;
        tile.outlineColor = Color.FromHex("#FFD6E4"); tile.outlineWidth = 4;
        tile.shadowColor = new Color(0.35f, 0.1f, 0.25f, 0.16f); tile.shadowOffset = new Vector2(0, -6); tile.shadowSoftness = 14;
        // Two picture holders share the tile because a RawImage takes a texture, such as a
        // rendered model, while an Image takes a sprite, such as a frame picture. StoreItem
        // receives both.
        var image = UiBuilder.RawImage(tile, "ItemImage", null, stretch: true);
        image.rectTransform.Stretch(10, 10, 10, 10);
        var sprite = UiBuilder.Image(tile, "FrameImage", stretch: true, preserveAspect: true);
        sprite.rectTransform.Stretch(22, 22, 22, 22);
        // a locked item shows through a pale veil, with a small padlock in its corner: what is to be won, not a blank
        var lockBase = UiBuilder.Image(tile, "Lock", color: Color.FromHex("#F3E6EEB0"), stretch: true, cornerRadius: 46);
        lockBase.rectTransform.Stretch(4, 4, 4, 4);
        // The padlock is a child of the veil, so switching off the object held in Lock removes
        // both at once.
        var padlock = UiBuilder.Circle(lockBase, "LockBadge", 78, Color.white, position: (-44, -44), anchor: AnchorPreset.TopRight);
        padlock.shadowColor = new Color(0.35f, 0.1f, 0.25f, 0.2f); padlock.shadowOffset = new Vector2(0, -4); padlock.shadowSoftness = 10;
        UiBuilder.Image(padlock, "LockIcon", Icon(lib, "Lock"), size: (52, 52)).preserveAspect = true;
        var button = root.AddComponent<Button>();
        button.targetGraphic = tile;
        button.transition = Transition.None;
        root.AddComponent(new StoreItem { itemImage = image, itemSprite = sprite, Lock = lockBase.sceneObject, button = button });
        return root;
    }

    /// <summary>
    /// Makes one page dot: a pale disc with a slightly larger pink one over it, shown while the
    /// toggle is on. Like a key slot, it does not react to taps.
    /// </summary>
    private static SceneObject DotTemplate(World w)
    {
        var root = w.CreateTemplate("PageDot");
        var rt = root.AddComponent<RectTransform>();
        rt.SetSize(new Vector2(20, 20));
        var off = UiBuilder.Circle(rt, "Off", 14, Color.FromHex("#E2C3D3"));
        var on = UiBuilder.Circle(rt, "On", 18, Pink);
        var t = root.AddComponent<Toggle>();
        t.interactable = false;
        t.graphic = on;
        t.SetIsOnWithoutNotify(false);
        // The row of dots has no spacing of its own, so this width provides it: pale discs of 14
        // in cells of 20 leave 6 between them.
        root.AddComponent<LayoutElement>().preferredWidth = 20;
        _ = off;
        return root;
    }

    /// <summary>The item render rig (the store's and the mini store's): a camera that sees only the item layer, looking at the spot where models stand.</summary>
    internal static SceneObject RigTemplate(World w, Vector3 position, string name)
    {
        var root = w.CreateTemplate(name);
        root.transform.position = position;
        int layer = LayerMask.NameToLayer(StorePage.RenderLayer);
        var camObj = w.CreateTemplate("RenderCam", root.transform);
        // The camera stands 2.6 in front of the spot. With a field of view of 30 degrees it sees
        // about 1.39 units there (2 * 2.6 * tan 15°), so a larger model would be cut off at the
        // edges.
        camObj.transform.localPosition = new Vector3(0f, 0.12f, -2.6f);
        // The mask has a single bit set, that of the item layer; layer 8, for example, would give
        // 256. A model has to be put on StorePage.RenderLayer to appear. The clear background lets
        // the tile show around it.
        var cam = new Camera
        {
            fieldOfView = 30f, cullingMask = 1 << layer, backgroundColor = Color.clear, clearFlags = CameraClearFlags.SolidColor,
            nearClipPlane = 0.1f, farClipPlane = 20f,
        };
        camObj.AddComponent(cam);
        var spot = w.CreateTemplate("BallTranformRef", root.transform);
        spot.transform.localPosition = Vector3.Zero;
        // Radians again: a turn of about 29 degrees with a slight tilt, so models are seen at an
        // angle and not straight from the front.
        spot.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.1f, 0.12f);
        root.AddComponent(new StoreItemRender { renderCam = cam, BallTranformRef = spot.transform });
        return root;
    }

    // ---------------- content ----------------

    private static void EnsureServices(World w)
    {
        var records = UserDataController.getController(w);
        // Runs only while no user data is loaded, so data already in memory is left as it is.
        if (records.userData == null) records.initialize();
        // Each manager is made only if none exists, and DontDestroyOnLoad keeps it when the scene
        // changes, so the next visit finds it. The HUD follows once player data and managers are
        // in place.
        if (MetagameManager.GetInstance() == null)
        {
            var m = w.CreateObject("MetagameManager");
            m.AddComponent<MetagameManager>();
            m.DontDestroyOnLoad = true;
        }
        if (MediationManager.GetInstance() == null)
        {
            var m = w.CreateObject("MediationManager");
            m.AddComponent<MediationManager>();
            m.DontDestroyOnLoad = true;
        }
        if (HUD.hud == null) GameSceneUi.BuildHud(w);
    }

    /// <summary>Registers the catalogues and frame pictures the pages read, unless the content has already.</summary>
    public static void EnsureContent(World w, ContentLibrary lib)
    {
        foreach (var path in ContentLibrary.StorePaths)
        {
            // A path that is already registered is left alone, so content registered earlier wins
            // over the library's catalogue.
            if (w.Assets.Exists(path)) continue;
            var c = lib.Store(path);
            // Registers a factory and not a finished object. Each run makes a new StoreData with
            // its own copies of both lists, so adding or removing entries there does not change
            // the library's catalogue. c is declared inside the loop, so each factory keeps the
            // catalogue of its own path.
            w.Assets.Register(path, _ => new StoreData
            {
                ItemsType = c.ItemsType, itemIDs = c.itemIDs.ToList(), StaringPrize = c.StaringPrize, itemUnlockOrder = c.itemUnlockOrder.ToList(),
            });
        }
        GalleryPopups.RegisterFrames(w, lib);
    }

    /// <summary>
    /// Wraps the picture in a new sprite at each call, so code that needs an icon twice does better
    /// to keep the result, as Arrows does.
    /// </summary>
    internal static Sprite Icon(ContentLibrary lib, string name) => new(lib.Icon(name), "Icons/" + name);
}
