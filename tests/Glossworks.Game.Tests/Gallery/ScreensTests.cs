/*
 * Plays the gallery screens in the real game scene: the grid of cells, the photo preview and the
 * exotic unlock offer. A test fills the gallery through ScreensFixture, then loads the home
 * screen, opens the gallery and moves time on with the headless host. Photos are read inline here,
 * so a cell has its texture in the same step as its turn, and the times given to Run decide which
 * cells have loaded. Results are read from the scene objects, the GameManager flags and the names
 * of logged events.
 */
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Gallery;
using Glossworks.Game.Gallery.Screens;

namespace Glossworks.Game.Tests.Gallery;

public class ScreensTests
{
    /// <summary>
    /// Fixture photos are one flat colour with the shade in red, so the first pixel is enough to
    /// tell whose photo a texture is.
    /// </summary>
    private static byte Red(Texture2D t) => t.pixels[0];

    /// <summary>
    /// Entries are saved in mixed kinds, so a grid that grouped normal and exotic levels would fail
    /// the order check.
    /// </summary>
    [Fact]
    public void Cells_follow_the_gallery_order_with_their_borders_and_locks_and_nothing_is_read_while_building()
    {
        using var f = new ScreensFixture();
        var a = f.Finished(1, 0, 10);
        var locked = f.LockedExotic(1, 22);
        var b = f.Finished(3, 1003, 30);
        var played = f.PlayedExotic(2, 23, 40);
        f.LoadHome();

        var view = f.OpenGallery();
        var cells = view.thumnlesList;
        Assert.Equal(new[] { a, locked, b, played }, cells.Select(c => c.imageData));
        // the cells sit in the scroll content in the same order
        var content = view.Scroller!.content!.transform;
        // Compares the whole child list, so a stray extra child under the content would fail as
        // well.
        Assert.Equal(cells.Select(c => c.transform), Enumerable.Range(0, content.childCount).Select(content.GetChild));
        // OpenGallery runs a single step, which ends before the first delay of 0.1 seconds.
        Assert.All(cells, c => Assert.Null(c.texture));

        // Normal border, gold border, lock: exotic entries swap the normal border for gold, and
        // the lock goes once the level has been played.
        var looks = cells.Select(c => (c.BorderNormal!.sceneObject.activeSelf, c.BorderGold!.sceneObject.activeSelf, c.LockedObj!.activeSelf));
        Assert.Equal(new[] { (true, false, false), (false, true, true), (true, false, false), (false, true, false) }, looks);
    }

    /// <summary>
    /// Cells share a delay in pairs, 0.1 seconds apart: indexes 0 and 1 wait 0.1, indexes 2 and 3
    /// wait 0.2, and the seventh cell waits alone until 0.4. The runs below stop between these
    /// times.
    /// </summary>
    [Fact]
    public void Photos_are_read_two_every_tenth_of_a_second_and_fade_in()
    {
        using var f = new ScreensFixture();
        var entries = Enumerable.Range(0, 7).Select(i => f.Finished(i + 1, 1000 + i, (byte)(20 + i))).ToList();
        f.LoadHome();
        var view = f.OpenGallery();
        Assert.Equal(new[] { 0.1f, 0.1f, 0.2f, 0.2f, 0.3f, 0.3f, 0.4f }, view.loadDelays);

        var cells = view.thumnlesList;
        // Stops just after the first pair's turn at 0.1 and well before the second pair's at 0.2.
        f.Host.Run(0.12f);
        Assert.Equal(new[] { true, true, false, false, false, false, false }, cells.Select(c => c.loaded));
        var first = cells[0].Image!;
        Assert.InRange(first.color.a, 0f, 0.6f); // fading in
        f.Host.Run(0.1f);
        Assert.Equal(new[] { true, true, true, true, false, false, false }, cells.Select(c => c.loaded));
        // Brings the total past 0.5 seconds: the last cell's turn at 0.4 is over and the first
        // photo's fade has ended.
        f.Host.Run(0.3f);
        Assert.All(cells, c => Assert.True(c.loaded));
        Assert.Equal(1f, first.color.a, 3);
        // each cell shows its own entry's photo
        Assert.Equal(entries.Select((_, i) => (byte)(20 + i)), cells.Select(c => Red((Texture2D)c.Image!.texture!)));
    }

