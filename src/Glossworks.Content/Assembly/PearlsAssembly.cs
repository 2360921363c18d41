using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Engine;
using Glossworks.Engine.Painting;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Templates;

/// <summary>
/// The pearl and piercing parts of a level template, added once its stages exist: the pearl stage's
/// needle (a rig that follows the tool handle, with the needle hanging <see cref="NeedleHover"/> in front
/// of the lip so each stitch bob pokes it onto the lip, and the stitch trigger at its tip), and the
/// piercing stage's three rings, plus the stitched pearls shown on the lip while the ring is turned
/// (the pearl stage itself is put away when the piercing stage comes in).
/// </summary>
public static class PearlsAssembly
{
    /// <summary>How far in front of the lip the needle tip waits between stitches (the stitch bob's rest offset).</summary>
    public const float NeedleHover = 0.2f;
    /// <summary>Radius of the stitch trigger at the needle's tip.</summary>
    public const float NeedleTriggerRadius = 0.035f;
    public static readonly Color RingMetal = new(0.93f, 0.8f, 0.45f);

    /// <summary>Adds the needles and the rings; <paramref name="piercing"/> is null in a level without a piercing stage.</summary>
    public static void Complete(World w, LevelDesign design, BrushController controller, IReadOnlyList<SubLevel> stages, PearcingGamePlay? piercing)
    {
        for (int i = 0; i < stages.Count; i++)
            if (stages[i].bType == BrushType.PearlStich)
            {
                Needle(w, stages[i], controller);
                if (i < design.stages.Count) LayHints(stages[i], design.stages[i]);
            }
        if (piercing != null && design.piercing != null)
        {
            Rings(w, piercing, design.piercing);
            StitchedPearls(w, piercing, stages);
        }
    }

    /// <summary>
    /// The pearl stage's tool display: "NeedleRig" follows the tool handle (position and turn), and the
    /// display ("Needle", the object the stitch bob moves) hangs in it at (0, 0, −hover), so the bob's
    /// move to (0, 0, 0) puts the tip on the lip where the aim line meets it.
    /// </summary>
    public static SceneObject Needle(World w, SubLevel stage, BrushController controller)
    {
        // the stage's generic tool model would fight the bob (it is placed on the handle every frame)
        stage.BrushDisplay?.SetActive(false);
        var rig = w.CreateTemplate("NeedleRig", stage.transform);
        rig.AddComponent(new FollowTarget { target = controller.lipstickControllerHandle.transform, followRotation = true });
        var needle = w.CreateTemplate("Needle", rig.transform);
        needle.transform.localPosition = new Vector3(0f, 0f, -NeedleHover);
        needle.layer = LayerMask.NameToLayer("Tool");
        needle.AddComponent(new SphereCollider { radius = NeedleTriggerRadius, isTrigger = true });
        needle.AddComponent<PearlStichToolCollider>();
        Build(w, needle, ContentLibrary.Shared.Tool("needle", ToolPose.Hand));
        ToolModels.SetLayer(needle, ToolModels.ToolLayer);
        stage.BrushDisplay = needle;
        return needle;
    }

    /// <summary>
    /// Lays each pearl's hint ring on the lip around its pearl (turned to the lip's surface there and
    /// lifted a little off it): a flat ring facing the viewer would sink into the lip wherever the lip
    /// curves away, near the mouth corners.
    /// </summary>
    public static void LayHints(SubLevel stage, StageDesign design)
    {
        for (int k = 0; k < stage.Pearls.Length && k < design.pearls.Count; k++)
        {
            var hint = stage.Pearls[k].HintGO;
            if (hint == null) continue;
            var n = SurfaceNormal(design.pearls[k]);
            float r = LevelProps.PearlRadius * MathF.Abs(hint.transform.localScale.X);
            hint.transform.localRotation = FromTo(-Vector3.UnitZ, n);
            hint.transform.localPosition = n * (HintLift * r);
            // drawn after the lips' paint layer, which would otherwise cover it
            foreach (var m in hint.GetComponent<MeshRenderer>()?.sharedMaterials ?? Array.Empty<Material>())
                m.renderQueue = Math.Max(m.renderQueue, HintRenderQueue);
        }
    }

    /// <summary>Draw order of the hint rings: after the lips' paint layer (3000) and before the stencil card (3100).</summary>
    public const int HintRenderQueue = 3050;

    /// <summary>How far (in pearl radii) the hint ring sits off the lip.</summary>
    public const float HintLift = 0.35f;

