/*
 * Checks the store scenes through a fixture that holds the player data, opens a store and finds
 * its pages and cells. A test sets up data or ownership, calls Open, then taps or calls
 * OnBuyClick, which starts a draw that needs time to run before its result can be read. Unlocking
 * an item refreshes pages across the tabs, and the tool cells show pictures rendered by
 * StoreItemRender rigs. The model-fitting theory at the end leaves the fixture out and builds its
 * own rig and box models with Rig and Model.
 */
using System.Numerics;
using Glossworks.Content.Scenes;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame;
using Glossworks.Game.Metagame.Stores;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Store;
using Glossworks.Game.Tests.Metagame;

namespace Glossworks.Game.Tests.Screens;

public class StoreScreenTests
{
    /// <summary>
    /// Page finds a store page by these strings. The two for lipsticks differ in capitals as well
    /// as in prefix, so copy them exactly.
    /// </summary>
    private const string CoinLipsticks = "Stores/Coin_LipstickStore";
    private const string ChestLipsticks = "Stores/Chest_LipStickStore";
    private const string RvLaserGuns = "Stores/RV_LaserGunStore";
    private const string CoinFrames = "Stores/Coin_FrameStore";

    /// <summary>
    /// A hidden tab stays built and is hidden through its CanvasGroup, so being active says
    /// nothing. All three settings must hold for a tab to count as shown, which means that !Shown
    /// proves just one of them is off; the test below therefore also checks alpha and raycasts one
    /// by one.
    /// </summary>
    private static bool Shown(StoreTabButton tab)
    {
        var g = tab.store!.GetComponent<CanvasGroup>()!;
        return g.alpha == 1f && g.blocksRaycasts && g.interactable;
    }

    [Fact]
    public void The_first_tab_is_on_at_opening_and_a_tap_on_the_other_swaps_them()
    {
        using var f = new StoreFixture();
        var ui = f.Open();
        var (lips, guns) = (ui.TabButtons[0], ui.TabButtons[1]);
        Assert.Equal(StoreItemType.Lipstick, lips.store!.storeItemsType);
        // The button of the tab that is on cannot be pressed, and it becomes pressable again once
        // the other tab takes over.
        Assert.True(lips.isOn && Shown(lips) && lips.OnImage!.sceneObject.activeSelf && !lips.button!.interactable);
        Assert.True(!guns.isOn && guns.store!.GetComponent<CanvasGroup>()!.alpha == 0f && !guns.store.GetComponent<CanvasGroup>()!.blocksRaycasts);
        Assert.False(guns.OnImage!.sceneObject.activeSelf);

        f.Tap(guns);

        Assert.True(guns.isOn && Shown(guns) && guns.OnImage.sceneObject.activeSelf && !guns.button!.interactable);
        Assert.True(!lips.isOn && !Shown(lips) && lips.button.interactable);
        // pages of the hidden tab stay built
        Assert.Equal(4, lips.store.pages.Count(p => !p.IsDestroyed));

        // cells of the hidden tab take no taps
        f.Data.usingItems[StoreItemType.Lipstick] = "lipstick_0";
        // Makes the cell one that could be chosen, by owning the item, unlocking the cell and
        // redrawing it. Without this the tap could fail because of the lock, and the test would
        // prove nothing about the hidden tab.
        f.Own("lipstick_4");
        f.Page(CoinLipsticks).itemsInStore.Single(c => c.ItemID == "lipstick_4").Unlocked = true;
        f.Page(CoinLipsticks).itemsInStore.Single(c => c.ItemID == "lipstick_4").UpdateItem();
        f.Tap(f.Page(CoinLipsticks).itemsInStore.Single(c => c.ItemID == "lipstick_4"));
        Assert.Equal("lipstick_0", f.Data.usingItems[StoreItemType.Lipstick]);
    }

