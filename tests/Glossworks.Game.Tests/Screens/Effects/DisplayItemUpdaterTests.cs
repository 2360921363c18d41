/*
 * Checks that a display slot shows the model of the item in use for its tool type. The fixture
 * registers four model templates, stores the items in use in the user data and creates a scaled
 * slot. Adding the updater already builds the model, so the tests look at the slot without running
 * a frame. They then change the user data, which the updater reads again when it is re-enabled or
 * when UpdateDisplay is called.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Effects;

namespace Glossworks.Game.Tests.Screens.Effects;

public class DisplayItemUpdaterTests
{
    private static readonly Vector3 SlotPosition = new(1.2f, -0.8f, -1.5f);

    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly UserData User = new();
        public readonly Transform Slot;

        public Fixture(params (StoreItemType type, string id)[] inUse)
        {
            var w = Host.World;
            foreach (var id in new[] { "lipstick_0", "lipstick_4", "lasergun_0", "lasergun_2" })
                w.Assets.Register("ToolsDisplay/" + id, world =>
                {
                    var t = world.CreateTemplate("Model_" + id);
                    // This lies away from both expected positions, so a model left where its
                    // template stands fails the test.
                    t.transform.position = new Vector3(5f, 5f, 5f);
                    return t;
                });
            // The items go in before an updater is added, since adding it reads them at once.
            foreach (var (type, id) in inUse) User.usingItems[type] = id;
            UserDataController.getController(w).userData = User;
            var slot = w.CreateObject("ToolSlot");
            slot.transform.position = SlotPosition;
            slot.transform.localScale = new Vector3(0.5f);
            Slot = slot.transform;
        }

        public DisplayItemUpdater Add(StoreItemType type)
        {
            var o = Host.World.CreateObject("Display " + type);
            // ParentToAdd and ToolType are set on the instance before AddComponent, because the
            // model is built during that call.
            return (DisplayItemUpdater)o.AddComponent(new DisplayItemUpdater { ParentToAdd = Slot, ToolType = type });
        }

        /// <summary>
        /// Destroyed children are skipped, so a swap can be checked in the same frame in which the
        /// old model was destroyed.
        /// </summary>
        public string[] Shown => Slot.Children.Where(c => !c.sceneObject.IsDestroyed).Select(c => c.sceneObject.name).ToArray();
    }

    public static readonly TheoryData<StoreItemType, string> Shows = new()
    {
        { StoreItemType.Lipstick, "lipstick_4" },
        { StoreItemType.LaserGun, "lasergun_2" },
    };

    [Theory]
    [MemberData(nameof(Shows))]
    public void Puts_the_model_of_the_item_in_use_into_the_slot(StoreItemType type, string id)
    {
        var f = new Fixture((StoreItemType.Lipstick, "lipstick_4"), (StoreItemType.LaserGun, "lasergun_2"), (StoreItemType.PhotoFrame, "frame_1"));
        var d = f.Add(type);
        Assert.Equal(new[] { "Model_" + id }, f.Shown);
        var model = d.displayItem!.transform;
        Assert.Same(f.Slot, model.parent);
        // A lipstick lands exactly on the slot, while a laser gun goes to the world position (0,
        // 0, -1) even though the slot is its parent.
        var expected = type == StoreItemType.Lipstick ? SlotPosition : new Vector3(0f, 0f, -1f);
        Assert.True(Vector3.Distance(expected, model.position) < 1e-4f, $"model at {model.position}, expected {expected}");
        // Under the slot's scale of 0.5, a local scale of 2 gives the model a world scale of 1.
        Assert.Equal(new Vector3(2f), model.localScale);
        Assert.Equal(id, d.displayedItemId);
    }

    [Theory]
    [InlineData(StoreItemType.PhotoFrame, "lipstick_4")]
    [InlineData(StoreItemType.None, "lipstick_4")]
    [InlineData(StoreItemType.Lipstick, "")]
    [InlineData(StoreItemType.Lipstick, null)]
    [InlineData(StoreItemType.LaserGun, "lasergun_99")]
    public void Shows_nothing_for_another_kind_no_item_in_use_or_an_unknown_one(StoreItemType slotType, string? lipOrGun)
    {
        var f = new Fixture();
        // Null leaves the user data without entries, which differs from the case with an empty id.
        // Otherwise all three types get the id, so the PhotoFrame slot shows nothing despite
        // having an item in use.
        if (lipOrGun != null)
        {
            f.User.usingItems[StoreItemType.Lipstick] = lipOrGun;
            f.User.usingItems[StoreItemType.LaserGun] = lipOrGun;
            f.User.usingItems[StoreItemType.PhotoFrame] = lipOrGun;
        }
        var d = f.Add(slotType);
        Assert.Empty(f.Shown);
        Assert.Null(d.displayItem);
        // An id without a registered template leaves the slot empty and logs the path that was
        // asked for, rather than throwing.
        if (lipOrGun == "lasergun_99") Assert.Contains(f.Host.World.Log.Lines, l => l.Text.Contains("ToolsDisplay/lasergun_99"));
    }

    [Fact]
    public void Shown_again_after_the_item_in_use_changed_it_swaps_the_model()
    {
        var f = new Fixture((StoreItemType.Lipstick, "lipstick_0"));
        var d = f.Add(StoreItemType.Lipstick);
        var old = d.displayItem!;
        d.sceneObject.SetActive(false);
        f.User.usingItems[StoreItemType.Lipstick] = "lipstick_4";
        d.sceneObject.SetActive(true);
        // The old model counts as destroyed as soon as the slot is re-enabled, with no frame in
        // between.
        Assert.True(old.IsDestroyed);
        Assert.Equal(new[] { "Model_lipstick_4" }, f.Shown);

        // shown again with the same item: the model stays as it is
        var current = d.displayItem!;
        d.sceneObject.SetActive(false);
        d.sceneObject.SetActive(true);
        Assert.Same(current, d.displayItem);
        Assert.False(current.IsDestroyed);
    }

    [Fact]
    public void Updating_by_hand_replaces_the_model_and_an_item_taken_out_of_use_empties_the_slot()
    {
        var f = new Fixture((StoreItemType.LaserGun, "lasergun_0"));
        var d = f.Add(StoreItemType.LaserGun);
        f.User.usingItems[StoreItemType.LaserGun] = "lasergun_2";
        d.UpdateDisplay();
        Assert.Equal(new[] { "Model_lasergun_2" }, f.Shown);
        // Removing the entry is enough to clear the slot on the next update; no empty id has to be
        // stored.
        f.User.usingItems.Remove(StoreItemType.LaserGun);
        d.UpdateDisplay();
        Assert.Empty(f.Shown);
    }
}
