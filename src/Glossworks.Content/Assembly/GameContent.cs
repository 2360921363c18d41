using System.Globalization;
using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Content.Scenes;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Templates;

/// <summary>
/// Puts the game's content into a world: every asset path the game loads (levels of every mode,
/// skins, bad lips, the key) as a template built on first load, and the game scene.
/// </summary>
public static class GameContent
{
    public static void Install(World world, ContentLibrary? library = null)
    {
        var lib = library ?? ContentLibrary.Shared;
        foreach (var skinPath in ContentLibrary.SkinPaths)
        {
            var path = skinPath;
            world.Assets.Register(path, w => HeadAssembly.Skin(w, lib.Skin(path), lib.Head));
        }
        foreach (var levelPath in lib.LevelPaths)
        {
            var path = levelPath;
            world.Assets.Register(path, w => LevelAssembly.Level(w, lib.Level(path), lib.Head));
        }
        for (int r = 1; r <= 7; r++)
        {
            int variant = r;
            world.Assets.Register("BadLips/Lips_Bad" + variant.ToString(CultureInfo.InvariantCulture), w => BadLipAssembly.BadLip(w, variant, bonus: false));
        }
        world.Assets.Register("BonusLevelLips/BonusLevelLip_1", w => BadLipAssembly.BadLip(w, 1, bonus: true));
        world.Assets.Register("Key/KeyInLip", KeyAssembly.KeyInLip);
        GameScene.Register(world, new GameSceneSettings(LevelTables.levelsInOrder, LevelTables.levelsAfterOrder));
        HeadOnlyScene.Register(world);
    }
}

/// <summary>Bad lips: a damaged shell over both lips, broken into pieces the tool knocks off.</summary>
public static class BadLipAssembly
{
    private static readonly Color[] Tints =
    {
        new(0.55f, 0.42f, 0.38f), new(0.62f, 0.5f, 0.36f), new(0.5f, 0.47f, 0.5f), new(0.6f, 0.38f, 0.35f),
        new(0.48f, 0.52f, 0.4f), new(0.58f, 0.48f, 0.52f), new(0.66f, 0.55f, 0.45f),
    };

    public static SceneObject BadLip(World w, int variant, bool bonus)
    {
        var root = w.CreateTemplate(bonus ? "BonusLevelLip_1" : "Lips_Bad" + variant);
        var tint = bonus ? new Color(0.45f, 0.85f, 0.55f) : Tints[(variant - 1) % Tints.Length];
        var material = Materials.Make(ShaderKind.Lit, "BadLip", Color.white, 0.15f);
        var pieces = new List<SceneObject>();
        int columns = bonus ? 5 : 4 + variant % 3;
        foreach (var side in new[] { LipSide.Upper, LipSide.Lower })
        {
            for (int c = 0; c < columns; c++)
            {
                float s0 = -1f + 2f * c / columns, s1 = -1f + 2f * (c + 1) / columns;
                var mb = new MeshBuilder();
                var centre = LipGeometry.Point(side, (s0 + s1) * 0.5f, 0.5f) + new Vector3(0f, 0f, -0.03f);
                int seed = variant * 97 + c * 13 + (side == LipSide.Upper ? 0 : 7);
                mb.Grid(6, 4, (u, v) =>
                {
                    float s = s0 + (s1 - s0) * (0.04f + 0.92f * u);
                    float t = 0.05f + 0.9f * v;
                    var p = LipGeometry.Point(side, s, t) + new Vector3(0f, 0f, -0.03f - 0.015f * Noise(seed, u, v));
                    return (p - centre, new Vector2(u, v));
                });
                for (int i = 0; i < mb.VertexCount; i++)
                {
                    float n = Noise(seed + 3, mb.Positions[i].X * 7f, mb.Positions[i].Y * 9f);
                    mb.SetColor(i, Color.Lerp(tint, tint * 0.6f, n).WithAlpha(1f));
                }
                if (side == LipSide.Lower) mb.FlipWinding();
                var piece = w.CreateTemplate($"Piece{pieces.Count}", root.transform);
                piece.tag = "BadLip";
                piece.transform.localPosition = centre;
                var mesh = mb.ToMesh(piece.name);
                piece.AddComponent(new MeshFilter { mesh = mesh });
                piece.AddComponent(new MeshRenderer { sharedMaterials = new[] { material } });
                var (min, max) = mesh.bounds;
                piece.AddComponent(new BoxCollider { center = (min + max) * 0.5f, size = Vector3.Max(max - min, new Vector3(0.05f)) });
                piece.AddComponent(new Rigidbody { isKinematic = true });
                pieces.Add(piece);
            }
        }
        var debris = w.CreateTemplate("BadLipDebris");
        debris.AddComponent(new ParticleSystem
        {
            startColor = tint, startColors = new[] { tint, (tint * 0.7f).WithAlpha(1f), Color.white }, startSize = 0.04f, startSizeMax = 0.08f,
            startLifetime = 0.5f, startLifetimeMax = 0.9f, startSpeed = 1f, startSpeedMax = 2.2f, gravityModifier = 1.2f,
            rateOverTime = 0f, loop = false, playOnAwake = false, bursts = new List<ParticleBurst> { new(0f, 14) },
            look = ParticleLook.Square, colorOverLifetime = ParticleGradient.FadeOut(),
        });
        root.AddComponent(new BadLip { breakPieces = pieces.ToArray(), badLipParticleSystem = debris });
        return root;
    }