    [Fact]
    public void The_close_button_and_the_back_key_go_home_but_do_nothing_during_a_draw()
    {
        using var f = new StoreFixture();
        f.Data.primaryCurrency = 5000;
        var ui = f.Open();
        var close = f.World.Find("CloseButton")!.GetComponent<Button>()!;
        // Starts a draw that is still running during the next three inputs. The close button, the
        // other tab and the back event must all be ignored, so the home marker stays absent and
        // the first tab stays on.
        f.Page(CoinLipsticks).OnBuyClick();
        f.Tap(close);
        f.Tap(ui.TabButtons[1]);
        AppEvents.Of(f.World).RaiseBack();
        f.Host.Step();
        Assert.Null(f.World.Find(StoreFixture.HomeMarker));
        Assert.True(ui.TabButtons[0].isOn);
        // Long enough for the draw to end, after which the same close button works.
        f.Host.Run(2.5f);

        f.Tap(close);
        f.Host.Step();
        Assert.NotNull(f.World.Find(StoreFixture.HomeMarker));
        Assert.Null(f.World.FindObjectOfType<StoreUI>());

        // Opens the store afresh, because the close above has left it and the back event needs its
        // own run.
        f.Open();
        AppEvents.Of(f.World).RaiseBack();
        f.Host.Step();
        Assert.NotNull(f.World.Find(StoreFixture.HomeMarker));
    }

    [Fact]
    public void A_purchase_refreshes_the_pages_of_every_tab()
    {
        using var f = new StoreFixture();
        f.Data.primaryCurrency = 5000;
        f.Open();
        var chest = f.Page(ChestLipsticks);
        var guns = f.Page(RvLaserGuns);
        Assert.All(chest.ChestRoomKeys, k => Assert.False(k.isOn));
        // changes made elsewhere while the store is open show after the next unlock
        f.Data.chestRoomOpenKeyCount = 2;
        // Put out of step by hand: nothing in the test turns the button on again, so finding it on
        // later proves that the page was refreshed.
        guns.RVButton!.interactable = false;
        f.Data.usingItems[StoreItemType.LaserGun] = "lasergun_0";

        // The purchase is made on one lipstick page, while the checks look at another page of that
        // tab and at a page of the laser gun tab.
        f.Page(CoinLipsticks).OnBuyClick();
        f.Host.Run(2.5f);

        // Two keys light the first two of the three marks, from the left.
        Assert.Equal(new[] { true, true, false }, chest.ChestRoomKeys.Select(k => k.isOn));
        Assert.True(guns.RVButton.interactable);
        Assert.Equal("lasergun_0", StoreFixture.MarkedCell(guns)!.ItemID);
    }

    [Fact]
    public void Opening_a_store_clears_its_own_kinds_notification_only()
    {
        using var f = new StoreFixture();
        // Opened once before the flags are set, so that it is the second Open that has to clear
        // them.
        f.Open();
        var hud = HUD.hud!;
        hud.haveLipStickStoreNotification = hud.haveFrameStoreNotification = true;
        f.Open();
        Assert.False(hud.haveLipStickStoreNotification);
        Assert.True(hud.haveFrameStoreNotification);
        f.Open(FrameStoreScene.Name);
        Assert.False(hud.haveFrameStoreNotification);
    }

    [Theory]
    [InlineData("LipstickStoreButton", "StoreScene", "Button-Home-LipsStickStore", StoreItemType.Lipstick)]
    [InlineData("FrameStoreButton", "FrameStoreScene", "Button-Home-FramesStore", StoreItemType.PhotoFrame)]
    public void The_home_screen_store_buttons_open_their_store(string button, string scene, string analyticsEvent, StoreItemType firstTab)
    {
        using var f = new StoreFixture();
        var screen = StoreScene.AddHomeButtons(GameSceneUi.BuildGamePlay(f.World));
        f.Host.Step();
        Assert.NotNull(screen.LipstickStoreNotification);
        Assert.NotNull(screen.FrameStoreNotification);
        // Calls the button directly instead of tapping a point, so its place on the screen does
        // not matter here.
        f.World.Find(button)!.GetComponent<Button>()!.Press();
        f.Host.Steps(2);
        Assert.Contains(analyticsEvent, f.EventNames);
        Assert.Equal(scene, f.World.Scenes.ActiveSceneName);
        Assert.Equal(firstTab, f.Screen.TabButtons[0].store!.storeItemsType);
    }

    // ---------------- pictures ----------------

