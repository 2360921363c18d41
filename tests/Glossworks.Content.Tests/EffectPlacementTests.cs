using System.Numerics;
using Glossworks.Content.Meshes;
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Game.GameFlow;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Content.Tests;

/// <summary>The effects that pop over the face stay clear of the eyes, wherever the tool handle takes the gameplay camera.</summary>
public class EffectPlacementTests
{
    private static (World world, Level level) GameAtHome()
    {
        var host = new HeadlessHost(3, screenWidth: 540, screenHeight: 960);
        var w = host.World;
        GameContent.Install(w);
        UserDataController.getController(w).initialize();
        UserDataController.getController(w).userData!.SelectedSkinToneIndex = 1;
        host.LoadScene(GameScene.Name);
        for (int i = 0; i < 120; i++) host.Step();
        return (w, GameManager._instance!.CurrentLevel!);
    }

    /// <summary>The eyes' centres and radius in head space (the head sits at the origin).</summary>
    private static IEnumerable<Vector3> Eyes() => new[] { HeadShape.EyeRight, HeadShape.EyeLeft }
        .Select(e => new Vector3(e.X, e.Y, HeadShapeQueries.FrontPoint(e.X, e.Y).Z));

    public static TheoryData<float, float> HandleSpots() => new()
    {
        { 0f, -0.8f }, { -2.1f, BrushController.HandleMinY }, { 2.1f, BrushController.HandleMinY },
        { -2.1f, BrushController.HandleMaxY }, { 2.1f, BrushController.HandleMaxY },
    };

    [Theory]
    [MemberData(nameof(HandleSpots))]
    public void Emoji_pops_rise_and_fade_without_covering_an_eye(float handleX, float handleY)
    {
        var (w, level) = GameAtHome();
        var handle = level.brushController.mainControllerHandle;
        handle.position = new Vector3(handleX, handleY, handle.position.Z);
        for (int i = 0; i < 5; i++) w.Step(1f / 60f);
        var layer = w.FindObjectOfType<ImogiesAnimLayer>()!;
        var cam = layer.transform;   // the spots ride on the main camera
        foreach (var (spot, k) in layer.Positions.Select((s, k) => (s.localPosition, k)))
            foreach (var pop in layer.Emogies)
            {
                // the pop's whole reach in the camera's space: its emojis' size at the end of their life, the
                // drift from its centre, and the rise during their life
                float drift = pop.drag > 0f ? pop.startSpeedMax * (1f - MathF.Exp(-pop.drag * pop.startLifetimeMax)) / pop.drag : pop.startSpeedMax * pop.startLifetimeMax;
                float half = pop.startSizeMax * pop.endSizeFactor / 2f + pop.radius + drift;
                float life = MathF.Min(1f, pop.startLifetimeMax / ImogiesAnimLayer.RiseSeconds);
                float rise = ImogiesAnimLayer.RiseHeight * (0.5f - 0.5f * MathF.Cos(MathF.PI * life));
                var min = new Vector2(spot.X - half, spot.Y - half);
                var max = new Vector2(spot.X + half, spot.Y + rise + half);
                foreach (var eye in Eyes())
                {
                    // the eye seen from the camera, brought to the spots' depth
                    var e = cam.InverseTransformPoint(eye);
                    float scale = spot.Z / e.Z;
                    var c = new Vector2(e.X, e.Y) * scale;
                    float r = HeadShape.EyeRadius * scale;
                    var nearest = Vector2.Clamp(c, min, max);
                    Assert.True(Vector2.Distance(nearest, c) > r, $"spot {k} ({pop.name}) reaches the eye at {c} (r {r:0.000}) with the handle at ({handleX}, {handleY})");
                }
            }
    }

    [Fact]
    public void The_lip_sparkle_stays_below_the_eyes()
    {
        var (w, level) = GameAtHome();
        var screen = w.FindObjectOfType<GamePlayUI>(true)!;
        var sparkle = screen.LevelCompleteLipSparcle!;
        float reach = sparkle.radius + sparkle.startSpeedMax * sparkle.startLifetimeMax + sparkle.startSizeMax;
        var lip = level.LipInitial!.transform.position;
        foreach (var eye in Eyes())
            Assert.True(Vector3.Distance(eye, lip) - HeadShape.EyeRadius > reach, $"the sparkle reaches {reach:0.00} from the lips, the eye is {Vector3.Distance(eye, lip):0.00} away");
    }
}
