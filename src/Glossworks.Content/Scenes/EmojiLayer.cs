using System.Numerics;
using Glossworks.Content.Pictures;
using Glossworks.Engine;
using Glossworks.Game.Screens.Effects;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The emoji pops of "GameScene": one small burst effect per emoji picture and four spots around the
/// mouth, all riding on the main camera so the spots stay put on screen whichever way the camera looks.
/// A pop is three emojis that drift apart, grow a little and fade in about 1.5 s while the pop rises.
/// </summary>
public static class EmojiLayer
{
    /// <summary>
    /// Spots in the camera's space: below the mouth's corners and beside the chin, low enough that a pop
    /// rising from them fades before it reaches the eyes.
    /// </summary>
    public static readonly Vector3[] Spots =
    {
        new(-0.47f, -0.33f, 4f), new(0.48f, -0.31f, 4f), new(-0.42f, -0.58f, 4f), new(0.44f, -0.62f, 4f),
    };

    public const int EmojisPerPop = 3;

    public static ImogiesAnimLayer Build(World w, Camera camera)
    {
        var root = w.CreateObject("ImogiesAnimLayer", camera.transform);
        var layer = new ImogiesAnimLayer();
        foreach (var name in EmojiPictures.Names) layer.Emogies.Add(Pop(w, root, name));
        for (int i = 0; i < Spots.Length; i++)
        {
            var spot = w.CreateObject("EmojiSpot" + i, root.transform);
            spot.transform.localPosition = Spots[i];
            layer.Positions.Add(spot.transform);
        }
        return (ImogiesAnimLayer)root.AddComponent(layer);
    }

    private static ParticleSystem Pop(World w, SceneObject root, string emoji)
    {
        var o = w.CreateObject("Emoji_" + emoji, root.transform);
        o.layer = LevelClearScreen.EffectsLayer;   // the photo camera leaves the effects out
        o.transform.localPosition = Spots[0];
        var ps = new ParticleSystem
        {
            playOnAwake = false,
            loop = false,
            duration = 0.1f,
            maxParticles = EmojisPerPop,
            simulationSpace = ParticleSimulationSpace.Local,
            rateOverTime = 0f,
            startLifetime = 1.2f, startLifetimeMax = 1.6f,
            startSpeed = 0.05f, startSpeedMax = 0.12f,
            startSize = 0.15f, startSizeMax = 0.21f,
            angularVelocityMax = 40f,
            endSizeFactor = 1.25f,
            drag = 0.9f,
            shape = ParticleShape.Sphere,
            radius = 0.07f,
            texture = EmojiPictures.Get(emoji),
            colorOverLifetime = new ParticleGradient(
                (0f, Color.white.WithAlpha(0f)), (0.08f, Color.white), (0.65f, Color.white), (1f, Color.white.WithAlpha(0f))),
        };
        ps.bursts.Add(new ParticleBurst(0f, EmojisPerPop));
        return (ParticleSystem)o.AddComponent(ps);
    }
}
