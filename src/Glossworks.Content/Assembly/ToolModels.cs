using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Engine;
using Glossworks.Engine.Painting;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Templates;

/// <summary>
/// The tool models that follow the tool handle: lipstick, brush, spray can, roller, needle and laser
/// gun. Each is built along its own axis with the working tip at the handle and the body reaching
/// back towards the viewer and down, so the spot being painted stays in sight.
/// </summary>
public static class ToolModels
{
    /// <summary>The direction from the tip into the face that the model's +Y axis is turned onto (before the handle's own turn).</summary>
    private static readonly Quaternion Aim = FromTo(Vector3.UnitY, Vector3.Normalize(new Vector3(0f, 0.5f, 1f)));

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        return axis.LengthSquared() < 1e-10f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }

    /// <summary>A round part along +Y from <paramref name="y0"/> (radius r0) to <paramref name="y1"/> (radius r1), closed at both ends.</summary>
    private static MeshBuilder Cyl(float r0, float r1, float y0, float y1, int segments = 24)
    {
        var profile = new List<Vector2> { new(0f, y0), new(r0, y0), new(r1, y1), new(0f, y1) };
        return Shapes.Lathe(profile, segments);
    }

    private static SceneObject Part(World w, SceneObject parent, string name, MeshBuilder mb, Material m)
    {
        var o = w.CreateTemplate(name, parent.transform);
        o.AddComponent(new MeshFilter { mesh = mb.ToMesh(name) });
        o.AddComponent(new MeshRenderer { sharedMaterials = new[] { m } });
        return o;
    }

    /// <summary>Builds the display model of a stage's tool under the stage; it follows the tool handle.</summary>
    public static SceneObject Display(World w, SceneObject stage, string tool, Color color, out Material tip, out ParticleSystem? spray)
    {
        var display = w.CreateTemplate("BrushDisplay", stage.transform);
        display.AddComponent(new FollowTarget { followRotation = true });
        var model = w.CreateTemplate("Model", display.transform);
        model.transform.localRotation = Aim;
        tip = Materials.Make(ShaderKind.Glossy, "ToolTip", color, 0.8f);
        var gold = Materials.Make(ShaderKind.Glossy, "Gold", new Color(0.95f, 0.78f, 0.42f), 0.85f);
        var silver = Materials.Make(ShaderKind.Glossy, "Silver", new Color(0.86f, 0.87f, 0.9f), 0.9f);
        var pink = Materials.Make(ShaderKind.Glossy, "Pink", new Color(1f, 0.62f, 0.74f), 0.6f);
        spray = null;
        switch (tool)
        {
            case "brush":
                Part(w, model, "Bristles", Cyl(0.085f, 0.025f, -0.22f, 0f), tip);
                Part(w, model, "Ferrule", Cyl(0.07f, 0.075f, -0.36f, -0.2f), silver);
                Part(w, model, "Handle", Cyl(0.045f, 0.065f, -1.9f, -0.34f), pink);
                break;
            case "spray":
                Part(w, model, "Nozzle", Cyl(0.04f, 0.04f, -0.5f, -0.42f), silver);
                Part(w, model, "Cap", Cyl(0.13f, 0.1f, -0.65f, -0.48f), tip);
                Part(w, model, "Can", Cyl(0.22f, 0.22f, -1.9f, -0.62f), pink);
                var fx = w.CreateTemplate("SprayParticles", model.transform);
                fx.transform.localPosition = new Vector3(0f, -0.46f, 0f);
                fx.transform.localRotation = FromTo(Vector3.UnitZ, Vector3.UnitY);
                spray = new ParticleSystem
                {
                    startColor = color, startColors = new[] { color, Color.Lerp(color, Color.white, 0.35f) }, startSize = 0.025f,
                    startSizeMax = 0.045f, startLifetime = 0.25f, startLifetimeMax = 0.4f, startSpeed = 1.2f, startSpeedMax = 1.8f,
                    shape = ParticleShape.Cone, coneAngle = 12f, radius = 0.02f, rateOverTime = 80f, playOnAwake = false, loop = true,
                    colorOverLifetime = ParticleGradient.FadeOut(),
                };
                fx.AddComponent(spray);
                fx.AddComponent<SprayWhilePainting>();
                break;
            case "roller":
            {
                var roller = w.CreateTemplate("Roller", model.transform);
                roller.transform.localPosition = new Vector3(0f, -0.12f, 0f);
                var drum = Cyl(0.12f, 0.12f, -0.32f, 0.32f);
                drum.Transform(Matrix4x4.CreateRotationZ(MathF.PI / 2));
                Part(w, roller, "Drum", drum, tip);
                Part(w, model, "Arm", Cyl(0.03f, 0.03f, -0.9f, -0.12f), silver);
                Part(w, model, "Grip", Cyl(0.06f, 0.07f, -1.9f, -0.85f), pink);
                display.AddComponent(new RollBrushTip { RollerObj = roller });
                break;
            }
            case "needle":
                Part(w, model, "Needle", Cyl(0.012f, 0.002f, -0.5f, 0f), silver);
                Part(w, model, "Bulb", Shapes.Ellipsoid(new Vector3(0.09f, 0.16f, 0.09f), 16, 10).Tap(m => m.Transform(Matrix4x4.CreateTranslation(0f, -0.62f, 0f))), pink);
                break;
            case "lasergun":
            {
                var beamObj = w.CreateTemplate("Beam", model.transform);
                beamObj.SetActive(false);
                Part(w, beamObj, "Ray", Cyl(0.018f, 0.012f, -0.75f, 0f), Materials.Make(ShaderKind.Unlit, "Beam", new Color(1f, 0.25f, 0.45f), 0f));
                Part(w, model, "Muzzle", Cyl(0.06f, 0.05f, -0.95f, -0.75f), silver);
                Part(w, model, "Barrel", Cyl(0.1f, 0.08f, -1.45f, -0.93f), tip);
                Part(w, model, "Body", Cyl(0.2f, 0.16f, -2.1f, -1.4f), pink);
                display.AddComponent(new LaserGun { beam = beamObj });
                break;
            }
            default: // lipstick
                Part(w, model, "Bullet", Cyl(0.13f, 0.07f, -0.32f, 0f), tip);
                Part(w, model, "Sleeve", Cyl(0.15f, 0.15f, -0.6f, -0.3f), silver);
                Part(w, model, "Case", Cyl(0.18f, 0.18f, -1.7f, -0.58f), gold);
                break;
        }
        return display;
    }

    private static MeshBuilder Tap(this MeshBuilder mb, Action<MeshBuilder> act)
    {
        act(mb);
        return mb;
    }
}

