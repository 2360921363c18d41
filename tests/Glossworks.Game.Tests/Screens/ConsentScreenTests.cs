/*
 * Runs the consent screen in a headless world with a fake platform and checks when it lets the
 * player through to the game. The nested Kit prepares preferences, settings and both scenes, then
 * loads the consent scene, so each test starts on the first frame after launch. Tests tap the tick
 * box, the play button or a link, or call the screen's handlers directly, and then read the active
 * scene, the stored choice, the opened links and the log. Each Kit has its own host, so tests
 * share no state.
 */
using System.Numerics;
using Glossworks.Content.Scenes;
using Glossworks.Engine;
using Glossworks.Engine.Platform.Fakes;
using Glossworks.Engine.Ui;
using Glossworks.Game.Screens.Consent;
using Glossworks.Game.Services;

namespace Glossworks.Game.Tests.Screens;

/// <summary>The consent start screen as built by Content, driven through the pointer.</summary>
public class ConsentScreenTests
{
    private sealed class Kit
    {
        public HeadlessHost Host { get; } = new();
        public FakePlatform Platform { get; }
        public World World => Host.World;

        /// <summary>
        /// Everything the screen may read is in place before the scene loads: a stored choice must
        /// already exist at launch for the screen to be skipped. With null the key is not written
        /// at all, which is a first launch.
        /// </summary>
        public Kit(int? storedConsent = null)
        {
            Platform = FakePlatform.Install(World);
            if (storedConsent is int v) Platform.Preferences.SetInt("GDPR_Consent", v);
            GameSettings.Install(World, new GameSettings { PrivacyPolicyUrl = "https://policy.example.org/glossworks" });
            ConsentScene.Register(World);
            // One named object is enough here, since the tests only look at the name of the active
            // scene.
            World.Scenes.Register("GameScene", w => w.CreateObject("GameSceneMarker"));
            Host.LoadScene(ConsentScene.Name);
            Host.Step();
        }

        public string? Scene => World.Scenes.ActiveSceneName;
        public Preloader Screen => World.FindObjectOfType<Preloader>()!;
        /// <summary>
        /// Null means no choice was ever stored, which differs from a stored 0, a choice without
        /// consent.
        /// </summary>
        public int? Stored => Platform.Preferences.HasKey("GDPR_Consent") ? Platform.Preferences.GetInt("GDPR_Consent") : null;

        public void Tap(Component c)
        {
            Host.Tap(c.GetComponent<RectTransform>()!.ScreenCenter());
            Host.Step();
        }

