using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Content.Pictures;
using Glossworks.Engine;
using Glossworks.Engine.Painting;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Templates;

/// <summary>
/// Turns a level design into a level template: the initial lips with their colliders, one paint layer
/// over them that every coat of the level paints on, the tool controller with its handles, one
/// painting stage per design stage (painter, tool model, stencil card, path points, pearls) and the
/// optional piercing stage.
/// </summary>
public static class LevelAssembly
{
    /// <summary>Where the finger-driven handle moves (its z never changes) and where it starts.</summary>
    public static readonly Vector3 HandleStart = new(0f, -0.8f, LipGeometry.SuggestedHandleZ);

    public static SceneObject Level(World w, LevelDesign design, HeadModel head)
    {
        var root = w.CreateTemplate("Level " + design.path);

        // ---- the lips as they are before any stage ----
        var lipInitial = w.CreateTemplate("LipInitial", root.transform);
        var lipMaterial = Materials.Make(ShaderKind.Glossy, "LipInitial", new Color(0.82f, 0.5f, 0.52f), 0.75f);
        HeadAssembly.Part(w, lipInitial, "UpperLip", head.UpperLip, lipMaterial, tag: "LipCollider", collider: true);
        HeadAssembly.Part(w, lipInitial, "LowerLip", head.LowerLip, lipMaterial, tag: "LipCollider", collider: true);

        // ---- the paint layer: a clear coat just in front of the lips that keeps every stage's paint ----
        var paint = w.CreateTemplate("PaintLips", root.transform);
        paint.transform.localPosition = new Vector3(0f, 0f, -0.003f);
        PaintLayer(w, paint, "UpperPaint", head.UpperLip, LipSide.Upper);
        PaintLayer(w, paint, "LowerPaint", head.LowerLip, LipSide.Lower);

        DesignTip(w, root, head);

        // ---- the tool controller ----
        var controller = ToolController(w, root);

        // ---- stages ----
        var stages = new SubLevel[design.stages.Count];
        for (int i = 0; i < stages.Length; i++)
            stages[i] = Stage(w, root, i, design.stages[i], paint, lipInitial);

        PearcingGamePlay? piercing = null;
        if (design.piercing != null) piercing = PiercingStage(w, root, design.piercing, paint);
        PearlsAssembly.Complete(w, design, controller, stages, piercing);

        root.AddComponent(new Level
        {
            LevelWorkStatesOrder = design.workStates.ToArray(),
            LipInitial = lipInitial,
            SubLevels = stages,
            PearcingLevel = piercing,
            brushController = controller,
        });
        return root;
    }

    /// <summary>The design tip: a white wash over the lips, hidden, that blinks while the idle hint shows.</summary>
    private static void DesignTip(World w, SceneObject root, HeadModel head)
    {
        var tip = w.CreateTemplate(DesignTipAlongside.TipName, root.transform);
        tip.transform.localPosition = new Vector3(0f, 0f, -0.006f);
        foreach (var (name, mesh) in new[] { ("Upper", head.UpperLip), ("Lower", head.LowerLip) })
        {
            var o = w.CreateTemplate("DesignTip" + name, tip.transform);
            o.layer = Scenes.LevelClearScreen.EffectsLayer;   // a hint: never in the level's photo
            o.AddComponent(new MeshFilter { mesh = mesh });
            var m = new Material(ShaderKind.Unlit, "DesignTip") { color = Color.white.WithAlpha(0f), renderQueue = 3050 };
            o.AddComponent(new MeshRenderer { sharedMaterials = new[] { m }, castShadows = false });
            o.AddComponent<Glossworks.Game.Screens.Effects.DesignTip>();
        }
        tip.SetActive(false);
    }

    /// <summary>The size of a lip's paint canvas: its chart's shape, 512 texels wide.</summary>
    public static (int width, int height) PaintSize(LipSide side)
    {
        const int width = 512;
        return (width, Math.Clamp((int)MathF.Round(width / LipGeometry.ChartAspect(side)), 64, 512));
    }

    private static void PaintLayer(World w, SceneObject parent, string name, Mesh mesh, LipSide side)
    {
        var o = w.CreateTemplate(name, parent.transform);
        o.AddComponent(new MeshFilter { mesh = mesh });
        var m = Materials.Make(ShaderKind.Transparent, name, Color.white, 0.9f);
        m.renderQueue = 3000;
        o.AddComponent(new MeshRenderer { sharedMaterials = new[] { m } });
        var (width, height) = PaintSize(side);
        o.AddComponent(new PaintableSurface { textureWidth = width, textureHeight = height, baseColor = Color.clear });
        // the painters find the layer by casting against colliders; bristles feel it as the lip
        o.tag = "Lip";
        o.layer = LayerMask.NameToLayer("Lips");
        o.AddComponent(new MeshCollider { sharedMesh = mesh });
    }