    /// <summary>
    /// The first two names resolve from the photo folder to planted.png one level up:
    /// GalleryImages/Photo_5/../../planted.png climbs out although it begins like a proper name.
    /// That file really exists, so an empty cell there means the name was refused, not that nothing
    /// was found.
    /// </summary>
    public static TheoryData<string, bool> UnreadableNames => new()
    {
        // entry name, whether a file exists where the name would lead
        { "../planted", true },
        { "Photo_5/../../planted", true },
        { "GalleryImages", false },
        { "Photo_404", false },   // a proper name whose file is missing
    };

    [Theory]
    [MemberData(nameof(UnreadableNames))]
    public void A_photo_that_cannot_be_read_leaves_a_usable_cell_and_a_name_never_leads_outside_the_photos(string name, bool planted)
    {
        using var f = new ScreensFixture();
        if (planted) f.WriteFile("planted.png", ScreensFixture.Photo(250, 0, 0));
        var good = f.Finished(1, 0, 10);
        // Built by hand and put straight into the list, because saving through the gallery would
        // not let the test choose the name.
        var odd = new ImageData();
        odd.InitData("img_x", name, 2, 1003, false, true, "", 0, false);
        f.Gallery.gallery!.ImagesList.Add(odd);
        f.LoadHome();

        var view = f.OpenGallery();
        // Both cells have their turn at 0.1 seconds, so by now the bad one has been tried and has
        // given up.
        f.Host.Run(0.5f);
        var bad = view.thumnlesList[1];
        Assert.True(bad.loaded);
        Assert.Null(bad.texture);
        Assert.True(bad.MissingObj!.activeSelf);
        // The neighbour read in the same pair still gets its photo, so one failure does not stop
        // the batch.
        Assert.Equal((byte)10, Red(view.thumnlesList[0].texture!));

        f.Tap(bad); // still opens its preview, which shows the same gap
        Assert.NotNull(f.Preview);
        Assert.Null(f.Preview!.texture);
        Assert.True(f.Preview.MissingObj!.activeSelf);
    }

    /// <summary>
    /// A locked entry keeps its place in the grid, but its picture stays hidden and a tap leads to
    /// the offer.
    /// </summary>
    [Fact]
    public void A_locked_exotic_entry_reads_no_file_and_opens_the_unlock_offer_not_the_preview()
    {
        using var f = new ScreensFixture();
        var locked = f.LockedExotic(1, 22, reward: 175);
        // Puts a readable photo under the entry's own name, so the missing texture below can't be
        // explained by a missing file.
        f.WriteFile("GalleryImages/" + locked._name + ".png", ScreensFixture.Photo(99, 99, 99));
        f.LoadHome();
        var view = f.OpenGallery();
        f.Host.Run(0.5f);
        var cell = Assert.Single(view.thumnlesList);
        Assert.Null(cell.texture);

        f.Tap(cell);
        Assert.Null(f.Preview);
        var popup = f.ExoticPopup!;
        Assert.Same(locked, popup.imageData);
        Assert.Equal("175", popup.RewardDiamondTxt!.text);
        // opened from the gallery: a way back, no reward group and no lose-it
        Assert.True(popup.BackBtn!.sceneObject.activeSelf);
        Assert.False(popup.RewardGrounp!.sceneObject.activeSelf);
        Assert.False(popup.LoseItBtn!.sceneObject.activeSelf);
        // The two click events exclude each other, so a locked cell is not counted as an image
        // click too.
        Assert.Contains("Button-GalleryScreen-ExoticUnlock", f.Events);
        Assert.DoesNotContain("Button-GalleryScreen-ImageClick", f.Events);
    }

    /// <summary>
    /// The three ways a rewarded video can go: none available, closed early, watched to the end.
    /// The fourth pairing, earned without being ready, can't happen and is left out.
    /// </summary>
    public static TheoryData<bool, bool> VideoOutcomes => new()
    {
        // video ready, reward earned
        { false, false },
        { true, false },
        { true, true },
    };