    [Fact]
    public void Every_tool_gets_its_own_rendered_picture_from_a_camera_that_sees_only_the_item_layer_the_locked_ones_under_their_lock()
    {
        using var f = new StoreFixture();
        // Given before Open, so the cells are built unlocked. Together with lipstick_0 and
        // lasergun_0, which are owned without being given here, this makes four owned cells.
        f.Own("lipstick_4", "lasergun_3");
        f.Open();
        int layer = LayerMask.NameToLayer("StoreItemRender");
        var cells = f.StoreOf(StoreItemType.Lipstick).pages.Concat(f.StoreOf(StoreItemType.LaserGun).pages).SelectMany(p => p.itemsInStore).ToList();
        var owned = cells.Where(c => c.Unlocked).ToList();
        Assert.Equal(new[] { "lipstick_0", "lipstick_4", "lasergun_0", "lasergun_3" }.Order(), owned.Select(c => c.ItemID).Order());
        foreach (var cell in cells)
        {
            // a locked item shows what it holds, veiled by its lock
            Assert.Equal(!cell.Unlocked, cell.Lock!.activeSelf);
            Assert.True(cell.IsItemImageRnedered);
            Assert.NotNull(cell.itemImageTexture);
            Assert.Same(cell.itemImageTexture, cell.itemImage!.texture);
            Assert.True(cell.itemImage.sceneObject.activeSelf);
            // Single demands exactly one render into each cell's texture: none would leave the
            // picture blank, and two would be wasted work.
            var render = Assert.Single(f.Renderer.Renders, r => r.Target == cell.itemImageTexture);
            // A culling mask holds one bit per layer, so 1 << layer lets the camera see that layer
            // and nothing else; layer 8, for example, would give 256.
            Assert.Equal(1 << layer, render.Camera.cullingMask);
        }
        // Equal counts mean that no two cells share a texture, which would make one item show
        // another's picture.
        Assert.Equal(cells.Count, cells.Select(c => c.itemImageTexture).Distinct().Count());

        // every model stands in its own rig, on the item layer, the rigs put away after their one render
        var rigs = f.World.FindObjectsOfType<StoreItemRender>(includeInactive: true).Where(r => r.RenderObj != null).ToList();
        Assert.Equal(cells.Count, rigs.Count);
        Assert.All(rigs, r => Assert.False(r.sceneObject.activeSelf));
        foreach (var rig in rigs)
        {
            var model = rig.RenderObj!;
            Assert.Same(rig.transform, model.transform.parent);
            // A camera tests the layer of each object by itself and children do not inherit it, so
            // a part left on another layer would be missing from the picture.
            Assert.All(Descendants(model), o => Assert.Equal(layer, o.layer));
        }
        // lipsticks show a fully saturated, fully bright colour
        var lipstickColours = rigs.Select(r => r.RenderObj!).Where(m => m.name.Contains("lipstick"))
            .Select(m => m.GetComponentInChildren<MeshRenderer>(true)!.material!.color).ToList();
        // Guards the name filter above: if it missed models, the colour check would pass on too
        // few, or even on none.
        Assert.Equal(cells.Count(c => c.ItemID.StartsWith("lipstick", StringComparison.Ordinal)), lipstickColours.Count);
        // Full saturation and brightness mean that the largest channel is 1 and the smallest 0.
        // (1, 0.5, 0) passes, while (1, 0.2, 0.2) is too pale and (0.8, 0, 0) too dark.
        Assert.All(lipstickColours, c =>
        {
            var ch = new[] { c.r, c.g, c.b };
            Assert.Equal(1f, ch.Max(), 3);
            Assert.Equal(0f, ch.Min(), 3);
        });
    }

    [Fact]
    public void A_won_item_keeps_its_picture_and_loses_its_lock_when_the_draw_ends()
    {
        using var f = new StoreFixture();
        f.Data.primaryCurrency = 5000;
        f.Open();
        var page = f.Page(CoinLipsticks);
        // The test relies on the draw landing on this item, so the lock check after the purchase
        // depends on which item the fixture's draw gives.
        var cell = page.itemsInStore.Single(c => c.ItemID == "lipstick_4");
        var picture = cell.itemImageTexture;
        Assert.NotNull(picture);
        Assert.True(cell.Lock!.activeSelf);
        page.OnBuyClick();
        f.Host.Run(2.5f);
        Assert.False(cell.Lock.activeSelf);
        // The same texture object as before, so winning an item changes the lock and does not
        // replace the picture.
        Assert.Same(picture, cell.itemImageTexture);
        Assert.Contains(f.Renderer.Renders, r => r.Target == cell.itemImageTexture);
    }

