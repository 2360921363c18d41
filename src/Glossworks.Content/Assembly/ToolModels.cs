using System.Runtime.CompilerServices;
using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Engine;
using Glossworks.Engine.Painting;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Templates;

/// <summary>
/// The tool models that follow the tool handle (lipstick, brush, spray can, roller, needle, laser gun)
/// and the display models of the store items, built from the content's tool models.
/// </summary>
public static class ToolModels
{
    /// <summary>Builds a content model's parts as objects under <paramref name="parent"/>; returns them by part name.</summary>
    public static Dictionary<string, SceneObject> Build(World w, SceneObject parent, ContentModel model, Func<ModelPart, Material>? materialFor = null)
    {
        var made = new Dictionary<string, SceneObject>();
        foreach (var part in model.parts.OrderBy(p => p.parent == null ? 0 : 1))
        {
            var under = part.parent != null && made.TryGetValue(part.parent, out var pp) ? pp : parent;
            var o = w.CreateTemplate(part.name, under.transform);
            o.transform.localPosition = part.position;
            o.transform.localRotation = part.rotation;
            if (part.startsInactive) o.SetActive(false);
            o.AddComponent(new MeshFilter { mesh = part.mesh });
            var m = materialFor?.Invoke(part) ?? Materials.Make(part.shader, model.name + "." + part.name, part.color, part.gloss);
            o.AddComponent(new MeshRenderer { sharedMaterials = new[] { m } });
            made[part.name] = o;
        }
        return made;
    }

    /// <summary>The part of each tool that shows the coat colour.</summary>
    private static readonly Dictionary<string, string[]> TipParts = new()
    {
        ["lipstick"] = new[] { "Bullet" },
        ["brush"] = new[] { "Bristles", "BristlesPressed" },
        ["spray"] = new[] { "Cap" },
        ["roller"] = new[] { "Roller" },
        ["needle"] = Array.Empty<string>(),
        ["lasergun"] = new[] { "Beam" },
    };

    /// <summary>Builds the display model of a stage's tool under the stage; it follows the tool handle.</summary>
    public static SceneObject Display(World w, SceneObject stage, string tool, Color color, out Material tip, out ParticleSystem? spray)
    {
        if (!TipParts.ContainsKey(tool)) tool = "lipstick";
        var display = w.CreateTemplate("BrushDisplay", stage.transform);
        display.AddComponent(new FollowTarget { followRotation = true });
        var model = ToolMeshes.Tool(tool, ToolPose.Hand);
        var tipParts = TipParts[tool];
        var first = tipParts.Length > 0 ? model.Part(tipParts[0]) : null;
        var tipMaterial = Materials.Make(first?.shader ?? ShaderKind.Glossy, "ToolTip", color, first?.gloss ?? 0.6f);
        tip = tipMaterial;
        var parts = Build(w, display, model, p => tipParts.Contains(p.name) ? tipMaterial : Materials.Make(p.shader, model.name + "." + p.name, p.color, p.gloss));
        if (tool is "lipstick" or "lasergun") display.AddComponent(new EquippedToolLook { model = tool, tipParts = tipParts });
        spray = null;
        switch (tool)
        {
            case "brush":
                var bristles = parts["Bristles"];
                bristles.AddComponent(new SphereCollider { radius = 0.09f, isTrigger = true });
                bristles.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
                bristles.AddComponent(new BrushBristles { TouchedObject = parts["BristlesPressed"] });
                break;
            case "spray":
                var fx = w.CreateTemplate("SprayParticles", display.transform);
                fx.transform.localPosition = model.points.TryGetValue("Tip", out var nozzle) ? nozzle : Vector3.Zero;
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
                display.AddComponent(new RollBrushTip { RollerObj = parts["Roller"] });
                break;
            case "lasergun":
                display.AddComponent(new LaserGun { beam = parts["Beam"] });
                break;
        }
        // the hand's tool is not part of the finished look: the photo camera leaves this layer out
        SetLayer(display, ToolLayer);
        return display;
    }

    /// <summary>Layer of the tools in the hand.</summary>
    public static readonly int ToolLayer = LayerMask.NameToLayer("Tool");

    /// <summary>Puts an object and everything under it on a layer.</summary>
    public static void SetLayer(SceneObject o, int layer)
    {
        o.layer = layer;
        foreach (var child in o.transform.Children) SetLayer(child.sceneObject, layer);
    }