        /// <summary>The screen point in the middle of the link with <paramref name="id"/> in <paramref name="text"/>.</summary>
        public static Vector2 LinkPoint(Text text, string id)
        {
            var layout = text.GetLayout();
            // Runs refer to links by position in this list, so the identifier is first turned into
            // an index. A missing one gives -1 and fails here with a clear message.
            int index = layout.linkIds.ToList().IndexOf(id);
            Assert.True(index >= 0, $"no link '{id}' in the text");
            var run = layout.runs.First(r => r.link == index);
            // Takes the first run of the link, half its width along and half a line below its top,
            // as y grows upwards. With x 40, width 30, top -10 and line height 20 the local point
            // is (55, -20), which is then carried into the world.
            var p = text.transform.TransformPoint(new Vector3(run.x + run.width * 0.5f, run.top - layout.lineHeight * 0.5f, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>
    /// Both values skip the screen: what counts is that a choice exists, not which one it is.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Any_stored_choice_goes_straight_to_the_game(int stored)
    {
        var kit = new Kit(stored);
        Assert.Equal("GameScene", kit.Scene);
        Assert.Equal(stored, kit.Stored); // the skip leaves the choice as it was
    }

    [Fact]
    public void First_launch_waits_for_the_agreement_and_play_and_stores_the_choice()
    {
        var kit = new Kit();
        var screen = kit.Screen;
        Assert.Equal(ConsentScene.Name, kit.Scene);
        Assert.False(screen.playButton!.interactable);
        Assert.False(screen.moreInfoText!.sceneObject.activeSelf);
        Assert.Null(kit.Stored);

        kit.Tap(screen.playButton);                   // play does nothing before the agreement
        kit.Host.Steps(3);
        Assert.Equal(ConsentScene.Name, kit.Scene);

        // The choice is stored at the tick itself, before play is pressed; play only leaves the
        // screen.
        kit.Tap(screen.agreeButton!);
        Assert.True(screen.agreeButton!.isOn);
        Assert.Equal(1, kit.Stored);
        Assert.True(screen.playButton.interactable);
        Assert.Equal(ConsentScene.Name, kit.Scene);   // ticking alone does not leave the screen

        kit.Tap(screen.playButton);
        kit.Host.Step();
        Assert.Equal("GameScene", kit.Scene);
        Assert.Equal(1, kit.Stored);
    }

    [Fact]
    public void Ticked_then_unticked_stores_no_consent_and_keeps_play_disabled()
    {
        var kit = new Kit();
        var screen = kit.Screen;
        kit.Tap(screen.agreeButton!);
        // The second tap overwrites the stored 1 with 0 and does not remove the key, so the
        // expected value is 0 and not null.
        kit.Tap(screen.agreeButton!);
        Assert.False(screen.agreeButton!.isOn);
        Assert.Equal(0, kit.Stored);
        Assert.False(screen.playButton!.interactable);
        kit.Tap(screen.playButton);
        kit.Host.Steps(3);
        Assert.Equal(ConsentScene.Name, kit.Scene);
        screen.OnPlayButtonEvent();                  // nor does a call around the disabled button
        kit.Host.Steps(3);
        Assert.Equal(ConsentScene.Name, kit.Scene);
    }

    [Fact]
    public void The_here_link_opens_the_privacy_policy_through_the_link_opener()
    {
        var kit = new Kit();
        var text = kit.World.Find("ConsentText")!.GetComponent<Text>()!;
        // Tapping the measured position of the word tests the whole path: pointer, text layout,
        // link lookup and opener.
        kit.Host.Tap(Kit.LinkPoint(text, "here"));
        kit.Host.Step();
        Assert.Equal(new[] { "https://policy.example.org/glossworks" }, kit.Platform.Links.Opened);
        // The log text is compared exactly, capitals and spacing included, so rewording the
        // message breaks this test.
        Assert.Contains(kit.World.Log.Lines, l => l.Text == "LInk ID :here");
        Assert.False(kit.Screen.moreInfoText!.sceneObject.activeSelf);
        Assert.Equal(ConsentScene.Name, kit.Scene);
    }

    [Fact]
    public void The_more_link_shows_the_long_text_in_place_of_its_line()
    {
        var kit = new Kit();
        var screen = kit.Screen;
        // The short line carries its own link, so the tap point is measured on this text and not
        // on the consent text.
        var line = screen.moreInfo!.GetComponent<Text>()!;
        kit.Host.Tap(Kit.LinkPoint(line, "more"));
        kit.Host.Step();
        Assert.True(screen.moreInfoText!.sceneObject.activeSelf);
        Assert.False(screen.moreInfo.activeSelf);
        Assert.Empty(kit.Platform.Links.Opened);
    }

    [Fact]
    public void The_card_closes_round_what_it_shows_and_grows_when_the_long_text_opens()
    {
        var kit = new Kit();
        var card = kit.World.Find("Card")!.GetComponent<RectTransform>()!;

        // the lowest shown piece ends just above the card's bottom edge: no empty band, nothing hanging out
        (Rect card, float gapBelow) Measure()
        {
            var r = card.ScreenRect();
            float lowest = float.MaxValue;
            foreach (var child in card.transform.Children)
            {
                // Hidden pieces take no part: the long text counts only once it is open.
                if (!child.sceneObject.activeSelf) continue;
                var c = child.sceneObject.GetComponent<RectTransform>()!.ScreenRect();
                Assert.True(c.yMin >= r.yMin && c.yMax <= r.yMax && c.xMin >= r.xMin && c.xMax <= r.xMax, $"{child.sceneObject.name} leaves the card");
                lowest = MathF.Min(lowest, c.yMin);
            }
            return (r, lowest - r.yMin);
        }

        var shut = Measure();
        // Calls the handler directly, as the subject here is the layout. The frame after it lets
        // the card take its new size before it is measured again.
        kit.Screen.OnTextClickedEvent("more");
        kit.Host.Step();
        var open = Measure();

        Assert.True(open.card.height > shut.card.height + 100, $"the card did not grow: {shut.card.height} -> {open.card.height}");
        // Screen units per unit of card height, so the gap limits hold at any screen scale. A card
        // 600 high on screen and 400 in its own units gives 1.5, and a gap of 60 on screen is then
        // 40, within 20 to 90.
        var scale = card.ScreenRect().height / card.size.Y;
        foreach (var gap in new[] { shut.gapBelow, open.gapBelow }) Assert.InRange(gap / scale, 20, 90);
    }

    [Fact]
    public void A_click_beside_the_links_is_logged_as_minus_one_and_does_nothing_else()
    {
        var kit = new Kit();
        var text = kit.World.Find("ConsentText")!.GetComponent<Text>()!;
        var r = text.rectTransform.ScreenRect();
        kit.Host.Tap(new Vector2(r.xMin + 6, r.yMax - 6)); // the first word of the text, no link
        kit.Host.Step();
        // The click does reach the text and is looked up, but finds no link; without this line a
        // tap that missed the text altogether would pass too.
        Assert.Contains(kit.World.Log.Lines, l => l.Text == "link Index -1");
        Assert.DoesNotContain(kit.World.Log.Lines, l => l.Text.StartsWith("LInk ID", StringComparison.Ordinal));
        Assert.Empty(kit.Platform.Links.Opened);
        Assert.False(kit.Screen.moreInfoText!.sceneObject.activeSelf);
    }

    /// <summary>
    /// Each row gives an identifier, the address it must open, or null for none, and whether the
    /// long text shows. An unknown identifier must change nothing.
    /// </summary>
    [Theory]
    [InlineData("here", "https://policy.example.org/glossworks", false)]
    [InlineData("more", null, true)]
    [InlineData("elsewhere", null, false)]
    public void Link_identifiers_and_what_they_do(string key, string? opened, bool moreShown)
    {
        var kit = new Kit();
        kit.Screen.OnTextClickedEvent(key);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, kit.Platform.Links.Opened);
        Assert.Equal(moreShown, kit.Screen.moreInfoText!.sceneObject.activeSelf);
        // The short line and the long text are never shown together: one is on exactly when the
        // other is off.
        Assert.Equal(!moreShown, kit.Screen.moreInfo!.activeSelf);
    }

    [Fact]
    public void Only_the_primary_button_follows_a_link()
    {
        var kit = new Kit();
        var text = kit.World.Find("ConsentText")!.GetComponent<Text>()!;
        var click = text.GetComponent<ClickableText>()!;
        var at = Kit.LinkPoint(text, "here");
        // The handler is called directly so that the button can be chosen. The right button goes
        // first, while the list of opened links is still empty; the left one at the same point
        // then proves that the position was on the link.
        click.OnPointerClick(new PointerEventData { button = PointerButton.Right, position = at });
        Assert.Empty(kit.Platform.Links.Opened);
        click.OnPointerClick(new PointerEventData { button = PointerButton.Left, position = at });
        Assert.Single(kit.Platform.Links.Opened);
    }
}