    private static float Noise(int seed, float x, float y)
    {
        float v = MathF.Sin(x * 12.9898f + y * 78.233f + seed * 0.37f) * 43758.5453f;
        return v - MathF.Floor(v);
    }
}

/// <summary>The key object in the lip: alternative key shapes, one of which shows, each with a collider tagged "Key".</summary>
public static class KeyAssembly
{
    public static readonly Vector3 KeyPosition = LipGeometry.Point(LipSide.Lower, 0.42f, 0.5f) + new Vector3(0f, 0f, -0.16f);

    public static SceneObject KeyInLip(World w)
    {
        var root = w.CreateTemplate("KeyInLip");
        root.transform.localPosition = KeyPosition;
        var gold = Materials.Make(ShaderKind.Glossy, "KeyGold", new Color(0.98f, 0.78f, 0.28f), 0.9f);
        var keys = new SceneObject[3];
        for (int i = 0; i < keys.Length; i++)
        {
            var k = w.CreateTemplate("Key" + i, root.transform);
            k.SetActive(false);
            k.AddComponent<InGameKey>();
            var mb = new MeshBuilder();
            var bow = Shapes.Torus(0.07f + 0.01f * i, 0.022f, 20, 8);
            bow.Transform(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.1f, 0f, 0f));
            mb.Append(bow);
            var shaft = Shapes.Lathe(new List<Vector2> { new(0f, -0.02f), new(0.016f, -0.02f), new(0.016f, 0.2f), new(0f, 0.2f) }, 10);
            shaft.Transform(Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.03f, 0f, 0f));
            mb.Append(shaft);
            for (int t = 0; t < 2 + i % 2; t++)
            {
                var tooth = Shapes.Lathe(new List<Vector2> { new(0f, 0f), new(0.012f, 0f), new(0.012f, 0.05f), new(0f, 0.05f) }, 8);
                tooth.Transform(Matrix4x4.CreateRotationZ(MathF.PI) * Matrix4x4.CreateTranslation(0.12f + t * 0.035f, -0.005f, 0f));
                mb.Append(tooth);
            }
            k.AddComponent(new MeshFilter { mesh = mb.ToMesh("Key" + i) });
            k.AddComponent(new MeshRenderer { sharedMaterials = new[] { gold } });
            var col = w.CreateTemplate("KeyCollider", k.transform);
            col.tag = "Key";
            col.AddComponent(new SphereCollider { radius = 0.13f });
            keys[i] = k;
        }
        root.AddComponent(new KeysInLip { Keys = keys });
        return root;
    }
}
