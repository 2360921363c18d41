using System.Numerics;
using Glossworks.Content.Pictures;
using Glossworks.Engine;
using Glossworks.Game.Screens.Effects;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The emoji pops of "GameScene": one small burst effect per emoji picture and four spots around the
/// mouth, all riding on the main camera so the spots stay put on screen whichever way the camera looks.
/// A pop is three emojis that drift apart, grow a little and fade in about 1.5 s.
/// </summary>
public static class EmojiLayer
{
    /// <summary>Spots in the camera's space: left and right of the mouth, a little above and below it.</summary>
    public static readonly Vector3[] Spots =
    {
        new(-0.27f, 0.2f, 2.5f), new(0.28f, 0.26f, 2.5f), new(-0.3f, -0.3f, 2.5f), new(0.27f, -0.36f, 2.5f),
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
            startSpeed = 0.12f, startSpeedMax = 0.3f,
            startSize = 0.13f, startSizeMax = 0.2f,
            angularVelocityMax = 40f,
            endSizeFactor = 1.3f,
            gravityModifier = -0.015f,   // floats up a little
            drag = 0.9f,
            shape = ParticleShape.Sphere,
            radius = 0.05f,
            texture = EmojiPictures.Get(emoji),
            colorOverLifetime = new ParticleGradient(
                (0f, Color.white.WithAlpha(0f)), (0.08f, Color.white), (0.65f, Color.white), (1f, Color.white.WithAlpha(0f))),
        };
        ps.bursts.Add(new ParticleBurst(0f, EmojisPerPop));
        return (ParticleSystem)o.AddComponent(ps);
    }
}