    /// <summary>
    /// Shared outcome table: a change of level is expected in the last row, where the video was
    /// ready and the reward was earned.
    /// </summary>
    [Theory]
    [MemberData(nameof(VideoOutcomes))]
    public void The_exotic_offer_starts_the_level_only_when_the_video_pays(bool ready, bool earned)
    {
        using var f = new ScreensFixture();
        var locked = f.LockedExotic(1, 22);
        f.LoadHome();
        var view = f.OpenGallery();
        f.Tap(view.thumnlesList[0]);
        var popup = f.ExoticPopup!;
        // Loading the game scene builds a new GamePlayUI, so comparing this reference later shows
        // whether a load took place.
        var screenBefore = f.Screen;

        f.Platform.Ads.RewardedAvailable = ready;
        popup.OnUnlockClick();
        Assert.Contains("Button-RV-ExoticLevelPopup-Unlock", f.Events);
        // The video events are raised by hand, and only if a video was ready; otherwise the click
        // has to end without them.
        if (ready) f.WatchVideo(earned);
        f.Host.Steps(3);

        bool unlocked = ready && earned;
        Assert.Equal(unlocked, f.Manager.IsExoticLevel);
        Assert.Equal(unlocked, !ReferenceEquals(screenBefore, f.Screen)); // the game scene was loaded again
        if (unlocked)
        {
            Assert.Same(locked, f.Manager.CurrentPlayingLevelImageData);
            // The path comes from the entry's design number, 22, not from its exotic level number,
            // 1.
            Assert.Equal("ExoticLevels/Level22", f.Manager.CurrentLevelPath);
        }
        else
        {
            // Without the reward the offer stays open, so the player can try again.
            Assert.False(popup.IsDestroyed);
            Assert.Null(f.Manager.CurrentPlayingLevelImageData);
        }
    }

