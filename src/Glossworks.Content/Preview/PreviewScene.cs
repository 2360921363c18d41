/*
 * Turns an asset path into a small scene for viewing it. Register checks the path with Exists and
 * stores a callback under one scene name; when it runs, Build sets up camera, lights and backdrop,
 * then the first branch that matches the path adds its objects, re-aims the camera where needed
 * and returns. Head, Model, Quad and Add create the objects, Mat their materials, and FinishedLips
 * paints a level's result into two lip textures. Exists and Build test the same kinds of path, so
 * a new kind has to be added to both.
 */
using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Content.Pictures;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Preview;

/// <summary>
/// A scene that shows one content asset for looking at it: a skin on the head, a level's finished
/// look, a bad lip, a tool or display model, a frame over the face, an icon or a stencil.
/// Paths: "Skins/Skin1", "Levels/Level12" (also ExoticLevels/, DailyBonusLevels/, BonusLevels/),
/// "BadLips/Lips_Bad3", "BonusLevelLips/BonusLevelLip_1", "ToolsDisplay/lipstick_4", "Tools/roller",
/// "Tools/All", "Key/KeyInLip", "Frames/frame_3", "Icons/Diamond", "Icons/All", "Stencils/Hearts", "Props/All".
/// </summary>
public static class PreviewScene
{
    public const string Name = "Preview";

    public static void Register(World world, string path, ContentLibrary? library = null)
    {
        var lib = library ?? ContentLibrary.Shared;
        // Checked now, so that a wrong path fails at registration and not later when the scene is
        // built.
        if (!Exists(lib, path)) throw new AssetNotFoundException(path);
        world.Scenes.Register(Name, w => Build(w, path, lib));
    }

    /// <summary>Whether the preview can show this path.</summary>
    public static bool Exists(ContentLibrary lib, string path)
    {
        // These collections have no single asset behind them. "Tools/All" must be answered before
        // the "Tools/" test below, which would look for a tool called "All".
        if (path is "Tools/All" or "Icons/All" or "Props/All" or "Key/KeyInLip") return true;
        if (lib.HasLevel(path)) return true;
        if (ContentLibrary.SkinPaths.Contains(path)) return true;
        if (BadLipMesh.Paths.Contains(path)) return true;
        // The slash in the prefix keeps the two kinds apart: "ToolsDisplay/x" does not start with
        // "Tools/".
        if (path.StartsWith("ToolsDisplay/", StringComparison.Ordinal)) return lib.HasToolDisplay(path["ToolsDisplay/".Length..]);
        if (path.StartsWith("Tools/", StringComparison.Ordinal)) return DesignRules.Tools.Contains(path["Tools/".Length..]);
        return lib.PicturePaths.Contains(path);
    }

    public static void Build(World w, string path) => Build(w, path, ContentLibrary.Shared);