    private static BrushController ToolController(World w, SceneObject root)
    {
        var tool = w.CreateTemplate("BrushController", root.transform);
        var mouth = w.CreateTemplate("MouthInnerCenter", tool.transform);
        mouth.transform.localPosition = LipGeometry.MouthInnerCenter;
        var main = w.CreateTemplate("MainControllerHandle", tool.transform);
        main.transform.localPosition = HandleStart;
        var handle = w.CreateTemplate("LipstickControllerHandle", tool.transform);
        handle.transform.localPosition = BrushController.RestPosition;
        var carrier = w.CreateTemplate("HitNearPathBrushController", tool.transform);
        var marker = w.CreateTemplate("HitPoint", tool.transform);
        HeadAssembly.Part(w, marker, "Dot", Shapes.Sphere(0.025f, 12, 8).ToMesh("HitPointDot"),
            Materials.Make(ShaderKind.Unlit, "HitPoint", new Color(1f, 1f, 1f, 0.85f), 0f));
        var c = new BrushController
        {
            lipstickControllerHandle = handle, mouthInnerCenter = mouth.transform, mainControllerHandle = main.transform,
            HitNearPathBrushContiroller = carrier.transform, HitPointObj = marker,
        };
        tool.AddComponent(c);
        return c;
    }

    /// <summary>How each kind of coat is laid: stamp radius in canvas pixels (texels are square on the lip,
    /// about 256 per scene unit), softness, build-up. One unhurried pass of the tool leaves a coat that hides
    /// the lip; a spray lays it as a mist of small dots, <see cref="SprayDots"/> per physics step; a roller lays
    /// a broad, even band (its one pass along each lip covers most of it).</summary>
    private static BrushStamp StampFor(StageKind kind, Color color) => kind switch
    {
        StageKind.Spray => new BrushStamp(color, 44f, hardness: 0.35f, opacity: 0.45f, grain: 0.45f),
        StageKind.Roll => new BrushStamp(color, 76f, hardness: 0.8f, opacity: 0.6f, grain: 0.3f),
        StageKind.Stencil => new BrushStamp(color, 44f, hardness: 0.5f, opacity: 0.6f, grain: 0.2f),
        _ => new BrushStamp(color, 36f, hardness: 0.45f, opacity: 0.5f, grain: 0.25f),
    };

    /// <summary>Dots a spray lays per physics step inside its stamp, and their radius (canvas pixels, like the stamp's).</summary>
    private const int SprayDots = 36;
    private const float SprayDotRadius = 6f;

    private static SubLevel Stage(World w, SceneObject root, int index, StageDesign d, SceneObject paintLips, SceneObject lipInitial)
    {
        var o = w.CreateTemplate($"SubLevel{index} {d.kind}", root.transform);
        o.SetActive(false);
        var stage = new SubLevel
        {
            bType = d.brushType,
            BrushColor = d.color,
            NextEnableTime = d.nextEnableTime,
            LipOriginal = paintLips,
            LipPlay = lipInitial,
        };

        // the painting object: follows the tool handle and carries the stage's painter
        var brush = w.CreateTemplate("Brush", o.transform);
        brush.AddComponent<FollowTarget>();
        brush.AddComponent(new SphereBrushColor { color = d.color });
        bool paints = d.kind is StageKind.Paint or StageKind.Spray or StageKind.Roll;
        if (paints)
        {
            brush.AddComponent(new HitThroughPainter
            {
                brush = StampFor(d.kind, d.color),
                mode = d.kind == StageKind.Spray ? PaintMode.Speckle : PaintMode.Stroke,
                speckleDots = SprayDots,
                speckleDotRadius = SprayDotRadius,
                paintAllHits = false,
            });
        }
        stage.Brush = brush;

        // the visible tool
        var display = ToolModels.Display(w, o, d.tool, d.color, out var tipMaterial, out var spray);
        stage.BrushDisplay = display;
        stage.BrushMaterial = tipMaterial;
        if (d.kind == StageKind.Spray && spray != null) stage.PaintSprayParticle = spray;

        if (d.kind == StageKind.Stencil && d.stencil != null)
        {
            var picture = StencilCardPicture(StencilName(d.stencil));
            stage.StencilTexture = picture;
            stage.Stencil = StencilCard(w, o);
            var sphere = w.CreateTemplate("StencilBrush", o.transform);
            sphere.AddComponent<FollowTarget>();
            var colour = new SphereBrushColor { color = d.color };
            sphere.AddComponent(colour);
            sphere.AddComponent(new HitThroughPainter
            {
                brush = StampFor(StageKind.Stencil, d.color),
                stencil = CardStencil(picture),
                paintAllHits = false,
            });
            stage.StencilBresh = colour;
        }

        if (d.pathPoints.Count > 0)
        {
            var pts = new Transform[d.pathPoints.Count];
            for (int k = 0; k < pts.Length; k++)
            {
                var p = w.CreateTemplate("PathPoint" + k, o.transform);
                p.transform.localPosition = d.pathPoints[k];
                pts[k] = p.transform;
            }
            stage.BrushPathPoints = pts;
        }

        if (d.pearls.Count > 0) stage.Pearls = d.pearls.Select((p, k) => PearlAssembly.Pearl(w, o, p, k)).ToArray();

        o.AddComponent(stage);
        return stage;
    }

