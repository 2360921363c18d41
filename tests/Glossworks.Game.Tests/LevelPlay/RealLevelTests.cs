using System.Numerics;
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Engine.Painting;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;

namespace Glossworks.Game.Tests.LevelPlay;

/// <summary>Real levels built by Content, played with scripted pointer input only.</summary>
public class RealLevelTests
{
    internal sealed class Game
    {
        public readonly HeadlessHost Host = new(5, screenWidth: 540, screenHeight: 960, dpi: 96f);
        public World World => Host.World;
        public UserData User => UserDataController.getController(World).userData!;
        public GameManager Manager => World.GetSingleton<GameManager>()!;
        public Level Level => Manager.CurrentLevel!;
        public BrushController Tool => Level.brushController;
        public GamePlayUI Screen => World.FindObjectOfType<GamePlayUI>()!;
        public SubLevel Stage => Level.SubLevels[Level.SubLevelIndex];
        public bool NextShown => Screen.NextButton!.sceneObject.activeInHierarchy;
        private Vector2 _finger = new(270f, 430f);
        private bool _down;

        public Game(long level, long bonusDoneAt = -1)
        {
            GameContent.Install(World);
            UserDataController.getController(World).initialize();
            User.level = level;
            User.bonusLevelCompletedLevel = bonusDoneAt;
            User.SelectedSkinToneIndex = 1;
            Host.LoadScene(GameScene.Name);
            Host.Step();
        }

        public void Start()
        {
            Host.Run(1f);
            Host.Tap(new Vector2(270f, 300f));
            WaitForTool();
        }

        public void WaitForTool() => Assert.True(Host.RunUntil(() => Tool.IsBreshResetComplete, 5f), "the tool never came into play");

        public void Press() { Host.PointerDown(_finger); Host.Step(); _down = true; }
        public void Release() { Host.PointerUp(); Host.Step(); _down = false; }

        /// <summary>Moves the finger so that the handle goes to <paramref name="target"/> in small steps; checks run every frame.</summary>
        public void DragHandleTo(Vector2 target, Action? everyFrame = null, float step = 0.03f)
        {
            if (!_down) Press();
            float ppu = World.Input.dpi / BrushController.UnitsPerInch;
            for (int guard = 0; guard < 2000; guard++)
            {
                var h = new Vector2(Tool.mainControllerHandle.position.X, Tool.mainControllerHandle.position.Y);
                var d = target - h;
                if (d.Length() < 0.01f) return;
                if (d.Length() > step) d = Vector2.Normalize(d) * step;
                _finger += d * ppu;
                Host.PointerMove(_finger);
                Host.Step();
                everyFrame?.Invoke();
            }
        }

        /// <summary>Where the main handle must be for its aim line to pass through a world point.</summary>
        public Vector2 HandleAiming(Vector3 p)
        {
            var mouth = Tool.mouthInnerCenter.position;
            float k = (Tool.mainControllerHandle.position.Z - mouth.Z) / (p.Z - mouth.Z);
            var h = mouth + (p - mouth) * k;
            return new Vector2(h.X, h.Y);
        }

        public void TapNext()
        {
            Host.Run(0.6f);
            Host.Tap(Screen.NextButton!.sceneObject.GetComponent<RectTransform>()!.ScreenCenter());
        }

        /// <summary>Scribbles over the whole lip area until the next button shows, then taps it.</summary>
        public void PaintUntilNextAndTap()
        {
            // round and round over the middles of both lips (lip space: the lower lip below y = 0, the upper one above)
            var round = new[] { new Vector3(-0.8f, -0.25f, -0.25f), new Vector3(0.8f, -0.25f, -0.25f), new Vector3(0.8f, 0.2f, -0.25f), new Vector3(-0.8f, 0.2f, -0.25f) };
            for (int pass = 0; pass < 6 && !NextShown; pass++)
                foreach (var p in round)
                    DragHandleTo(HandleAiming(p));
            Release();
            Assert.True(NextShown);
            TapNext();
        }
    }