    /// <summary>
    /// Does not call Exists itself: a path that no branch recognises ends up at lib.Picture at the
    /// bottom.
    /// </summary>
    public static void Build(World w, string path, ContentLibrary lib)
    {
        // The view used for the lips. Branches that show something larger or smaller move this
        // same camera with Place.
        var cam = Camera(w, new Vector3(0f, 0.15f, -7.2f), new Vector3(0f, 0f, 0f), 32f);
        Lights(w);
        Add(w, "Backdrop", lib.Backdrop, Mat(ShaderKind.Unlit, Color.white, 0f));

        if (lib.HasLevel(path)) { Head(w, lib, 1, lipLook: FinishedLips(lib, lib.Level(path)), design: lib.Level(path)); return; }
        if (ContentLibrary.SkinPaths.Contains(path))
        {
            // The position in the list becomes the number in "Skins/Skin" + i inside Head, so
            // SkinPaths has to be in number order starting from 0.
            int i = ContentLibrary.SkinPaths.ToList().IndexOf(path);
            Head(w, lib, i, lipLook: null, design: null);
            // From 19 units away a 32 degree view is about 10.9 units high, against 4.1 at the
            // starting distance of 7.2, which makes room for the whole head.
            Place(cam, new Vector3(0f, 1.6f, -19f), new Vector3(0f, 1.5f, 0f), 32f);
            return;
        }
        if (BadLipMesh.Paths.Contains(path))
        {
            Head(w, lib, 1, null, null);
            var bl = lib.BadLip(path);
            // as in a level: a white material, the pieces' vertex colours carry the crust's look
            var mat = Mat(ShaderKind.Lit, Color.white, 0.15f);
            foreach (var p in bl.pieces) Add(w, "BadLipPiece", p.mesh, mat, p.centre);
            return;
        }
        if (path == "Key/KeyInLip" || path == "Props/All")
        {
            Place(cam, new Vector3(0f, 0f, -3.2f), Vector3.Zero, 30f);
            var gold = Mat(ShaderKind.Glossy, LevelProps.Gold, 0.9f);
            int k = 0;
            // Two columns, filled row by row. k is read for the column first and increased only in
            // the row term, so the third key (k = 2) lands at x = -0.45, y = 0.
            foreach (var shape in LevelProps.KeyShapes)
                Add(w, "Key" + shape, lib.Key(shape), gold, new Vector3(-0.45f + (k % 2) * 0.9f, 0.45f - (k++ / 2) * 0.45f, 0f), Shapes.Euler(new Vector3(0, 25f, 0)));
            if (path == "Props/All")
            {
                Add(w, "Pearl", lib.Pearl, Mat(ShaderKind.Glossy, LevelProps.PearlWhite, 0.9f), new Vector3(-0.5f, -0.5f, 0f));
                Add(w, "Gem", lib.Gem, Mat(ShaderKind.Glossy, new Color(1f, 0.3f, 0.5f), 0.95f), new Vector3(-0.2f, -0.5f, 0f));
                // Same place as the pearl but 0.02 nearer to the camera, which looks along +z, so
                // the hint is in front.
                Add(w, "Hint", lib.PearlHint, Mat(ShaderKind.Unlit, Color.white, 0f), new Vector3(-0.5f, -0.5f, -0.02f));
                Add(w, "RingRound", lib.Ring(PearcingType.Round), gold, new Vector3(0.25f, -0.5f, 0f), Shapes.Euler(new Vector3(0, 60f, 0)));
                Add(w, "RingLine", lib.Ring(PearcingType.Line), gold, new Vector3(0.6f, -0.5f, 0f), Shapes.Euler(new Vector3(0, 60f, 0)));
            }
            return;
        }
        if (path.StartsWith("ToolsDisplay/", StringComparison.Ordinal))
        {
            Place(cam, new Vector3(0f, 0.7f, -4.2f), new Vector3(0f, 0.55f, 0f), 30f);
            Model(w, lib.ToolDisplay(path["ToolsDisplay/".Length..]), Vector3.Zero, Shapes.Euler(new Vector3(0, 30f, 0)));
            return;
        }
        if (path == "Tools/All")
        {
            Place(cam, new Vector3(0f, 0.9f, -9.5f), new Vector3(0f, 0.6f, 0f), 30f);
            var all = DesignRules.Tools.Select(t => lib.Tool(t, ToolPose.Display)).ToList();
            // Two columns again: tool 3 stands at x = 0.7, y = 0.15. The laser gun is turned
            // further than the others, 60 degrees instead of 25.
            for (int i = 0; i < all.Count; i++)
                Model(w, all[i], new Vector3(-0.7f + (i % 2) * 1.4f, 1.6f - (i / 2) * 1.45f, 0f),
                    Shapes.Euler(new Vector3(0, all[i].name.StartsWith("LaserGun", StringComparison.Ordinal) ? 60f : 25f, 0)));
            return;
        }
        if (path.StartsWith("Tools/", StringComparison.Ordinal))
        {
            // the tool held at the lips, as in play
            Head(w, lib, 1, null, null);
            var hit = LipGeometry.Point(LipSide.Lower, 0.3f, 0.5f);
            // The tool's origin is put on a point of the lower lip. Parts that normally start
            // hidden are shown here.
            Model(w, lib.Tool(path["Tools/".Length..], ToolPose.Hand), hit, Quaternion.Identity, showInactive: true);
            return;
        }
        if (path.StartsWith("Frames/", StringComparison.Ordinal))
        {
            // the frame over the finished face, as on the level-clear photo
            Head(w, lib, 1, FinishedLips(lib, lib.Level("Levels/Level21")), null);
            // The 32 degrees here and the 16 in the width formula below belong together, since 16
            // is half the view angle; change both or neither.
            Place(cam, new Vector3(0f, 0.6f, -10f), new Vector3(0f, 0.6f, 0f), 32f);
            // the frame spans the screen's width a short way in front of the camera
            float d = 3f, width = 2f * d * MathF.Tan(16f * MathF.PI / 180f) * (9f / 16f) * 0.96f;
            // At distance 3 the view is 2 · 3 · tan 16°, about 1.72 high; times 9/16 for a
            // portrait screen and 0.96 for a small margin, the square frame comes to about 0.93.
            Quad(w, lib.Picture(path), new Vector3(0f, 0.6f, -10f + d), width, width);
            return;
        }
        if (path == "Icons/All")
        {
            Place(cam, new Vector3(0f, 0f, -6f), Vector3.Zero, 40f);
            var names = IconPictures.Names.ToList();
            // Four columns with a step of 1: icon 5 goes to x = -0.5, y = 1.1.
            for (int i = 0; i < names.Count; i++)
                Quad(w, lib.Icon(names[i]), new Vector3(-1.5f + (i % 4) * 1.0f, 2.1f - (i / 4) * 1.0f, 0f), 0.85f, 0.85f);
            return;
        }
        // a single picture (icon, stencil, skin picture) on a card
        var tex = lib.Picture(path);
        Place(cam, new Vector3(0f, 0f, -6f), Vector3.Zero, 40f);
        // The cast avoids whole-number division. A 512 × 256 stencil gives 2 and so a card 6.4
        // wide and 3.2 high.
        float aspect = tex.width / (float)tex.height;
        // A stencil is white and transparent, so a dark card goes just behind it to make the
        // closed areas visible.
        if (path.StartsWith("Stencils/", StringComparison.Ordinal))
            Add(w, "Card", Shapes.RoundedBox(new Vector3(aspect * 1.6f + 0.15f, 1.75f, 0.02f), 0.2f).ToMesh("card"), Mat(ShaderKind.Lit, new Color(0.35f, 0.3f, 0.45f), 0.2f), new Vector3(0, 0, 0.05f));
        Quad(w, tex, Vector3.Zero, aspect * 3.2f, 3.2f);
    }