    /// <summary>The display template of a tool won by the tool-unlock progression, standing upright in its colour.</summary>
    public static SceneObject UnlockDisplay(World w, ToolUnlockData tool)
    {
        var root = w.CreateTemplate("ToolUnlock_" + tool.id);
        string model = ModelOf(tool);
        var parts = Build(w, root, UnlockModel(tool));
        var changer = new ToolColorChanger();
        foreach (var name in TipParts[model]) if (parts.TryGetValue(name, out var o)) changer.colorChangingObjects.Add(o);
        root.AddComponent(changer);
        return root;
    }

    // every world's content install makes the whole unlock order: its models are built once (they are only read;
    // each use gets its own materials). Kept by the tool's own (read-only) entry: a key of its model, id and colour
    // cost more to look up, the first time, than building the model
    private static readonly ConditionalWeakTable<ToolUnlockData, Lazy<ContentModel>> UnlockModels = new();

    /// <summary>The tool model that shows a tool of the unlock order (a lipstick when it names none known).</summary>
    public static string ModelOf(ToolUnlockData tool) =>
        tool.model is "lipstick" or "brush" or "spray" or "roller" or "needle" or "lasergun" ? tool.model : "lipstick";

    /// <summary>The display model of a tool in the unlock order, in that tool's colour.</summary>
    public static ContentModel UnlockModel(ToolUnlockData tool) =>
        UnlockModels.GetValue(tool, t => new Lazy<ContentModel>(() => ToolMeshes.Tool(ModelOf(t), ToolPose.Display,
            new ToolItemLook { id = t.id, color = t.color, caseColor = Color.Lerp(t.color, Color.white, 0.6f) }))).Value;

    /// <summary>"ToolsDisplay/" + id: a store item's model standing upright.</summary>
    public static SceneObject ItemDisplay(World w, string model, ToolItemLook look)
    {
        var root = w.CreateTemplate("ToolsDisplay_" + look.id);
        Build(w, root, ToolMeshes.Tool(model, ToolPose.Display, look));
        return root;
    }
}

/// <summary>Pearls of a pearl stage: the gem with its blinking hint, and the collider the needle meets.</summary>
public static class PearlAssembly
{
    /// <summary>How far (in pearl radii) a pearl's centre stands off the lip surface.</summary>
    public const float PearlLift = 0.2f;
    /// <summary>The pearls' nacre: a soft lustre with a rose-to-green play of colour at their rim.</summary>
    public const float PearlSheen = 0.85f;

    public static Pearl Pearl(World w, SceneObject stage, PearlDesign d, int index)
    {
        var o = w.CreateTemplate("Pearl" + index, stage.transform);
        o.transform.localPosition = LevelProps.PearlPosition(d);
        float r = LevelProps.PearlRadius * d.size;
        var gem = w.CreateTemplate("Gem", o.transform);
        gem.transform.localScale = new Vector3(d.size);
        // sitting on the lip rather than half sunk into it
        gem.transform.localPosition = PearlsAssembly.SurfaceNormal(d) * (PearlLift * r);
        gem.AddComponent(new MeshFilter { mesh = LevelProps.Pearl() });
        var nacre = Materials.Make(ShaderKind.Glossy, "Pearl", d.color ?? new Color(1f, 0.97f, 0.94f), 0.95f);
        nacre.SetFloat("_Sheen", PearlSheen);
        gem.AddComponent(new MeshRenderer { sharedMaterials = new[] { nacre } });
        var hint = w.CreateTemplate("Hint", o.transform);
        hint.transform.localScale = new Vector3(d.size);
        hint.AddComponent(new MeshFilter { mesh = LevelProps.HintRing() });
        hint.AddComponent(new MeshRenderer { sharedMaterials = new[] { Materials.Make(ShaderKind.Transparent, "PearlHint", new Color(1f, 1f, 1f, 0.9f), 0f) } });
        var col = w.CreateTemplate("PearlCollider", o.transform);
        col.tag = "Pearl";
        col.AddComponent(new SphereCollider { radius = r * 1.3f });
        var pearl = new Pearl { GemGO = gem, HintGO = hint, isRandomColor = d.color == null };
        o.AddComponent(pearl);
        return pearl;
    }
}