    /// <summary>
    /// The card pictures of the stencils used lately, drawn the first time a level uses one: drawing it took most
    /// of the time of building a stencil level. The picture is only read (the mask and the card's look), never
    /// painted. One not used lately goes once no level shows it (drawing it again takes a few milliseconds).
    /// </summary>
    private static readonly RecentlyUsedCache<string, Texture2D> CardPictures = new(keep: 2, StringComparer.Ordinal);

    private static Texture2D StencilCardPicture(string stencil) =>
        CardPictures.Get(stencil, () => CardPicture(StencilPictures.Build(stencil)));

    private static string StencilName(string path) => path.StartsWith("Stencils/", StringComparison.Ordinal) ? path["Stencils/".Length..] : path;

    /// <summary>
    /// What the card lets through: its picture laid over the lips where the card rests in front of them, as
    /// the player sees it from the gameplay camera with the tool at its start, so the pattern painted on both
    /// lips lies behind the card's holes and is the one the card shows. Its edge texels take only their share
    /// of the coat however often they are painted over, so the pattern stays crisp and smooth-edged. The lips'
    /// paint layers are in lip space (the card's stage and the layers sit at the level's origin).
    /// </summary>
    private static StencilMask CardStencil(Texture2D card)
    {
        var at = LevelProps.StencilCardPosition;
        var half = LevelProps.StencilCardSize / 2f;
        var eye = HandleStart + Scenes.GameScene.GameplayFollowOffset;
        // the card's alpha is its closedness
        return new StencilMask(card, StencilChannel.Alpha, invert: true)
            .PlaceOverMesh(new Vector2(at.X, at.Y) - half, new Vector2(at.X, at.Y) + half, at.Z, eye);
    }

    /// <summary>The stencil card: a thin card in front of the lips; material 0 shows the picture, material 1 the coat colour.</summary>
    private static SceneObject StencilCard(World w, SceneObject stage)
    {
        var card = w.CreateTemplate("Stencil", stage.transform);
        card.transform.localPosition = LevelProps.StencilCardPosition;
        var rim = w.CreateTemplate("Rim", card.transform);
        rim.AddComponent(new MeshFilter { mesh = LevelProps.StencilRim() });
        rim.AddComponent(new MeshRenderer { sharedMaterials = new[] { Materials.Make(ShaderKind.Glossy, "StencilRim", new Color(1f, 0.62f, 0.76f), 0.7f) } });
        var look = Materials.Make(ShaderKind.Transparent, "StencilCard", Color.white, 0.2f);
        look.renderQueue = 3100;
        card.AddComponent(new MeshFilter { mesh = LevelProps.StencilCard() });
        card.AddComponent(new MeshRenderer { sharedMaterials = new[] { look } });
        return card;
    }

    /// <summary>The card's own picture: a pastel card where the stencil is closed and holes where paint goes through.
    /// Its alpha is the card's closedness, so the stencil mask reads it inverted.</summary>
    public static Texture2D CardPicture(Texture2D open)
    {
        var card = new Texture2D(open.width, open.height) { name = open.name + " card" };
        var src = open.pixels;
        var dst = card.pixels;
        for (int i = 0; i < src.Length; i += 4)
        {
            float o = src[i + 3] / 255f * ((0.299f * src[i] + 0.587f * src[i + 1] + 0.114f * src[i + 2]) / 255f);
            int y = i / 4 / open.width;
            float shade = 0.93f + 0.07f * y / open.height;
            dst[i] = Texture2D.ToByte(0.86f * shade);
            dst[i + 1] = Texture2D.ToByte(0.93f * shade);
            dst[i + 2] = Texture2D.ToByte(0.98f * shade);
            dst[i + 3] = Texture2D.ToByte(1f - o);
        }
        card.MarkAllDirty();
        return card;
    }

    private static PearcingGamePlay PiercingStage(World w, SceneObject root, PiercingDesign d, SceneObject paintLips)
    {
        var o = w.CreateTemplate("PearcingLevel", root.transform);
        var stage = new PearcingGamePlay { Type = d.type, Position = d.position, LipOriginal = paintLips };
        o.AddComponent(stage);
        return stage;
    }
}