    // ---- pieces ----------------------------------------------------------------------------------------

    private sealed record LipLook(Texture2D upper, Texture2D lower);

    /// <summary>The lips as a design leaves them: its coats, its stencil pattern over the last coat.</summary>
    private static LipLook FinishedLips(ContentLibrary lib, LevelDesign d)
    {
        Texture2D Paint(LipSide side)
        {
            var c = new Canvas2D(512, 256);
            // Only the last coat counts, as it covers the earlier ones. A design without any coat
            // keeps the lip colour of Skin1.
            var coat = d.stages.LastOrDefault(s => s.kind is StageKind.Paint or StageKind.Spray or StageKind.Roll)?.color ?? lib.Skin("Skins/Skin1").LipColor;
            c.Clear(coat);
            // Stencils go on in stage order, each over the result of the one before, and
            // regardless of where they stand among the coats.
            foreach (var s in d.stages.Where(s => s.kind == StageKind.Stencil && s.stencil != null))
            {
                var st = lib.Stencil(s.stencil!);
                var px = c.Texture.pixels; var sp = st.pixels;
                for (int y = 0; y < 256; y++)
                    for (int x = 0; x < 512; x++)
                    {
                        int i = (y * 512 + x) * 4;
                        // both lips share the stencil: the upper lip takes its top half, the lower lip its bottom half
                        int sy = side == LipSide.Upper ? y / 2 : 128 + y / 2;
                        // Reads the stencil's alpha, the fourth byte of each pixel. Halving y
                        // means each stencil row serves two lip rows: row 100 reads 50 on the
                        // upper lip and 178 on the lower. x is scaled to the stencil's width, but
                        // the row is not scaled to its height, which must be at least 256.
                        float a = sp[(sy * st.width + x * st.width / 512) * 4 + 3] / 255f;
                        // Only the three colour bytes are blended; the lip's own alpha stays as
                        // the coat left it.
                        px[i] = Mix(px[i], s.color.r, a); px[i + 1] = Mix(px[i + 1], s.color.g, a); px[i + 2] = Mix(px[i + 2], s.color.b, a);
                    }
            }
            // The bytes were written past the canvas's drawing methods, so the texture has to be
            // told that it changed.
            c.Texture.MarkAllDirty();
            return c.Texture;
        }
        return new LipLook(Paint(LipSide.Upper), Paint(LipSide.Lower));
    }

