/*
 * Loads the home scene with chosen player data and checks what it tells the player: store badges,
 * the skin-tone swatch, the tone picker and the failed-save banner. Home fills in the user record
 * first and loads afterwards, so the screen is built from those values. ScreenOf and HudOf then
 * look the objects up in the world again on each call, which matters because a scene reload
 * replaces the home screen.
 */
using Glossworks.Engine;
using Glossworks.Engine.Storage;
using Glossworks.Game.GameFlow;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Settings;
using Glossworks.Game.Services;
using Glossworks.Game.Tests.GameFlow;

namespace Glossworks.Game.Tests.Screens;

/// <summary>The home screen's store badge and skin-tone swatch, and the banner that tells the player about a failed save.</summary>
public class HomeBadgesAndNoticesTests
{
    /// <summary>
    /// The optional callback runs last before the load, so it can override the diamonds and tone
    /// set just above it.
    /// </summary>
    private static LevelClearKit Home(long diamonds, int tone = 0, Action<LevelClearKit>? before = null)
    {
        var k = new LevelClearKit(level: 5);
        k.User.primaryCurrency = diamonds;
        k.User.SelectedSkinToneIndex = tone;
        before?.Invoke(k);
        k.LoadToHome();
        return k;
    }

    private static GamePlayUI ScreenOf(LevelClearKit k) => k.World.FindObjectOfType<GamePlayUI>(true)!;
    private static HUD HudOf(LevelClearKit k) => k.World.GetSingleton<HUD>()!;

    /// <summary>
    /// Asks the manager for the price instead of fixing a number, so the badge cases follow
    /// whatever the store catalogue holds.
    /// </summary>
    private static long NextPrice(LevelClearKit k, string catalogue) =>
        k.Metagame.NextPurchaseCoin(k.World.Assets.Load<StoreData>(catalogue));

    [Theory]
    [InlineData("none", false)]
    [InlineData("lipstick price", false)]
    [InlineData("frame price", false)]
    [InlineData("ten million", false)]
    [InlineData("none", true)]
    public void The_lipstick_store_badge_shows_when_either_store_has_news(string diamonds, bool raisedByTheChestRoom)
    {
        // This first visit with no diamonds only serves to read the two prices; the visit under
        // test is the reload further down.
        using var k = Home(0);
        long lipPrice = NextPrice(k, MetagameManager.CoinLipstickStore), framePrice = NextPrice(k, MetagameManager.CoinFrameStore);
        long d = diamonds switch { "lipstick price" => lipPrice, "frame price" => framePrice, "ten million" => 10_000_000, _ => 0 };
        k.User.primaryCurrency = d;
        // The flag sits on the HUD and has to survive the scene load: with 0 diamonds nothing else
        // would raise the badge.
        if (raisedByTheChestRoom) HudOf(k).haveLipStickStoreNotification = true;
        k.World.Scenes.LoadScene("GameScene"); // every visit home is a fresh screen
        k.Host.Run(1f);

        var screen = ScreenOf(k);
        // Having exactly the price is enough, which is why the two price cases use the price
        // itself.
        bool lip = d >= lipPrice, frame = d >= framePrice;
        Assert.Equal(lip || raisedByTheChestRoom, HudOf(k).haveLipStickStoreNotification);
        Assert.Equal(frame, HudOf(k).haveFrameStoreNotification);
        Assert.Equal(lip || frame || raisedByTheChestRoom, screen.LipstickStoreNotification!.sceneObject.activeSelf);
        Assert.False(screen.FrameStoreNotification!.sceneObject.activeSelf); // the lipstick badge stands for both
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_skin_tone_button_shows_the_tone_in_use(int tone)
    {
        using var k = Home(0, tone);
        var swatch = ScreenOf(k).SelectedSkinToneColor!;
        Assert.Equal(k.World.Assets.Load<SkinTheme>("Skins/Skin" + tone).SkinColor, swatch.color);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_stored_tone_the_game_does_not_have_counts_as_none_and_opens_the_picker(int stored)
    {
        using var k = Home(0, stored);
        Assert.NotNull(k.World.FindObjectOfType<SkinTonePickerPpopup>());
        // Whatever the stored number was, it is replaced by -2, and a level is still loaded behind
        // the picker.
        Assert.Equal(-2, k.User.SelectedSkinToneIndex);
        Assert.NotNull(k.Manager.CurrentLevel);
        Assert.True(k.World.Log.Contains($"The stored skin tone {stored} is not one of the game's"));
    }

    [Fact]
    public void A_progress_save_that_fails_is_shown_on_screen_for_a_while_and_logged()
    {
        using var k = Home(0);
        var store = k.World.Services.Get<SaveStore>()!;
        // A directory now occupies the path of the temporary file, so writing the record fails
        // without touching any real file permissions.
        Directory.CreateDirectory(store.PathOf(UserDataController.RecordIdentifier) + AtomicFile.TempSuffix);
        UserDataController.getController(k.World).addPrimaryCurrency(5);
        k.Host.Step();

        var text = HudOf(k).NoticeText!;
        Assert.True(text.sceneObject.activeInHierarchy);
        Assert.StartsWith("Your progress could not be saved: ", text.text);
        Assert.True(k.World.Log.Contains("Failed to save UserData.txt"));
        // Runs half a second past the display time, so the check does not depend on the exact
        // frame in which the notice goes.
        k.Host.Run(HUD.NoticeSeconds + 0.5f);
        Assert.False(text.sceneObject.activeInHierarchy);
        Assert.Null(PlayerNotices.For(k.World).Current);
    }
}