    /// <summary>
    /// Sparkles need both flags: an awesome mark without a frame shows neither frame nor sparkles.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> Frames => new()
    {
        // has a frame, awesome, frame shown, sparkles shown
        { true, true, true, true },
        { true, false, true, false },
        { false, true, false, false },
        { false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_preview_shows_the_photo_with_its_frame_and_sparkles_only_for_an_awesome_frame(bool framed, bool awesome, bool frameShown, bool sparkles)
    {
        using var f = new ScreensFixture();
        var e = f.Finished(1, 0, 77);
        // Set before the home screen loads, so the preview has to take frame and mark from the
        // entry.
        f.Gallery.UpdateImageFrame(e, framed ? ScreensFixture.AnyFrameId : "", awesome);
        f.LoadHome();
        f.Hud.CurrencyTextOverPanels = Color.black; // the count's colour over panels, as a HUD without a dark pill has it
        var view = f.OpenGallery();
        f.Tap(view.thumnlesList[0]);

        var p = f.Preview!;
        Assert.Same(e, p.imageData);
        Assert.Equal((byte)77, Red(p.texture!));
        Assert.Same(p.texture, p.Image!.texture);
        Assert.Equal(frameShown, p.Frame!.sceneObject.activeSelf);
        Assert.Equal(sparkles, p.AwesomeFrameParticle!.activeSelf);
        // Same instance, not just an equal picture: the preview takes the frame from the world's
        // asset store.
        if (frameShown) Assert.Same(f.World.Assets.Load<Sprite>("Frames/" + ScreensFixture.AnyFrameId), p.Frame.sprite);
        // Any text of the list will do, so the test does not depend on which one is picked.
        Assert.Contains(p.AwsomeTxt!.text, p.awsomeTexts);
        Assert.Contains("Button-GalleryScreen-ImageClick", f.Events);
        // While the preview is open the currency count wears the over-panel colour set above;
        // closing the preview turns it white again, as the next test checks.
        Assert.Equal(Color.black, f.Hud.CurrencyText!.color);
    }

    /// <summary>
    /// Follows one preview along its timeline with stops at about 0.95, 1.05 and 2.25 seconds, on
    /// both sides of the moment play again appears and after the way back has grown in.
    /// </summary>
    [Fact]
    public void The_preview_grows_in_and_offers_play_again_after_one_second_and_the_way_back_after_two()
    {
        using var f = new ScreensFixture();
        var e = f.Finished(1, 0, 77);
        f.LoadHome();
        f.OpenGallery();
        // Opened straight from the HUD with no step in between, so the starting values of the
        // animation can still be seen.
        var p = f.Hud.OpenImage(e)!;
        Assert.Equal(0f, p.BG!.color.a);
        Assert.Equal(0f, p.ImageMask!.transform.localScale.X);
        Assert.False(p.PlayAgainBtn!.sceneObject.activeSelf);

        f.Host.Run(0.95f);
        Assert.False(p.PlayAgainBtn.sceneObject.activeSelf);
        // The photo and its frame have to end at the same scale, or the frame would no longer fit
        // around the picture.
        Assert.Equal(1.5f, p.ImageMask.transform.localScale.X, 3);
        Assert.Equal(1.5f, p.Frame!.transform.localScale.X, 3);
        f.Host.Run(0.1f);
        Assert.True(p.PlayAgainBtn.sceneObject.activeSelf);
        // The two buttons appear in different ways: play again is switched active, while the way
        // back grows from scale zero.
        Assert.Equal(0f, p.BackToGalleryBtn!.transform.localScale.X);
        f.Host.Run(1.2f);
        Assert.Equal(1f, p.BackToGalleryBtn.transform.localScale.X, 3);
        Assert.Equal(1f, p.BG.color.a, 3);

        f.Tap(p.BackToGalleryBtn);
        f.Host.Step();
        Assert.True(p.IsDestroyed);
        Assert.NotNull(f.View);                       // the gallery is still there
        Assert.Equal(Color.white, f.Hud.CurrencyText!.color);
        Assert.Contains("Button-GalleryPreview-BackToGallery", f.Events);
    }

    /// <summary>
    /// Uses the same three video outcomes as the exotic offer, with a normal entry whose design
    /// 1003 has a level in the fixture.
    /// </summary>
    [Theory]
    [MemberData(nameof(VideoOutcomes))]
    public void Play_again_replays_the_entry_only_when_the_video_pays(bool ready, bool earned)
    {
        using var f = new ScreensFixture();
        f.Finished(1, 0, 10);
        var e = f.Finished(2, 1003, 20);
        f.LoadHome();
        f.Manager.IsExoticLevel = true; // left over from an earlier exotic level: the replay clears it
        f.OpenGallery();
        var p = f.Hud.OpenImage(e)!;
        // Play again is inactive for the first second, so an earlier tap would miss it.
        f.Host.Run(1.5f);
        var screenBefore = f.Screen;

        f.Platform.Ads.RewardedAvailable = ready;
        f.Tap(p.PlayAgainBtn!);
        Assert.Contains("Button-RV-GalleryPreview-PlayAgain", f.Events);
        if (ready) f.WatchVideo(earned);
        f.Host.Steps(3);

        bool replay = ready && earned;
        Assert.Equal(replay, f.Manager.IsPlayAgainFromGallery);
        Assert.Equal(replay, !ReferenceEquals(screenBefore, f.Screen));
        // The stale flag set above is cleared by a replay alone; when the video does not pay, the
        // manager is left as it was.
        Assert.Equal(!replay, f.Manager.IsExoticLevel);
        if (replay)
        {
            Assert.Same(e, f.Manager.CurrentPlayingLevelImageData);
            Assert.Equal("Levels/Level1003", f.Manager.CurrentLevelPath);
            Assert.True(f.Manager.IsGalleryOpen);     // the gallery reopens when the replay ends
        }
        else
        {
            // A failed attempt leaves both the preview and its button in place for another try.
            Assert.False(p.IsDestroyed);
            Assert.True(p.PlayAgainBtn!.sceneObject.activeSelf);
        }
    }

    /// <summary>
    /// Covers opening from the level-clear panel: the gallery hides that panel while open and has
    /// to show it again on closing, or the player would be left without it.
    /// </summary>
    [Fact]
    public void Closing_clears_the_open_flag_and_gives_back_the_level_complete_panel_it_hid()
    {
        using var f = new ScreensFixture();
        f.Finished(1, 0, 10);
        f.LoadHome();
        var panel = f.Screen.GameCompleteUI!.sceneObject;
        // Switched on by hand in place of finishing a level; it has to be active before the
        // gallery opens, so that there is a panel to hide and give back.
        panel.SetActive(true);
        var button = f.Screen.GalleryBtn!;             // the level-clear panel's own gallery button
        button.sceneObject.SetActive(true);
        button.onClick.Invoke();
        f.Host.Step();

        var view = f.View!;
        Assert.True(f.Manager.IsGalleryOpen);
        Assert.False(panel.activeSelf);
        Assert.False(f.Hud.ChestRoomKeysHolder!.activeSelf);

        view.OnCloseBtnClick();
        f.Host.Step();
        Assert.True(view.IsDestroyed);
        Assert.False(f.Manager.IsGalleryOpen);
        Assert.True(panel.activeSelf);
        // The level-clear button logs the same event name as the home button.
        Assert.Contains("Button-Home-Gallery", f.Events);
    }

    /// <summary>
    /// Twenty-four entries make the grid longer than the view, and the target at index 22 lies near
    /// its end, so it can't be visible without scrolling.
    /// </summary>
    [Fact]
    public void Back_from_a_replay_the_home_screen_reopens_the_gallery_at_the_entry_with_its_preview()
    {
        using var f = new ScreensFixture();
        var entries = Enumerable.Range(0, 24).Select(i => f.Finished(i + 1, i == 0 ? 0 : 1000 + i, (byte)i)).ToList();
        f.LoadHome();
        var target = entries[22];
        // These two values are the state in which a replay leaves the manager: the gallery marked
        // as open and the replayed entry still current.
        f.Manager.IsGalleryOpen = true;
        f.Manager.CurrentPlayingLevelImageData = target;
        f.Manager.ReturnToGallery();
        f.Host.Steps(3);

        var view = f.View!;
        var p = f.Preview!;
        Assert.Same(target, p.imageData);
        // The entry is cleared once the preview has taken it over, while the open flag stays set
        // because the gallery really is open again.
        Assert.Null(f.Manager.CurrentPlayingLevelImageData);
        Assert.True(f.Manager.IsGalleryOpen);
        Assert.Contains("Button-Home-Gallery", f.Events);

        // the grid was scrolled so that the entry's cell is inside the viewport
        Canvas.ForceUpdateCanvases(f.World);
        var viewport = view.Scroller!.viewport!.ScreenRect();
        var cell = view.thumnlesList.Single(c => c.imageData == target).rectTransform.ScreenRect();
        // Allows half a pixel for rounding in the layout.
        Assert.True(cell.yMin >= viewport.yMin - 0.5f && cell.yMax <= viewport.yMax + 0.5f, $"cell {cell} outside {viewport}");
        var first = view.thumnlesList[0].rectTransform.ScreenRect();
        // Screen y grows upwards, so a lower edge above the viewport's top means the cell has left
        // at the top.
        Assert.True(first.yMin > viewport.yMax, "the first cell should have scrolled out of view");
    }

    /// <summary>
    /// Opens the gallery through the screen's handler, since the home button is hidden when there
    /// is nothing to show.
    /// </summary>
    [Fact]
    public void An_empty_gallery_builds_no_cells_and_hides_the_home_button()
    {
        using var f = new ScreensFixture();
        f.LoadHome();
        Assert.False(f.Screen.GalleryBtnHome!.sceneObject.activeSelf);
        var view = f.OpenGallery();
        Assert.Empty(view.thumnlesList);
        Assert.Empty(view.loadDelays);
        Assert.True(view.EmptyObj!.activeSelf);
    }

    /// <summary>
    /// Reads the stacking from the canvases' draw order, then confirms it with a real tap on the
    /// preview's button.
    /// </summary>
    [Fact]
    public void The_preview_draws_over_the_gallery_the_gallery_over_the_game_screen_and_the_hud_over_all()
    {
        using var f = new ScreensFixture();
        var e = f.Finished(1, 0, 10);
        f.LoadHome();
        f.Screen.GalleryBtnHome!.onClick.Invoke(); // the home button opens it
        f.Host.Step();
        var view = f.View!;
        var preview = f.Hud.OpenImage(e)!;
        f.Host.Step();

        var order = EventSystem.Of(f.World).CanvasesInDrawOrder().ToList();
        // Position in the draw order; a higher index is drawn later and so lies on top.
        int At(Component c) => order.IndexOf(c.GetComponent<Canvas>()!);
        Assert.True(At(f.Screen) < At(view), "gallery over the game screen");
        Assert.True(At(view) < At(preview), "preview over the gallery");
        Assert.True(At(preview) < At(f.Hud), "the HUD over the preview");

        // a tap on the preview's back button reaches the preview, not the grid below
        f.Host.Run(2.5f);
        f.Tap(preview.BackToGalleryBtn!);
        Assert.True(preview.IsDestroyed);
        Assert.Null(f.ExoticPopup);
    }

    /// <summary>
    /// One back press closes one layer: first the preview, then the offer, and the gallery when
    /// nothing lies over it. The checks in between make sure that a single press does not fall
    /// through to the layer below.
    /// </summary>
    [Fact]
    public void Back_closes_the_top_gallery_screen_first()
    {
        using var f = new ScreensFixture();
        var e = f.Finished(1, 0, 10);
        var locked = f.LockedExotic(1, 22);
        f.LoadHome();
        var view = f.OpenGallery();
        var preview = f.Hud.OpenImage(e)!;
        f.Host.Step();
        var back = AppEvents.Of(f.World);

        back.RaiseBack();
        f.Host.Step();
        Assert.True(preview.IsDestroyed);
        Assert.False(view.IsDestroyed);

        var offer = f.Hud.OpenExoticLevelPopup(locked)!;
        f.Host.Step();
        back.RaiseBack();
        f.Host.Step();
        Assert.True(offer.IsDestroyed);
        // Leaving the offer by back must not count as taking it, and the gallery below stays open.
        Assert.False(f.Manager.IsExoticLevel);
        Assert.True(f.Manager.IsGalleryOpen);

        back.RaiseBack();
        f.Host.Step();
        Assert.True(view.IsDestroyed);
        Assert.False(f.Manager.IsGalleryOpen);
    }

    /// <summary>
    /// Press and release both belong to a drag here, so the cell under the finger must not take
    /// them as a click.
    /// </summary>
    [Fact]
    public void A_drag_that_starts_on_a_cell_scrolls_the_grid_and_opens_nothing()
    {
        using var f = new ScreensFixture();
        for (int i = 0; i < 18; i++) f.Finished(i + 1, i == 0 ? 0 : 1000 + i, (byte)i);
        f.LoadHome();
        var view = f.OpenGallery();
        f.Host.Step();
        var content = view.Scroller!.content!;
        float before = content.anchoredPosition.Y;

        var from = view.thumnlesList[7].rectTransform.ScreenCenter();
        // Moves 500 screen pixels upwards over 20 frames, starting in the middle of the eighth
        // cell.
        f.Host.Drag(from, from + new System.Numerics.Vector2(0, 500), frames: 20);
        f.Host.Run(0.5f);
        // Screen pixels and layout units can differ in scale, so the check asks for more than 200
        // units and not for an exact distance.
        Assert.True(content.anchoredPosition.Y > before + 200, $"the grid moved from {before} to {content.anchoredPosition.Y}");
        Assert.Null(f.Preview);
        Assert.DoesNotContain("Button-GalleryScreen-ImageClick", f.Events);
    }

    /// <summary>
    /// Six cells have turns at 0.1, 0.2 and 0.3 seconds. Closing at about 0.15 leaves the last two
    /// pairs waiting, and their turns pass during the run that follows.
    /// </summary>
    [Fact]
    public void Cells_closed_before_their_turn_read_nothing()
    {
        using var f = new ScreensFixture();
        for (int i = 0; i < 6; i++) f.Finished(i + 1, i == 0 ? 0 : 1000 + i, (byte)i);
        f.LoadHome();
        var view = f.OpenGallery();
        // A copy of the list, so the cells can still be checked whatever closing does to the
        // view's own list.
        var cells = view.thumnlesList.ToList();
        f.Host.Run(0.15f);                 // the first pair has loaded
        view.OnCloseBtnClick();
        f.Host.Run(1f);
        Assert.Equal(new[] { true, true, false, false, false, false }, cells.Select(c => c.loaded));
        Assert.All(cells, c => Assert.True(c.IsDestroyed));
        // Holds for the first pair too: closing takes away the textures they had already loaded.
        Assert.All(cells, c => Assert.Null(c.texture));
    }

    /// <summary>
    /// Cells exist just for the rows near the view, yet the content has to be as tall as if the
    /// whole grid were there, or scrolling and positions would be wrong. The test checks both at
    /// the top and at the very end.
    /// </summary>
    [Fact]
    public void A_long_gallery_has_cells_only_around_the_view_and_keeps_its_full_length_while_it_scrolls()
    {
        using var f = new ScreensFixture();
        f.Finished(1, 0, 10);
        f.LoadHome();
        // a gallery of 20,000 entries (records only: no photo files, the cells say so)
        var list = f.Gallery.gallery!.ImagesList;
        for (int i = 1; i < 20_000; i++)
        {
            var e = new ImageData();
            e.InitData("img_" + i, "Photo_" + (5000 + i), i + 1, 5000 + i, false, true, "", 0, false);
            list.Add(e);
        }
        var view = f.OpenGallery();
        f.Host.Step();
        Canvas.ForceUpdateCanvases(f.World);
        var content = view.Scroller!.content!;
        var viewport = view.Scroller.viewport!;
        var grid = content.GetComponent<GridLayoutGroup>()!;
        int columns = grid.constraintCount;
        // Distance from the top of one row to the top of the next.
        float pitch = grid.cellSize.Y + grid.spacing.Y;

        Assert.InRange(view.thumnlesList.Count, 1, 200);
        Assert.Same(list[0], view.thumnlesList[0].imageData);
        // Rounds up, so a part-filled last row counts. With 3 columns, for example, 20,002 / 3
        // gives 6,667 rows.
        int rows = (20_000 + columns - 1) / columns;
        var pad = view.BasePadding;
        // The last row has no gap after it, so one spacing is taken off.
        Assert.Equal(pad.vertical + rows * pitch - grid.spacing.Y, content.rect.height, 1);

        // to the end: the last entries get cells at the places the full grid gives them, the first lose theirs
        content.anchoredPosition = new System.Numerics.Vector2(content.anchoredPosition.X, content.rect.height - viewport.rect.height);
        f.Host.Steps(2);
        Canvas.ForceUpdateCanvases(f.World);
        Assert.InRange(view.thumnlesList.Count, 1, 200);
        var lastCell = view.thumnlesList[^1];
        Assert.Same(list[^1], lastCell.imageData);
        Assert.DoesNotContain(view.thumnlesList, c => ReferenceEquals(c.imageData, list[0]));
        // Zero-based row of the last entry: with 3 columns, 19,999 / 3 gives 6,666.
        int lastRow = (20_000 - 1) / columns;
        var shown = lastCell.rectTransform.ScreenRect();
        float unit = shown.height / grid.cellSize.Y; // screen pixels per layout unit
        // The distance from the content's top, turned back into layout units, has to be where a
        // full grid would put this row.
        Assert.Equal(pad.top + lastRow * pitch, (content.ScreenRect().yMax - shown.yMax) / unit, 0);
        var window = viewport.ScreenRect();
        Assert.True(shown.yMin >= window.yMin - 1 && shown.yMax <= window.yMax + 1, $"last cell {shown} outside {window}");
        // Counts the cells in the whole world, so cells dropped from the view's list but left in
        // the scene would be noticed.
        Assert.True(f.World.FindObjectsOfType<GalleryImageThumbnale>().Length <= 200);
    }
}