    /// <summary>
    /// Blends a stored byte with a colour channel of 0 to 1 and drops the fraction: b = 200, c =
    /// 0.5, a = 0.25 gives 150 + 31.875, stored as 181. The clamp keeps a channel above 1 from
    /// wrapping round in the cast to byte.
    /// </summary>
    private static byte Mix(byte b, float c, float a) => (byte)Math.Clamp((int)(b * (1 - a) + c * 255f * a), 0, 255);

    /// <summary>
    /// A null lipLook leaves the lips in the skin's plain lip colour; a null design leaves out
    /// pearls and ring. The two are independent, so the frame preview can show painted lips without
    /// jewellery.
    /// </summary>
    private static void Head(World w, ContentLibrary lib, int skinIndex, LipLook? lipLook, LevelDesign? design)
    {
        var head = lib.Head;
        var skin = lib.Skin("Skins/Skin" + skinIndex);
        var face = Mat(ShaderKind.Skin, skin.SkinColor, 0.18f);
        Add(w, "Face", head.Face, face);
        Add(w, "EyeWhites", head.EyeWhites, Mat(ShaderKind.Glossy, new Color(0.98f, 0.97f, 0.97f), 0.6f));
        Add(w, "Irises", head.Irises, Mat(ShaderKind.Glossy, skin.EyeColor, 0.7f));
        Add(w, "Pupils", head.Pupils, Mat(ShaderKind.Glossy, new Color(0.05f, 0.03f, 0.04f), 0.8f));
        Add(w, "EyeHighlights", head.EyeHighlights, Mat(ShaderKind.Unlit, Color.white, 0f));
        Add(w, "Lashes", head.Lashes, Mat(ShaderKind.Lit, skin.BrowColor, 0.1f));
        Add(w, "Brows", head.Brows, Mat(ShaderKind.Lit, skin.BrowColor, 0.05f));
        Add(w, "Hair", head.Hair, Mat(ShaderKind.Glossy, Color.HSVToRGB(0.92f, 0.3f, 1f), 0.45f));
        // Halving the colour would halve its alpha too, so alpha is set back to 1.
        Add(w, "LipLine", head.LipLine, Mat(ShaderKind.Lit, (skin.LipColor * 0.5f).WithAlpha(1f), 0.1f));
        // With a texture the material must be white, as its colour tints the texture. Each lip has
        // its own material because the two textures differ.
        var upper = Mat(ShaderKind.Glossy, lipLook == null ? skin.LipColor : Color.white, 0.85f);
        var lower = Mat(ShaderKind.Glossy, lipLook == null ? skin.LipColor : Color.white, 0.85f);
        if (lipLook != null) { upper.mainTexture = lipLook.upper; lower.mainTexture = lipLook.lower; }
        Add(w, "UpperLip", head.UpperLip, upper);
        Add(w, "LowerLip", head.LowerLip, lower);
        if (design == null) return;
        var pearls = design.stages.SelectMany(s => s.pearls).ToList();
        foreach (var p in pearls)
        {
            // Moves the pearl towards the camera by 0.6 of the standard radius, so that it stands
            // out from the lip instead of being half sunk in it.
            var at = LevelProps.PearlPosition(p) + new Vector3(0, 0, -LevelProps.PearlRadius * 0.6f);
            var col = p.color ?? LevelProps.PearlWhite;
            // The size picks the mesh, a gem above 1.05 and a pearl otherwise, and is also the
            // object's scale.
            Add(w, "Pearl", p.size > 1.05f ? lib.Gem : lib.Pearl, Mat(ShaderKind.Glossy, col, 0.95f), at, null, p.size);
        }
        if (design.piercing != null)
            Add(w, "Ring", lib.Ring(design.piercing.type), Mat(ShaderKind.Glossy, design.piercing.color, 0.9f), LevelProps.RingPosition(design.piercing.position),
                LevelProps.RingMount);
    }