    /// <summary>The lip's outward normal (towards the viewer, −Z side) where a pearl sits.</summary>
    public static Vector3 SurfaceNormal(PearlDesign p)
    {
        const float d = 0.01f;
        var du = (LipGeometry.PointAtUv(p.lip, p.uv + new Vector2(d, 0f)) ?? LipGeometry.PointAtUv(p.lip, p.uv) ?? p.position)
                 - (LipGeometry.PointAtUv(p.lip, p.uv - new Vector2(d, 0f)) ?? LipGeometry.PointAtUv(p.lip, p.uv) ?? p.position);
        var dv = (LipGeometry.PointAtUv(p.lip, p.uv + new Vector2(0f, d)) ?? LipGeometry.PointAtUv(p.lip, p.uv) ?? p.position)
                 - (LipGeometry.PointAtUv(p.lip, p.uv - new Vector2(0f, d)) ?? LipGeometry.PointAtUv(p.lip, p.uv) ?? p.position);
        var n = Vector3.Cross(du, dv);
        if (n.LengthSquared() < 1e-12f) return -Vector3.UnitZ;
        n = Vector3.Normalize(n);
        return n.Z > 0f ? -n : n;
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float dot = Vector3.Dot(a, b);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(dot));
    }

    /// <summary>The three rings under the piercing stage, each at its place below the lower lip, hidden until chosen.</summary>
    public static void Rings(World w, PearcingGamePlay piercing, PiercingDesign design)
    {
        var metal = Materials.Make(ShaderKind.Glossy, "PiercingRing", design.color, 0.95f);
        var hole = Materials.Make(ShaderKind.Lit, "RingPuncture", new Color(0.36f, 0.1f, 0.13f), 0.3f);
        Transform Ring(string name, PearcingPosition at)
        {
            // the stage turns the ring about its own x axis inside this mount, which sets how the hoop faces the viewer
            var mount = w.CreateTemplate(name + "Mount", piercing.transform);
            mount.transform.localPosition = LevelProps.RingPosition(at);
            mount.transform.localRotation = LevelProps.RingMount;
            var o = w.CreateTemplate(name, mount.transform);
            o.AddComponent(new MeshFilter { mesh = ContentLibrary.Shared.Ring(design.type) });
            o.AddComponent(new MeshRenderer { sharedMaterials = new[] { metal } });
            if (design.type == PearcingType.Round)
            {
                // the dimples where the wire goes into the lip stay put while the hoop turns, so they are not
                // the ring's children; they show and hide with it
                var holes = w.CreateTemplate(name + "Punctures", piercing.transform);
                foreach (var (point, normal) in LevelProps.RingPunctures(mount.transform.localPosition, LevelProps.RingMount))
                {
                    var d = w.CreateTemplate("Puncture", holes.transform);
                    d.transform.localPosition = point - normal * 0.004f;
                    d.transform.localRotation = FromTo(-Vector3.UnitZ, normal);
                    d.AddComponent(new MeshFilter { mesh = ContentLibrary.Shared.RingPuncture });
                    d.AddComponent(new MeshRenderer { sharedMaterials = new[] { hole } });
                }
                holes.SetActive(false);
                o.AddComponent(new ActiveAlongside { targets = new[] { holes } });
            }
            return o.transform;
        }
        piercing.PearceRingLeft = Ring("PearceRingLeft", PearcingPosition.LeftBottom);
        piercing.PearceRingCentre = Ring("PearceRingCentre", PearcingPosition.CentreBottom);
        piercing.PearceRingRight = Ring("PearceRingRight", PearcingPosition.RightBottom);
        piercing.PearceRing = piercing.PearceRingCentre;
    }

    /// <summary>
    /// Copies of the pearl stages' gems under the piercing stage, sharing the gems' meshes and materials
    /// (so a random colour chosen for a pearl shows on its copy too). The piercing stage only comes in
    /// after every pearl was fitted, so the copies show the finished look while the ring turns and in the photo.
    /// </summary>
    public static void StitchedPearls(World w, PearcingGamePlay piercing, IReadOnlyList<SubLevel> stages)
    {
        SceneObject? holder = null;
        foreach (var stage in stages)
            foreach (var pearl in stage.Pearls)
            {
                var gem = pearl.GemGO;
                var filter = gem?.GetComponent<MeshFilter>();
                var renderer = gem?.GetComponent<MeshRenderer>();
                if (gem == null || filter == null || renderer == null) continue;
                holder ??= w.CreateTemplate("StitchedPearls", piercing.transform);
                var copy = w.CreateTemplate(pearl.name, holder.transform);
                copy.transform.position = gem.transform.position;
                copy.transform.rotation = gem.transform.rotation;
                copy.transform.localScale = gem.transform.lossyScale;
                copy.layer = LayerMask.NameToLayer(Pearl.FittedLayer);
                copy.AddComponent(new MeshFilter { mesh = filter.mesh });
                copy.AddComponent(new MeshRenderer { sharedMaterials = renderer.sharedMaterials });
            }
    }

    /// <summary>Makes a model's parts under <paramref name="parent"/> (nested where a part names its parent part).</summary>
    private static void Build(World w, SceneObject parent, ContentModel model)
    {
        var made = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var part in model.parts)
        {
            var under = part.parent != null && made.TryGetValue(part.parent, out var p) ? p : parent;
            var o = w.CreateTemplate(part.name, under.transform);
            o.transform.localPosition = part.position;
            o.transform.localRotation = part.rotation;
            o.AddComponent(new MeshFilter { mesh = part.mesh });
            o.AddComponent(new MeshRenderer { sharedMaterials = new[] { Materials.Make(part.shader, model.name + part.name, part.color, part.gloss) } });
            if (part.startsInactive) o.SetActive(false);
            made[part.name] = o;
        }
    }
}