    [Fact]
    public void Real_bad_lip_offers_the_next_button_exactly_when_ninety_percent_of_its_pieces_are_off()
    {
        var g = new Game(1);
        g.Start();
        var stage = g.Stage;
        Assert.Equal(WorkStates.RemoveBadLip, g.Level.currentWorkState);
        int n = stage.BadLipPieces.Length;
        Assert.InRange(n, 8, 40);
        int needed = (int)MathF.Ceiling(n * 0.9f - 1e-4f);
        void Check() => Assert.Equal(stage.completionCount >= needed, g.NextShown);
        // aim at every piece in turn
        foreach (var piece in stage.BadLipPieces.ToArray())
        {
            if (piece.IsDestroyed || piece.tag != "BadLip") continue;
            g.DragHandleTo(g.HandleAiming(piece.transform.position), Check);
            for (int i = 0; i < 3; i++) { g.Host.Step(); Check(); }
        }
        Assert.True(stage.completionCount >= needed, $"{stage.completionCount} of {n} pieces knocked off");
        Assert.True(g.NextShown);
        g.Release();
        g.TapNext();
        Assert.Equal(WorkStates.AddLayer, g.Level.currentWorkState);
    }

    [Fact]
    public void Painting_stage_paints_the_lip_and_offers_next_after_its_time_of_movement()
    {
        var g = new Game(2);    // level 2 drops its bad lip; its first stage paints
        g.Start();
        var stage = g.Stage;
        Assert.Equal(BrushType.HitThrough, stage.bType);
        var surfaces = g.World.FindObjectsOfType<PaintableSurface>();
        Assert.Equal(2, surfaces.Length);
        Assert.All(surfaces, s => Assert.Equal(0f, s.paintedFraction));
        g.PaintUntilNextAndTap();
        Assert.All(surfaces, s => Assert.True(s.paintedFraction > 0.3f, $"{s.name} painted {s.paintedFraction:P0}"));
        Assert.True(g.Host.RunUntil(() => g.Level.SubLevelIndex == 2, 1f));
    }

    [Fact]
    public void Real_key_is_placed_on_a_key_level_and_the_tool_collects_it()
    {
        var g = new Game(2);
        g.Host.Step();                          // the removed bad lip swaps to the painting stage a frame later
        var key = g.Level.keysInLip;
        Assert.NotNull(key);
        g.Start();
        var shown = key!.GetComponent<KeysInLip>()!.Keys.Single(k => k.activeSelf);
        g.DragHandleTo(g.HandleAiming(shown.transform.position));
        g.Host.Steps(3);
        g.Release();
        Assert.False(shown.activeSelf);
        Assert.Equal(1, g.User.chestRoomOpenKeyCount);
        Assert.Equal(2, g.User.lastKeyCollectedLevel);
        Assert.True(g.Manager.KeyCollectedInLevel);
        g.Host.Run(1f);
        Assert.True(HUD.hud!.keys[0].isOn);
    }

    [Fact]
    public void Real_rolling_stage_completes_once_after_5000_pixels_of_travel()
    {
        var g = new Game(5);    // design 59: bad lip, then a roll
        g.Start();
        g.Level.SubLevels[0].completionCount = 0;
        g.Manager.SubLevelComplete();           // past the bad lip
        g.WaitForTool();
        Assert.Equal(BrushType.HitNearByPath, g.Stage.bType);
        var tool = g.Tool;
        int workIndex = g.Level.workIndex;
        var host = g.Host;
        var p = new Vector2(200f, 430f);
        host.PointerDown(p);
        host.Step();
        float travelled = 0f;
        while (travelled < 4900f)
        {
            var next = p + (((int)(travelled / 200f)) % 2 == 0 ? new Vector2(25f, 0f) : new Vector2(-25f, 0f));
            travelled += 25f;
            p = next;
            host.PointerMove(p);
            host.Step();
            Assert.Equal(workIndex, g.Level.workIndex);
            Assert.InRange(tool.SwipePercentage, travelled / 5000f - 0.011f, travelled / 5000f + 0.011f);
        }
        for (int i = 0; i < 40; i++) { p += new Vector2(i % 2 == 0 ? 25f : -25f, 0f); host.PointerMove(p); host.Step(); }
        host.PointerUp();
        host.Run(1f);
        Assert.Equal(workIndex + 1, g.Level.workIndex);
        Assert.Equal(WorkStates.Result, g.Level.currentWorkState);
    }