    /// <summary>
    /// Builds one object per part under a common root that carries the placement, so the parts keep
    /// their arrangement when the model is moved or turned.
    /// </summary>
    private static void Model(World w, ContentModel m, Vector3 at, Quaternion rot, bool showInactive = false)
    {
        var root = w.CreateObject(m.name);
        root.transform.position = at;
        root.transform.rotation = rot;
        var made = new Dictionary<string, SceneObject>();
        foreach (var p in m.parts)
        {
            // Parents are found by name among the parts already made, so a parent must come before
            // its children in the list; otherwise the child hangs on the root.
            var parent = p.parent != null && made.TryGetValue(p.parent, out var pp) ? pp.transform : root.transform;
            var o = w.CreateObject(p.name, parent);
            // A part that names a parent sits at the parent's origin without a turn of its own;
            // its position and rotation values are used only when it has none.
            o.transform.localPosition = p.parent != null ? Vector3.Zero : p.position;
            if (p.parent == null) o.transform.localRotation = p.rotation;
            o.AddComponent(new MeshFilter { mesh = p.mesh });
            o.AddComponent(new MeshRenderer { sharedMaterials = new[] { Mat(p.shader, p.color, p.gloss) } });
            if (p.startsInactive && !showInactive) o.SetActive(false);
            made[p.name] = o;
        }
    }

    /// <summary>
    /// A null position or rotation and a scale of 1 leave the new object's transform untouched.
    /// </summary>
    private static SceneObject Add(World w, string name, Mesh mesh, Material mat, Vector3? at = null, Quaternion? rot = null, float scale = 1f)
    {
        var o = w.CreateObject(name);
        if (at.HasValue) o.transform.position = at.Value;
        if (rot.HasValue) o.transform.rotation = rot.Value;
        if (scale != 1f) o.transform.localScale = new Vector3(scale);
        o.AddComponent(new MeshFilter { mesh = mesh });
        o.AddComponent(new MeshRenderer { sharedMaterials = new[] { mat } });
        return o;
    }

    private static void Quad(World w, Texture2D tex, Vector3 at, float width, float height)
    {
        var mb = new MeshBuilder();
        // A single cell whose u and v of 0 to 1 are shifted by half, so the quad is centred on its
        // position.
        mb.Grid(1, 1, (u, v) => (new Vector3((u - 0.5f) * width, (v - 0.5f) * height, 0f), new Vector2(u, v)));
        var mat = Mat(ShaderKind.Transparent, Color.white, 0f);
        mat.mainTexture = tex;
        mat.renderQueue = 3000;
        Add(w, tex.name, mb.ToMesh("PreviewQuad"), mat, at);
    }

    /// <summary>
    /// Makes a new material on each call, so a caller can set a texture on it without changing
    /// other objects.
    /// </summary>
    private static Material Mat(ShaderKind shader, Color color, float gloss)
    {
        var m = new Material(shader, "Preview") { color = color };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static Camera Camera(World w, Vector3 pos, Vector3 target, float fov)
    {
        var o = w.CreateObject("Main Camera");
        o.tag = "MainCamera";
        var cam = o.AddComponent<Camera>();
        cam.backgroundColor = new Color(1f, 0.92f, 0.95f);
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 80f;
        Place(cam, pos, target, fov);
        return cam;
    }

    private static void Place(Camera cam, Vector3 pos, Vector3 target, float fov)
    {
        cam.transform.position = pos;
        // LookAt works from the current position, so the position has to be set first.
        cam.transform.LookAt(target);
        cam.fieldOfView = fov;
    }

    /// <summary>
    /// Both lights are directional, so only their angles matter. The weaker fill comes from the
    /// other side (yaw -40 against 18) and softens the key light's shadows.
    /// </summary>
    private static void Lights(World w)
    {
        var key = w.CreateObject("Key Light");
        key.transform.eulerAngles = new Vector3(28f, 18f, 0f);
        key.AddComponent(new Light { type = LightType.Directional, color = new Color(1f, 0.96f, 0.95f), intensity = 0.85f });
        var fill = w.CreateObject("Fill Light");
        fill.transform.eulerAngles = new Vector3(-10f, -40f, 0f);
        fill.AddComponent(new Light { type = LightType.Directional, color = new Color(1f, 0.85f, 0.9f), intensity = 0.35f });
    }
}
