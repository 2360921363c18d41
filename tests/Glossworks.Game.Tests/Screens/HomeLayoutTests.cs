/*
 * Builds the home scene at a given screen size and checks the resting rectangles of its buttons.
 * It collects the two button columns, the daily bonus captions and the tool row as named
 * rectangles, then tests each for staying on screen and each pair for overlap. Finally it compares
 * the centres within a column. Both sizes have the same 9:16 shape, one at half the pixels, so the
 * layout must scale.
 */
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Game.Tests.Screens;

/// <summary>The home screen's buttons: in two tidy columns, on screen, none covering another or the tool row.</summary>
public class HomeLayoutTests
{
    /// <summary>
    /// The first name in each column is the reference whose centre the others are measured against.
    /// </summary>
    private static readonly string[] LeftColumn = { "LipstickStoreButton", "FrameStoreButton", "GalleryBtnHome", "DailyBonusButton" };
    private static readonly string[] RightColumn = { "SettingsButton", "SkinToneButton", "RateUsButton" };

    /// <summary>The extent of a caption's laid-out words, on screen.</summary>
    private static Rect Words(Text t)
    {
        // The words are taken as centred in their box and cut to its size. Preferred 300 x 40 at
        // scale 0.5 gives 150 x 20 around the box centre, or 120 x 20 if the box is only 120 wide.
        var box = t.rectTransform.ScreenRect();
        var size = t.GetPreferredSize() * t.transform.lossyScale.X;
        float w = MathF.Min(size.X, box.width), h = MathF.Min(size.Y, box.height);
        return new Rect(box.center.X - w / 2, box.center.Y - h / 2, w, h);
    }

    [Theory]
    [InlineData(1080, 1920, 1)]
    [InlineData(540, 960, 6)]
    public void The_home_buttons_stand_in_columns_clear_of_each_other_and_of_the_tool_row(int width, int height, long level)
    {
        var host = new HeadlessHost(5, screenWidth: width, screenHeight: height, dpi: 96f);
        var w = host.World;
        GameContent.Install(w);
        UserDataController.getController(w).initialize();
        var user = UserDataController.getController(w).userData!;
        user.level = level;
        user.SelectedSkinToneIndex = 1;
        host.LoadScene(GameScene.Name);
        host.Run(0.5f);
        var home = w.FindObjectOfType<GamePlayUI>()!.HomeUI!;
        // the gallery button shows once the gallery holds a photo: its place is kept either way
        home.GetComponentsInChildren<RectTransform>(true).First(r => r.sceneObject.name == "GalleryBtnHome").sceneObject.SetActive(true);
        // The layout is brought up to date after the button is switched on; the rectangles read
        // below would otherwise be those from before.
        Canvas.ForceUpdateCanvases(w);

        RectTransform Named(string name) => home.GetComponentsInChildren<RectTransform>(true).First(r => r.sceneObject.name == name);
        var pieces = LeftColumn.Concat(RightColumn).Select(n => (n, Named(n).ScreenRect())).ToList();
        var daily = Named("DailyBonusButton");
        foreach (var caption in daily.GetComponentsInChildren<Text>(true).Where(t => t.sceneObject.name is "Caption" or "TimerText"))
            pieces.Add(("daily " + caption.sceneObject.name, Words(caption)));
        pieces.Add(("tool row", Named("ToolsUnlockProgression").ScreenRect()));

        foreach (var (name, r) in pieces)
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{name} {r} leaves the screen");
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                // Only the daily button may overlap its captions. Testing one direction is enough
                // because the button enters the list before them; the captions are still checked
                // against each other and all other pieces.
                bool ownCaption = pieces[i].Item1 == "DailyBonusButton" && pieces[j].Item1.StartsWith("daily ", StringComparison.Ordinal);
                if (!ownCaption)
                    Assert.False(pieces[i].Item2.Overlaps(pieces[j].Item2), $"{pieces[i].Item1} {pieces[i].Item2} covers {pieces[j].Item1} {pieces[j].Item2}");
            }
        foreach (var column in new[] { LeftColumn, RightColumn })
        {
            // Centres may differ by half a percent of the width: 5.4 pixels at 1080 and 2.7 at
            // 540.
            float x = Named(column[0]).ScreenRect().center.X;
            Assert.All(column, n => Assert.InRange(Named(n).ScreenRect().center.X, x - 0.005f * width, x + 0.005f * width));
        }
    }
}