    [Fact]
    public void Real_rolling_stage_coats_both_lips_to_their_corners_and_its_coat_shines_once_as_it_ends()
    {
        var g = new Game(5);    // design 59: bad lip, then a roll along the upper lip and back along the lower one
        g.Start();
        g.Manager.SubLevelComplete();           // past the bad lip
        g.WaitForTool();
        var stage = g.Stage;
        Assert.Equal(BrushType.HitNearByPath, stage.bType);
        var lips = stage.LipOriginal!.GetComponentsInChildren<PaintableSurface>(true);
        Assert.Equal(2, lips.Length);
        var coats = lips.Select(l => l.GetComponent<MeshRenderer>()!.sharedMaterial!).ToArray();
        Assert.All(coats, m => Assert.Equal(0f, m.GetFloat(CoatShine.Property)));

        // the finger goes back and forth until the path is rolled: the stage ends itself
        var host = g.Host;
        var p = new Vector2(200f, 430f);
        host.PointerDown(p);
        host.Step();
        for (int i = 0; i < 400 && g.Level.currentWorkState != WorkStates.Result; i++)
        {
            p += new Vector2(i % 16 < 8 ? 25f : -25f, 0f);
            host.PointerMove(p);
            host.Step();
        }
        Assert.Equal(WorkStates.Result, g.Level.currentWorkState);
        host.PointerUp();
        host.Step();

        // measured as the autoplay does: the coat's colour, nearly opaque; the roller cannot go back, so its
        // path alone has to reach the corners and both borders
        foreach (var lip in lips)
        {
            float cover = lip.MeasureCoverage(stage.BrushColor, 0.1f, 0.85f).fraction;
            Assert.True(cover >= 0.95f, $"{lip.name}: the rolled coat covers {cover:0.000} of the lip");
        }

        // the shine sweeps over the coat once, from the start of the band to its end, then rests at 0
        var shine = stage.LipOriginal.GetComponent<CoatShine>();
        Assert.NotNull(shine);
        Assert.True(shine!.Playing);
        var seen = new List<float>();
        float t0 = host.Clock.time;
        while (shine.Playing && host.Clock.time - t0 < 2f)
        {
            seen.Add(coats[0].GetFloat(CoatShine.Property));
            Assert.All(coats, m => Assert.Equal(seen[^1], m.GetFloat(CoatShine.Property)));
            host.Step();
        }
        Assert.False(shine.Playing, "the shine never ended");
        Assert.InRange(host.Clock.time - t0, CoatShine.Seconds - 0.1f, CoatShine.Seconds + 0.1f);
        Assert.Contains(seen, v => v > 0.1f && v < 0.9f);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"the band went back at step {i}");
        host.Run(0.5f);
        Assert.All(coats, m => Assert.Equal(0f, m.GetFloat(CoatShine.Property)));
    }

    [Fact]
    public void Real_stencil_stage_swaps_to_the_next_stage_after_its_longer_delay()
    {
        var g = new Game(10);   // design 21: bad lip, paint, stencil, pearls
        g.Start();
        g.Manager.SubLevelComplete();
        g.WaitForTool();
        g.Manager.SubLevelComplete();
        Assert.True(g.Host.RunUntil(() => g.Level.SubLevelIndex == 2, 2f));
        var stage = g.Stage;
        Assert.NotNull(stage.Stencil);
        g.WaitForTool();                       // the tool comes in once the card has slid into place
        Assert.Equal(0f, stage.Stencil!.transform.position.X, 3);
        float t0 = g.Host.Clock.time;
        g.Manager.SubLevelComplete();
        Assert.True(g.Host.RunUntil(() => g.Level.SubLevelIndex == 3, 2f));
        Assert.InRange(g.Host.Clock.time - t0, 0.8f - 1e-3f, 0.8f + g.Host.FrameSeconds + 1e-3f);
        Assert.True(stage.Stencil.transform.position.X > 2f);   // slid out to the right
    }

    [Fact]
    public void A_stencil_on_the_last_stage_is_off_the_lips_when_the_level_reaches_its_result()
    {
        var g = new Game(4, bonusDoneAt: 3);   // design 52: bad lip, paint, then a stencil as the last coat
        g.Start();
        g.Manager.SubLevelComplete();
        g.WaitForTool();
        g.Manager.SubLevelComplete();
        Assert.True(g.Host.RunUntil(() => g.Level.SubLevelIndex == 2, 2f));
        var stage = g.Stage;
        Assert.NotNull(stage.Stencil);
        g.WaitForTool();
        Assert.True(stage.Stencil!.activeInHierarchy);
        g.Manager.SubLevelComplete();
        Assert.Equal(WorkStates.Result, g.Level.currentWorkState);
        Assert.False(stage.Stencil.activeInHierarchy);
    }
}