    [Fact]
    public void Every_frame_shows_its_picture_the_locked_ones_under_their_lock()
    {
        using var f = new StoreFixture();
        f.Own("frame_3", "frame_9");
        f.Open(FrameStoreScene.Name);
        foreach (var cell in f.StoreOf(StoreItemType.PhotoFrame).pages.SelectMany(p => p.itemsInStore))
        {
            // Just the two given items are required to be unlocked; for the rest, the lock has to
            // agree with the cell's own state, whatever that is.
            if (cell.ItemID is "frame_3" or "frame_9") Assert.True(cell.Unlocked);
            Assert.True(cell.itemSprite!.sceneObject.activeSelf);
            Assert.Same(f.World.Assets.Load<Sprite>("Frames/" + cell.ItemID), cell.itemSprite.sprite);
            Assert.Equal(!cell.Unlocked, cell.Lock!.activeSelf);
            // Frames use a ready sprite loaded by item id, so no texture is rendered for them.
            Assert.Null(cell.itemImageTexture);
        }
    }

    /// <summary>
    /// Yields the object itself first and then its children depth first, so a model's root is
    /// checked along with its parts.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        yield return o;
        foreach (var c in o.transform.Children)
            foreach (var d in Descendants(c.sceneObject)) yield return d;
    }

    // ---------------- fitting models ----------------

    [Theory]
    [InlineData(0.10f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f)]
    [InlineData(0.185f, 0.01f, 0.21f)]
    [InlineData(0.20f, 0.0142857f, 0.3f)]
    [InlineData(0.22f, 0.02f, 0.3f)]
    [InlineData(1.20f, 0.02f, 0.3f)]
    public void Taller_models_are_drawn_a_little_smaller_and_lower(float height, float shrink, float drop)
    {
        // Both values are 0 up to a height of 0.15 and then grow in a straight line. The drop
        // grows by 6 per unit and stops at 0.3, reached at 0.20; the shrink stops at 0.02, reached
        // at 0.22. For 0.185, which is 0.035 over, the drop is 0.035 × 6 = 0.21 and the shrink
        // 0.035 / 0.07 × 0.02 = 0.01.
        var host = new HeadlessHost();
        var w = host.World;
        var (rig, spot) = Rig(w, new Vector3(5f, 2f, 1f));
        var model = Model(w, height);
        var texture = new RenderTexture(64, 64);

        rig.RenderItem(model, texture);

        Assert.Same(rig.transform, model.transform.parent);
        // The shrink comes on top of a fixed factor of 0.9, so even a short model is drawn at 0.9,
        // and one of height 0.185 at 0.99 × 0.9 = 0.891.
        Assert.Equal((1f - shrink) * 0.9f, model.transform.localScale.X, 4);
        Assert.Equal((1f - shrink) * 0.9f, model.transform.localScale.Y, 4);
        var p = model.transform.position;
        Assert.Equal(spot.position.X, p.X, 4);
        Assert.Equal(spot.position.Y - drop, p.Y, 4);
        Assert.Same(texture, rig.renderCam!.targetTexture);

        // the chest room's preview keeps the model's own size and only lowers it
        var other = Model(w, height);
        // Uses a fresh model, since the first one has already been scaled, and expects the same
        // drop as before.
        rig.RenderItemWthoutScale(other, texture);
        Assert.Equal(Vector3.One, other.transform.localScale);
        Assert.Equal(spot.position.Y - drop, other.transform.position.Y, 4);
    }

    /// <summary>
    /// The root stands away from the origin and the spot away from the root, so the spot lies at
    /// (5.5, 2.25, 1) for the position used above. A model placed at the root, or by mixing local
    /// and world positions, would miss it.
    /// </summary>
    private static (StoreItemRender rig, Transform spot) Rig(World w, Vector3 at)
    {
        var root = w.CreateObject("Rig");
        root.transform.position = at;
        var cam = w.CreateObject("Cam", root.transform).AddComponent<Camera>();
        var spot = w.CreateObject("Spot", root.transform);
        spot.transform.localPosition = new Vector3(0.5f, 0.25f, 0f);
        var rig = root.AddComponent<StoreItemRender>();
        rig.renderCam = cam;
        rig.BallTranformRef = spot.transform;
        return (rig, spot.transform);
    }

    /// <summary>
    /// The mesh sits on a child and the root has none, so a rig has to look below the root to learn
    /// the height. Raising the part by half its height puts the base of a centred box at the
    /// model's origin.
    /// </summary>
    private static SceneObject Model(World w, float height)
    {
        var o = w.CreateObject("Model");
        var part = w.CreateObject("Part", o.transform);
        part.transform.localPosition = new Vector3(0f, height / 2f, 0f);
        part.AddComponent(new MeshFilter { mesh = Primitives.Box(new Vector3(0.05f, height, 0.05f)) });
        part.AddComponent(new MeshRenderer { sharedMaterials = new[] { new Material() } });
        return o;
    }
}