/// <summary>Pearls of a pearl stage: the gem with its blinking hint, and the collider the needle meets.</summary>
public static class PearlAssembly
{
    public static Pearl Pearl(World w, SceneObject stage, PearlDesign d, int index)
    {
        var o = w.CreateTemplate("Pearl" + index, stage.transform);
        o.transform.localPosition = LipGeometry.PointAtUv(d.lip, d.uv) ?? d.position;
        float r = 0.06f * d.size;
        var gem = w.CreateTemplate("Gem", o.transform);
        gem.AddComponent(new MeshFilter { mesh = Shapes.Sphere(r, 20, 14).ToMesh("PearlGem") });
        gem.AddComponent(new MeshRenderer { sharedMaterials = new[] { Materials.Make(ShaderKind.Glossy, "Pearl", d.color ?? new Color(1f, 0.97f, 0.94f), 0.95f) } });
        var hint = w.CreateTemplate("Hint", o.transform);
        var ring = Shapes.Torus(r * 1.7f, r * 0.18f, 24, 8);
        ring.Transform(Matrix4x4.CreateRotationX(MathF.PI / 2));
        hint.AddComponent(new MeshFilter { mesh = ring.ToMesh("PearlHint") });
        hint.AddComponent(new MeshRenderer { sharedMaterials = new[] { Materials.Make(ShaderKind.Transparent, "PearlHint", new Color(1f, 1f, 1f, 0.9f), 0f) } });
        var col = w.CreateTemplate("PearlCollider", o.transform);
        col.tag = "Pearl";
        col.AddComponent(new SphereCollider { radius = r * 1.3f });
        var pearl = new Pearl { GemGO = gem, HintGO = hint, isRandomColor = d.color == null };
        o.AddComponent(pearl);
        return pearl;
    }
}
