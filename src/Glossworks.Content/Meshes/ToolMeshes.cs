/*
 * Builds the handheld tool models (lipstick, brush, spray can, roller, needle, laser gun) out of
 * simple lathe, box and tube meshes. Tool picks a builder by name through Build; that builder
 * models the tool upright, notes where its working tip lies, and hands the parts and the tip to
 * Pose. Pose then either stands the model on the ground or turns it into the held position, and
 * records the final tip under "Tip". Part offsets and tip positions are worked out by hand from
 * the mesh sizes, so a changed length has to be carried through to both. Models in default looks
 * are cached and shared between callers, while a call with its own look builds a new model.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Engine;

namespace Glossworks.Content.Meshes;

/// <summary>How a tool model is posed.</summary>
public enum ToolPose
{
    /// <summary>Standing upright (+Y), its base at the origin: for stores, rewards and unlock popups.</summary>
    Display,
    /// <summary>
    /// Held: the working tip at the origin, touching towards +Z (the tool handle looks at the mouth), the
    /// body reaching down, to the side and back towards the viewer so it reads in profile.
    /// </summary>
    Hand,
}

/// <summary>The tool models: lipsticks, brush, spray can, roller, pearl needle and laser guns.</summary>
public static class ToolMeshes
{
    /// <summary>In the held pose the body runs from the tip along this direction (tool-handle space).</summary>
    public static readonly Vector3 HandBodyDirection = Vector3.Normalize(new Vector3(0.35f, -0.75f, -0.55f));

    private static readonly Color Metal = new(0.86f, 0.86f, 0.9f);
    private static readonly Color GoldMetal = new(0.95f, 0.78f, 0.38f);

    /// <summary>The tools in their default looks, built once: every stage of every level shows one, and the
    /// models are only read (each use gets its own materials).</summary>
    private static readonly ConcurrentDictionary<(string, ToolPose), Lazy<ContentModel>> DefaultModels = new();

    /// <summary>
    /// Callers without a look get the same cached instance, so a change to it would show
    /// everywhere. GetOrAdd may create several Lazy objects when threads race, but it stores one,
    /// and that one runs Build once. An unknown name throws ArgumentException here, and its Lazy
    /// stays in the cache and throws again on later calls.
    /// </summary>
    public static ContentModel Tool(string model, ToolPose pose, ToolItemLook? look = null) => look == null
        ? DefaultModels.GetOrAdd((model, pose), key => new Lazy<ContentModel>(() => Build(key.Item1, key.Item2, null))).Value
        : Build(model, pose, look);

    /// <summary>
    /// Only the lipstick and the laser gun take colours and style from the look; the other tools
    /// ignore it, though passing one still skips the cache. Names must match exactly, including
    /// case.
    /// </summary>
    private static ContentModel Build(string model, ToolPose pose, ToolItemLook? look) => model switch
    {
        "lipstick" => Lipstick(look ?? DefaultLipstick, pose),
        "brush" => Brush(pose),
        "spray" => Spray(pose),
        "roller" => Roller(pose),
        "needle" => Needle(pose),
        "lasergun" => LaserGun(look ?? DefaultGun, pose),
        _ => throw new ArgumentException($"No tool model '{model}'.", nameof(model)),
    };

    /// <summary>
    /// The id becomes part of the model name, here "Lipstick_lipstick_0". Style 0 takes the default
    /// branch of the switch in Lipstick.
    /// </summary>
    public static readonly ToolItemLook DefaultLipstick = new() { id = "lipstick_0", color = Color.FromHex("#D2385A"), caseColor = Color.FromHex("#1B1B1F"), style = 0 };
    public static readonly ToolItemLook DefaultGun = new() { id = "lasergun_0", color = Color.FromHex("#FF3B6B"), caseColor = Color.FromHex("#F5F5F7"), style = 0 };

    // ---- lipstick --------------------------------------------------------------------------------

    public static ContentModel Lipstick(ToolItemLook look, ToolPose pose)
    {
        // Parts are stacked upwards from y = 0: case, sleeve, tube, bullet. caseR and caseH must
        // describe the mesh chosen below, because the other parts are sized and placed from them.
        var parts = new List<ModelPart>();
        float caseR, caseH; MeshBuilder caseMesh;
        // Styles repeat after five, so 7 gives the same case as 2. A negative style leaves a
        // remainder of zero or less, which falls to the default case.
        int style = look.style % 5;
        switch (style)
        {
            // RoundedBox is centred on the origin, so it is raised by half its height to put its
            // base at y = 0, where the other cases already start.
            case 1: caseR = 0.16f; caseH = 0.6f; caseMesh = Shapes.RoundedBox(new Vector3(caseR, caseH / 2, caseR), 0.3f, 24, 14); caseMesh.Transform(Matrix4x4.CreateTranslation(0, caseH / 2, 0)); break;
            case 2: caseR = 0.13f; caseH = 0.78f; caseMesh = Shapes.Cylinder(caseR, caseH, 28, bevel: 0.02f); break;
            // Eight segments give the case an octagonal outline instead of a round one.
            case 3: caseR = 0.17f; caseH = 0.58f; caseMesh = Shapes.Cylinder(caseR, caseH, 8, bevel: 0.015f); break;
            case 4:
                caseR = 0.19f; caseH = 0.5f;
                // The profile runs from the bottom centre up the side and back to the axis; walked
                // the other way, the faces would point inwards. Its widest radius, 0.19, and its
                // top, 0.5, repeat caseR and caseH.
                caseMesh = Shapes.Lathe(new List<Vector2> { new(0, 0), new(0.12f, 0.005f), new(0.18f, 0.05f), new(0.19f, 0.12f), new(0.19f, 0.46f), new(0.17f, 0.5f), new(0, 0.5f) }, 28);
                break;
            default: caseR = 0.16f; caseH = 0.62f; caseMesh = Shapes.Cylinder(caseR, caseH, 28, bevel: 0.02f); break;
        }
        // The bullet follows the case width up to a cap: a case of 0.13 gives 0.088, while 0.17
        // would give 0.116 and is held at 0.11.
        float bulletR = MathF.Min(caseR * 0.68f, 0.11f);
        // the bullet comes first: stores tint a lipstick's first material
        var bullet = Bullet(bulletR, 0.3f);
        float y = caseH;
        // A light case gets a gold tube and a darker one a silver tube: channels of 0.95 each add
        // up to 2.85, above the limit. Only the Tube part uses this choice; the Sleeve part is
        // gold in each style.
        var sleeveMetal = look.caseColor.r + look.caseColor.g + look.caseColor.b > 2.2f ? GoldMetal : Metal;
        // The bullet mesh has no bottom face. Its open end sits at y + 0.2, inside the tube, which
        // reaches y + 0.24, so the opening stays hidden.
        parts.Add(new ModelPart { name = "Bullet", mesh = bullet.ToMesh("LipstickBullet"), color = look.color, shader = ShaderKind.Glossy, gloss = 0.75f, position = new Vector3(0, y + 0.2f, 0) });
        parts.Add(new ModelPart { name = "Case", mesh = caseMesh.ToMesh("LipstickCase"), color = look.caseColor, shader = ShaderKind.Glossy, gloss = 0.6f });
        // Sunk 0.01 into the case, the sleeve ends at y + 0.04 and so overlaps the start of the
        // tube at y + 0.02, leaving no gap between them.
        parts.Add(new ModelPart { name = "Sleeve", mesh = Shapes.Cylinder(caseR * 0.98f, 0.05f, 28, bevel: 0.008f).ToMesh("LipstickSleeve"), color = GoldMetal, shader = ShaderKind.Glossy, gloss = 0.9f, position = new Vector3(0, y - 0.01f, 0) });
        parts.Add(new ModelPart { name = "Tube", mesh = Shapes.Cylinder(bulletR * 1.12f, 0.22f, 24, bevel: 0.006f).ToMesh("LipstickTube"), color = sleeveMetal, shader = ShaderKind.Glossy, gloss = 0.9f, position = new Vector3(0, y + 0.02f, 0) });
        if (style == 4)
        {
            // Only style 4 carries the charm. It sits at half the case height, 0.01 outside the
            // case radius on the −Z side, which is the front.
            var heart = LevelProps.Extrude(HeartSmall(), 0.03f, Vector3.Zero, 0f).ToMesh("LipstickCharm");
            parts.Add(new ModelPart { name = "Charm", mesh = heart, color = GoldMetal, shader = ShaderKind.Glossy, gloss = 0.9f, position = new Vector3(0, caseH * 0.5f, -caseR - 0.01f) });
        }
        // The height is that of the bullet's highest rim point, taken on the axis: 0.2 is the
        // bullet's offset, 0.3 its length and bulletR * 0.45 the rise of the slant. For style 0
        // that is 0.62 + 0.5 + 0.049 = 1.169.
        var tip = new Vector3(0, y + 0.2f + 0.3f + bulletR * 0.45f, 0);
        return Pose("Lipstick_" + look.id, parts, tip, pose);
    }

    /// <summary>
    /// Samples a heart curve at 32 points, clockwise from the notch at the top. The curve spans ±16
    /// across, so the factor 0.06 / 16 makes the heart 0.12 wide, and the added 2.5 centres it
    /// vertically. The end point is not repeated, as t = τ would only give the first point again.
    /// </summary>
    private static List<Vector2> HeartSmall()
    {
        var l = new List<Vector2>();
        for (int i = 0; i < 32; i++)
        {
            float t = MathF.Tau * i / 32;
            l.Add(new Vector2(16 * MathF.Pow(MathF.Sin(t), 3), 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t) + 2.5f) * (0.06f / 16f));
        }
        return l;
    }

    /// <summary>A lipstick bullet: a cylinder with a slanted, softly rounded top (highest at the front, −Z).</summary>
    private static MeshBuilder Bullet(float r, float h)
    {
        var mb = new MeshBuilder();
        const int seg = 28, rows = 8;
        // The cosine is 1 at a = 0, which the grid maps to −Z, and −1 at the back. With r = 0.11
        // and h = 0.3 the rim runs from 0.35 at the front to 0.25 behind.
        float Top(float a) => h + 0.45f * r * MathF.Cos(a);
        mb.Grid(seg, rows, (u, v) =>
        {
            float a = u * MathF.Tau;
            // Each column is stretched to its own top height, so the slant builds up evenly from a
            // level base instead of bending only the last row.
            float yy = v * Top(a);
            // round the rim a little
            float rr = r * (v > 0.85f ? 1f - 0.35f * Sq((v - 0.85f) / 0.15f) : 1f);
            // With eight rows only the last two pass v = 0.85: the row at 0.875 keeps about 99% of
            // the radius and the top row 65%.
            return (new Vector3(rr * MathF.Sin(a), yy, -rr * MathF.Cos(a)), new Vector2(u, v));
        }, wrapU: true);
        // First index of the top row. This holds because the grid is the first thing in the
        // builder and wrapU stores exactly seg vertices per row, so the row starts at 8 * 28 =
        // 224.
        int top = rows * seg;
        int c = mb.Add(new Vector3(0, h + 0.02f, 0));
        // Closes the top with a fan around the centre vertex. The next rim vertex comes before the
        // current one so that the triangles face up, and the modulo joins the last to the first.
        for (int i = 0; i < seg; i++) mb.Tri(c, top + (i + 1) % seg, top + i);
        return mb;
    }

    // ---- brush ---------------------------------------------------------------------------------------

    public static ContentModel Brush(ToolPose pose)
    {
        // The pieces overlap by 0.01 so that no gap shows: the handle ends at 0.86, the ferrule
        // covers 0.85 to 1.01 and the bristles start at 1.0.
        var handle = Shapes.Lathe(new List<Vector2> { new(0, 0), new(0.045f, 0.005f), new(0.05f, 0.05f), new(0.07f, 0.55f), new(0.062f, 0.85f), new(0, 0.86f) }, 20);
        var ferrule = Shapes.Cylinder(0.066f, 0.16f, 20, bevel: 0.01f);
        var bristles = Tuft(0.07f, 0.28f, 1f);
        // A wider, shorter tuft in the same place as the normal one. It starts inactive, so Pose
        // leaves it out when it looks for the lowest point.
        var pressed = Tuft(0.095f, 0.2f, 1.6f);
        var parts = new List<ModelPart>
        {
            new() { name = "Bristles", mesh = bristles.ToMesh("BrushBristles"), color = new Color(0.95f, 0.5f, 0.62f), gloss = 0.25f, position = new Vector3(0, 1.0f, 0) },
            new() { name = "BristlesPressed", mesh = pressed.ToMesh("BrushBristlesPressed"), color = new Color(0.95f, 0.5f, 0.62f), gloss = 0.25f, position = new Vector3(0, 1.0f, 0), startsInactive = true },
            new() { name = "Handle", mesh = handle.ToMesh("BrushHandle"), color = new Color(0.98f, 0.72f, 0.8f), shader = ShaderKind.Glossy, gloss = 0.7f },
            new() { name = "Ferrule", mesh = ferrule.ToMesh("BrushFerrule"), color = GoldMetal, shader = ShaderKind.Glossy, gloss = 0.9f, position = new Vector3(0, 0.85f, 0) },
        };
        // The tip is the bristles' offset plus the length of the upright tuft, so both numbers
        // must change together with the parts above.
        return Pose("Brush", parts, new Vector3(0, 1.0f + 0.28f, 0), pose);
    }

    /// <summary>A tuft of bristles: widens from the ferrule, then rounds to a soft point.</summary>
    private static MeshBuilder Tuft(float r, float len, float splay)
    {
        // Starting on the axis closes the underside of the tuft.
        var prof = new List<Vector2> { new(0, 0) };
        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f;
            // The sine term bulges the tuft and is back to zero from t = 0.77 on; the square root
            // rounds the end down to zero. Halfway up, a splay of 1 gives about 0.94 r and a splay
            // of 1.6 about 1.03 r.
            float rr = r * (0.85f + 0.35f * splay * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.3f)) * (1 - t)) * MathF.Sqrt(MathF.Max(0f, 1f - t * t * t));
            // The floor keeps a small ring at t = 1, where the formula gives zero; the point added
            // after the loop then closes it 0.005 higher.
            prof.Add(new Vector2(MathF.Max(rr, 0.004f), len * t));
        }
        prof.Add(new Vector2(0, len + 0.005f));
        return Shapes.Lathe(prof, 18);
    }

    // ---- spray can -------------------------------------------------------------------------------------

    public static ContentModel Spray(ToolPose pose)
    {
        var body = Shapes.Lathe(new List<Vector2>
        {
            new(0, 0), new(0.18f, 0f), new(0.2f, 0.02f), new(0.2f, 0.62f), new(0.19f, 0.66f), new(0.15f, 0.72f), new(0.09f, 0.76f), new(0.07f, 0.78f), new(0, 0.78f),
        }, 28);
        // Slightly wider than the can's 0.2 radius, so the band lies over the wall instead of in
        // the same surface, where the two would flicker.
        var band = Shapes.Cylinder(0.203f, 0.12f, 28);
        var cap = Shapes.Lathe(new List<Vector2> { new(0, 0), new(0.075f, 0), new(0.075f, 0.1f), new(0.06f, 0.13f), new(0, 0.13f) }, 20);
        var nozzle = Shapes.Cylinder(0.022f, 0.05f, 12);
        // Turns the cylinder from +Y to −Z. Its base stays at the origin, so once placed at z =
        // −0.07 it ends at −0.12, the depth used for nozzleTip.
        nozzle.Transform(Shapes.TRS(Vector3.Zero, new Vector3(-90f, 0, 0)));
        var parts = new List<ModelPart>
        {
            new() { name = "Body", mesh = body.ToMesh("SprayBody"), color = new Color(0.55f, 0.82f, 1f), shader = ShaderKind.Glossy, gloss = 0.75f },
            new() { name = "Band", mesh = band.ToMesh("SprayBand"), color = Color.white, shader = ShaderKind.Glossy, gloss = 0.6f, position = new Vector3(0, 0.3f, 0) },
            new() { name = "Cap", mesh = cap.ToMesh("SprayCap"), color = new Color(1f, 0.55f, 0.72f), shader = ShaderKind.Glossy, gloss = 0.6f, position = new Vector3(0, 0.78f, 0) },
            new() { name = "Nozzle", mesh = nozzle.ToMesh("SprayNozzle"), color = new Color(0.2f, 0.2f, 0.24f), position = new Vector3(0, 0.86f, -0.07f) },
        };
        // the nozzle faces −Z in the upright model; held, it faces the lips a short way off
        var nozzleTip = new Vector3(0, 0.86f, -0.12f);
        // With sideways set, Pose aims the model's −Z at the lips and keeps a distance, instead of
        // laying the +Y axis along the hand direction.
        return Pose("Spray", parts, nozzleTip, pose, sideways: true);
    }

    // ---- roller ------------------------------------------------------------------------------------------

    public static ContentModel Roller(ToolPose pose)
    {
        var handle = Shapes.Lathe(new List<Vector2> { new(0, 0), new(0.05f, 0.005f), new(0.06f, 0.05f), new(0.065f, 0.5f), new(0.045f, 0.56f), new(0, 0.57f) }, 18);
        // The arm starts at 0.55, just inside the handle, which ends at 0.57, and finishes at x =
        // 0.3, where the drum's near end lies.
        var armPts = new List<Vector3> { new(0, 0.55f, 0), new(0, 0.75f, 0), new(0.05f, 0.85f, 0), new(0.22f, 0.9f, 0), new(0.3f, 0.96f, 0) };
        // Four spans of five samples plus the end point make 21 centres along the bend.
        var arm = Shapes.Tube(Shapes.Spline(armPts, 5), _ => 0.018f, 10);
        // the roller turns about its own x axis
        var roll = Shapes.Cylinder(0.11f, 0.46f, 24, bevel: 0.02f);
        // The turn lays the cylinder along +X from 0 to 0.46, and the shift of half its length
        // centres it. The part's origin is then on the drum's axis, so turning the part spins the
        // drum without wobble.
        roll.Transform(Shapes.TRS(new Vector3(-0.23f, 0, 0), new Vector3(0, 0, -90f)));
        var tipCap = Shapes.Sphere(0.03f, 10, 8);
        var parts = new List<ModelPart>
        {
            new() { name = "Roller", mesh = roll.ToMesh("RollerDrum"), color = new Color(0.98f, 0.85f, 0.92f), gloss = 0.35f, position = new Vector3(0.3f + 0.23f, 0.96f, 0) },
            new() { name = "Handle", mesh = handle.ToMesh("RollerHandle"), color = new Color(0.72f, 0.55f, 1f), shader = ShaderKind.Glossy, gloss = 0.7f },
            new() { name = "Arm", mesh = arm.ToMesh("RollerArm"), color = Metal, shader = ShaderKind.Glossy, gloss = 0.9f },
            new() { name = "Tip", mesh = tipCap.ToMesh("RollerTip"), color = GoldMetal, shader = ShaderKind.Glossy, gloss = 0.9f, position = new Vector3(0.3f + 0.47f, 0.96f, 0) },
        };
        // the drum's surface touches the lips
        return Pose("Roller", parts, new Vector3(0.53f, 0.96f + 0.11f, 0), pose);
    }

    // ---- pearl needle -----------------------------------------------------------------------------------

    public static ContentModel Needle(ToolPose pose)
    {
        var grip = Shapes.Lathe(new List<Vector2> { new(0, 0), new(0.05f, 0.01f), new(0.06f, 0.08f), new(0.055f, 0.4f), new(0.03f, 0.46f), new(0, 0.47f) }, 18);
        // The shaft is 0.61 long and is placed at y = 0.45, 0.02 inside the grip's top; the tip
        // passed to Pose is the sum, 1.06.
        var shaft = Shapes.Lathe(new List<Vector2> { new(0, 0), new(0.014f, 0), new(0.012f, 0.5f), new(0.004f, 0.6f), new(0, 0.61f) }, 12);
        // The pearl hangs below the grip, from y = −0.1 to 0.02. In the display pose this makes
        // Pose lift the whole needle by 0.1, which puts the tip at 1.16.
        var bead = Shapes.Sphere(0.06f, 16, 12);
        var parts = new List<ModelPart>
        {
            new() { name = "Shaft", mesh = shaft.ToMesh("NeedleShaft"), color = Metal, shader = ShaderKind.Glossy, gloss = 0.95f, position = new Vector3(0, 0.45f, 0) },
            new() { name = "Grip", mesh = grip.ToMesh("NeedleGrip"), color = new Color(1f, 0.62f, 0.75f), shader = ShaderKind.Glossy, gloss = 0.6f },
            new() { name = "Pearl", mesh = bead.ToMesh("NeedlePearl"), color = LevelProps.PearlWhite, shader = ShaderKind.Glossy, gloss = 0.85f, position = new Vector3(0, -0.04f, 0) },
        };
        return Pose("Needle", parts, new Vector3(0, 0.45f + 0.61f, 0), pose);
    }

    // ---- laser gun -----------------------------------------------------------------------------------------

    /// <summary>A toy laser gun pointing along −Z in its display pose (towards the viewer, three-quarter view is up to the rig).</summary>
    public static ContentModel LaserGun(ToolItemLook look, ToolPose pose)
    {
        int style = look.style % 3;
        // The bodies are centred on the origin and reach at least 0.34 forward, so the barrel,
        // which starts at z = −0.3, begins inside each of them.
        var body = style switch
        {
            1 => Shapes.Ellipsoid(new Vector3(0.16f, 0.17f, 0.36f), 20, 14),
            2 => Shapes.RoundedBox(new Vector3(0.13f, 0.15f, 0.38f), 0.25f, 20, 12),
            _ => Shapes.RoundedBox(new Vector3(0.14f, 0.16f, 0.34f), 0.5f, 20, 12),
        };
        var barrel = Shapes.Cylinder(0.06f, 0.34f, 18, bevel: 0.01f);
        barrel.Transform(Shapes.TRS(Vector3.Zero, new Vector3(-90f, 0, 0)));
        var ring = Shapes.Torus(0.075f, 0.022f, 20, 8);
        // Turns the ring's axis from Y to Z so that it encircles the barrel. Its inner radius,
        // 0.075 − 0.022 = 0.053, is less than the barrel's 0.06, so no gap shows between them.
        ring.Transform(Shapes.TRS(Vector3.Zero, new Vector3(90f, 0, 0)));
        var grip = Shapes.RoundedBox(new Vector3(0.07f, 0.2f, 0.09f), 0.45f, 14, 10);
        var fin = Shapes.RoundedBox(new Vector3(0.02f, 0.09f, 0.16f), 0.4f, 10, 8);
        var beam = Shapes.Cylinder(0.022f, 6f, 10);
        // Like the barrel, the beam is turned to run along −Z with its base at the origin, so its
        // part position is the point where it leaves the gun.
        beam.Transform(Shapes.TRS(Vector3.Zero, new Vector3(-90f, 0, 0)));
        var beamGlow = Shapes.Cylinder(0.05f, 6f, 10);
        beamGlow.Transform(Shapes.TRS(Vector3.Zero, new Vector3(-90f, 0, 0)));
        var accent = Color.Lerp(look.color, Color.white, 0.35f);
        var parts = new List<ModelPart>
        {
            new() { name = "Body", mesh = body.ToMesh("LaserBody"), color = look.caseColor, shader = ShaderKind.Glossy, gloss = 0.7f },
            new() { name = "Barrel", mesh = barrel.ToMesh("LaserBarrel"), color = Metal, shader = ShaderKind.Glossy, gloss = 0.9f, position = new Vector3(0, 0.03f, -0.3f) },
            new() { name = "Emitter", mesh = ring.ToMesh("LaserEmitter"), color = accent, shader = ShaderKind.Unlit, position = new Vector3(0, 0.03f, -0.62f) },
            new() { name = "Grip", mesh = grip.ToMesh("LaserGrip"), color = Color.Lerp(look.caseColor, Color.black, 0.25f), gloss = 0.4f, position = new Vector3(0, -0.22f, 0.16f), rotation = Shapes.Euler(new Vector3(-15f, 0, 0)) },
            new() { name = "Fin", mesh = fin.ToMesh("LaserFin"), color = accent, shader = ShaderKind.Glossy, gloss = 0.6f, position = new Vector3(0, 0.2f, 0.08f) },
            new() { name = "Beam", mesh = beam.ToMesh("LaserBeam"), color = look.color, shader = ShaderKind.Unlit, position = new Vector3(0, 0.03f, -0.64f), startsInactive = true },
            new() { name = "BeamGlow", mesh = beamGlow.ToMesh("LaserBeamGlow"), color = look.color.WithAlpha(0.35f), shader = ShaderKind.Transparent, position = new Vector3(0, 0.03f, -0.64f), parent = "Beam" },
        };
        // The barrel's start at −0.3 less its length of 0.34. The Beam part is placed at this same
        // point, so moving the barrel means changing both.
        var muzzle = new Vector3(0, 0.03f, -0.64f);
        // held, the gun sits a little off the lips and points at them; its beam reaches them
        return Pose("LaserGun_" + look.id, parts, muzzle, pose, gun: true);
    }

    // ---- posing --------------------------------------------------------------------------------------------

    private static ContentModel Pose(string name, List<ModelPart> parts, Vector3 tip, ToolPose pose, bool sideways = false, bool gun = false)
    {
        // Expects an upright model and moves only the parts without a parent; parts with one are
        // passed on unchanged. At least one active root part with vertices is needed for the
        // display pose, or Min throws.
        var points = new Dictionary<string, Vector3> { ["Tip"] = tip };
        if (pose == ToolPose.Display)
        {
            // stand the model on the ground: its lowest point at y = 0
            float minY = parts.Where(p => p.parent == null && !p.startsInactive)
                .Min(p => p.mesh.vertices.Min(v => Vector3.Transform(v, p.rotation).Y + p.position.Y));
            // A model already within 0.0001 of the ground keeps the parts list it was given,
            // without copies.
            if (MathF.Abs(minY) < 1e-4f) return new ContentModel { name = name, parts = parts, points = points };
            var up = new Vector3(0, -minY, 0);
            // The parts are copied field by field, here and in the held pose below. A ModelPart
            // field missing from either list would fall back to its default in the result.
            var lifted = parts.Select(p => p.parent != null ? p : new ModelPart
            {
                name = p.name, mesh = p.mesh, color = p.color, shader = p.shader, gloss = p.gloss, parent = p.parent,
                startsInactive = p.startsInactive, position = p.position + up, rotation = p.rotation,
            }).ToList();
            points["Tip"] = tip + up;
            return new ContentModel { name = name, parts = lifted, points = points };
        }
        // Both held cases come down to one rotation r and one shift t, and a root point p ends up
        // at r(p) + t.
        Quaternion r; Vector3 t;
        if (gun || sideways)
        {
            // the muzzle (or nozzle) sits a short way off the lips and points straight at the touched spot
            var off = gun ? new Vector3(0.3f, -0.4f, -1.1f) : new Vector3(0.22f, -0.18f, -0.6f);
            // The tip is to end at off while the touched spot is the origin, so the direction to
            // aim in is −off.
            r = Aim(Vector3.Normalize(-off));
            // Cancels the rotated tip and adds off, so the tip lands exactly there: about 1.21
            // from the origin for the gun and 0.66 for the spray can.
            t = -Vector3.Transform(tip, r) + off;
        }
        else
        {
            // the tool's axis (+Y towards its tip) turns to point from the body to the tip: −HandBodyDirection
            r = FromTo(Vector3.UnitY, -HandBodyDirection);
            t = -Vector3.Transform(tip, r);
        }
        // The product r * p.rotation applies the part's own rotation first and the pose second;
        // swapped, an already tilted part such as the gun's grip would turn the wrong way.
        var posed = parts.Select(p => p.parent != null ? p : new ModelPart
        {
            name = p.name, mesh = p.mesh, color = p.color, shader = p.shader, gloss = p.gloss, parent = p.parent, startsInactive = p.startsInactive,
            position = Vector3.Transform(p.position, r) + t,
            rotation = Quaternion.Normalize(r * p.rotation),
        }).ToList();
        points["Tip"] = Vector3.Zero;
        // For the gun and the spray can the tip is not at the origin; this works out to off, up to
        // rounding.
        if (gun || sideways) points["Tip"] = Vector3.Transform(tip, r) + t;
        return new ContentModel { name = name, parts = posed, points = points };
    }

    /// <summary>A rotation that turns the model's −Z (where its muzzle or nozzle faces) to <paramref name="dir"/>, keeping it upright.</summary>
    internal static Quaternion Aim(Vector3 dir)
    {
        // The model's +Z is sent to the opposite of dir, which brings its −Z onto dir.
        var z = -Vector3.Normalize(dir);
        // dir must not point straight up or down: the cross product would then be zero and
        // normalising it would give NaN. Both offsets in Pose lie well away from vertical.
        var x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, z));
        var y = Vector3.Cross(z, x);
        // System.Numerics multiplies row vectors, so each row holds the direction that one model
        // axis turns to.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Finds the shortest rotation that takes a to b, about the axis square to both. Neither may
    /// have zero length. For the held pose, from +Y to −HandBodyDirection, the dot product is about
    /// 0.755 and the turn about 41 degrees.
    /// </summary>
    internal static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        a = Vector3.Normalize(a); b = Vector3.Normalize(b);
        float d = Vector3.Dot(a, b);
        // For nearly equal directions the cross product is too short to give a reliable axis, and
        // rounding could push d above 1, where Acos returns NaN.
        if (d > 0.99999f) return Quaternion.Identity;
        // Opposite directions have no single axis, so a half turn about X is used. It reverses a
        // exactly when a has no X component, as with the UnitY that Pose passes.
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(d));
    }

    private static float Sq(float v) => v * v;
}
