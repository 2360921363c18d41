/*
 * A command-line tool that draws models and pictures to PNG files for checking by eye, and times
 * picture building. Main reads an output folder and a mode, then either hands over to PropPreview,
 * PicturePreview or PictureTiming, or draws the head itself. The 3D previews create a SoftRenderer
 * per image, add meshes with Draw and finish with Save. The picture sheets are composed pixel by
 * pixel and written through Png.
 */
using System.Numerics;
using Glossworks.Content.Meshes;
using Glossworks.Engine;

namespace Glossworks.ContentGen;

public static class PreviewRenderer
{
    /// <summary>
    /// The first argument, the output folder, is required. An unknown mode falls through to the
    /// head preview, and "timing" writes no images although the folder is still created.
    /// </summary>
    public static int Main(string[] args)
    {
        var outDir = args[0];
        Directory.CreateDirectory(outDir);
        var what = args.Length > 1 ? args[1] : "head";
        if (what == "props") { PropPreview.Render(outDir); return 0; }
        if (what == "pictures") { PicturePreview.Render(outDir); return 0; }
        if (what == "timing") { PictureTiming.Run(); return 0; }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var head = HeadMesh.Build();
        Console.WriteLine($"head built in {sw.ElapsedMilliseconds} ms, {head.TriangleCount} triangles");
        foreach (var (name, m) in head.All) Console.WriteLine($"  {name}: {m.vertexCount} v, {m.triangleCount} t");
        // The order is skin, lip, eye, brow, and the deconstruction in the loop depends on it.
        var skins = new[] { ("#F7DCCB", "#E89A9A", "#6A8FB5", "#5A3E33"), ("#D9A47E", "#C0746E", "#6B4A2E", "#3B2A22"), ("#8D5A3E", "#8E4A48", "#3F2A1D", "#1E1411") };
        // The cameras sit at negative z, so the face looks towards negative z.
        var views = new (string name, Vector3 eye, Vector3 target, float fov)[]
        {
            ("front", new Vector3(0, 1.2f, -13f), new Vector3(0, 1.4f, 0), 38f),
            ("lips", new Vector3(0, 0.1f, -7f), new Vector3(0, 0f, 0), 30f),
            ("side", new Vector3(-9f, 1.5f, -9f), new Vector3(0, 1.4f, 1f), 38f),
        };
        for (int si = 0; si < skins.Length; si++)
            foreach (var v in views)
            {
                // The default mode draws all three views for the first skin and only the front for
                // the other two, 5 images; "all" draws 9.
                if (what != "all" && si > 0 && v.name != "front") continue;
                // A new renderer per image, so nothing drawn for one view carries over into the
                // next.
                var r = new SoftRenderer(540, 960) { Eye = v.eye, Target = v.target, Fov = v.fov };
                var (skin, lip, eye, brow) = skins[si];
                var sk = Color.FromHex(skin);
                // The number after the colour is the gloss: low for skin and brows, high for eyes
                // and lips.
                r.Draw(new(head.Face, sk, 0.08f));
                r.Draw(new(head.EyeWhites, new Color(0.97f, 0.96f, 0.95f), 0.5f));
                r.Draw(new(head.Irises, Color.FromHex(eye), 0.6f));
                r.Draw(new(head.Pupils, new Color(0.05f, 0.04f, 0.05f), 0.6f));
                // Unlit keeps the highlight pure white whatever the lighting.
                r.Draw(new(head.EyeHighlights, Color.white, 0f, unlit: true));
                r.Draw(new(head.Lashes, new Color(0.08f, 0.05f, 0.06f), 0.1f));
                r.Draw(new(head.Brows, Color.FromHex(brow), 0.05f));
                r.Draw(new(head.Hair, Color.HSVToRGB(0.9f, 0.3f, 1f), 0.35f));
                r.Draw(new(head.UpperLip, Color.FromHex(lip), 0.7f));
                r.Draw(new(head.LowerLip, Color.FromHex(lip), 0.7f));
                r.Draw(new(head.LipLine, new Color(0.25f, 0.08f, 0.1f), 0f));
                // Skin index and view name together keep the file names distinct.
                var file = Path.Combine(outDir, $"head_skin{si}_{v.name}.png");
                r.Save(file);
                Console.WriteLine(file);
            }
        return 0;
    }
}

/// <summary>
/// Draws the level props and tools: bad lips, pearls, key and rings on the mouth, all key shapes, a
/// display sheet of tools, and tools held at the lips.
/// </summary>
public static class PropPreview
{
    public static void Render(string outDir)
    {
        // The shared head is reused for all the mouth pictures instead of being built again.
        var head = Glossworks.Content.Meshes.HeadMesh.Shared;
        // bad lips over the head
        foreach (var path in Glossworks.Content.Meshes.BadLipMesh.Paths)
        {
            var bl = Glossworks.Content.Meshes.BadLipMesh.ForPath(path);
            var r = Lips();
            DrawHeadBits(r, head);
            // Bonus pieces keep their own colour, since white multiplies to no change; others are
            // tinted pink.
            var tint = path.Contains("Bonus") ? Color.white : Color.HSVToRGB(0.9f, 0.8f, 1f);
            // Piece meshes are moved to their centre, so their vertices are relative to it.
            foreach (var p in bl.pieces)
                r.Draw(new(p.mesh, tint * bl.color, 0.1f, model: System.Numerics.Matrix4x4.CreateTranslation(p.centre)));
            // Slashes in the content path become underscores, giving a plain file name in the
            // output folder instead of a subfolder.
            var f = Path.Combine(outDir, path.Replace('/', '_') + ".png");
            r.Save(f); Console.WriteLine($"{f} ({bl.pieces.Count} pieces)");
        }
        // pearls, key, rings on the lips
        {
            var r = Lips();
            DrawHeadBits(r, head);
            var pearl = Glossworks.Content.Meshes.LevelProps.Pearl();
            var gem = Glossworks.Content.Meshes.LevelProps.Gem();
            var hint = Glossworks.Content.Meshes.LevelProps.HintRing();
            var lib = Glossworks.Content.ContentLibrary.Shared;
            // Uses real level content, so First throws if this level has no stage with pearls.
            var st = lib.Level("ExoticLevels/Level1").stages.First(s => s.pearls.Count > 0);
            int i = 0;
            foreach (var p in st.pearls)
            {
                // Moves the pearl slightly towards the camera, which sits at negative z.
                var pos = Glossworks.Content.Meshes.LevelProps.PearlPosition(p) + new System.Numerics.Vector3(0, 0, -0.04f);
                var m = System.Numerics.Matrix4x4.CreateTranslation(pos);
                // Alternates pearl and gem so both meshes show in one picture; a pearl without a
                // colour is drawn white.
                r.Draw(new(i++ % 2 == 0 ? pearl : gem, p.color ?? Color.white, 0.9f, model: m));
                // The ring reuses the pearl's matrix so that it stays centred on it.
                r.Draw(new(hint, Color.white, 0f, unlit: true, model: m, alpha: 0.7f));
            }
            // One key is enough here to check its placement; the shapes are compared in keys.png
            // below. The rotation comes first in the product, so the key turns on the spot before
            // it is moved.
            foreach (var shape in Glossworks.Content.Meshes.LevelProps.KeyShapes.Take(1))
                r.Draw(new(Glossworks.Content.Meshes.LevelProps.Key(shape), Glossworks.Content.Meshes.LevelProps.Gold, 0.9f,
                    model: System.Numerics.Matrix4x4.CreateRotationY(0.5f) * System.Numerics.Matrix4x4.CreateTranslation(Glossworks.Content.Meshes.LevelProps.KeyPosition)));
            // Shows a ring at each defined position together: the line type at CentreBottom and
            // the round type elsewhere.
            foreach (var pos in Enum.GetValues<Glossworks.Game.LevelPlay.PearcingPosition>())
                r.Draw(new(Glossworks.Content.Meshes.LevelProps.Ring(pos == Glossworks.Game.LevelPlay.PearcingPosition.CentreBottom ? Glossworks.Game.LevelPlay.PearcingType.Line : Glossworks.Game.LevelPlay.PearcingType.Round),
                    Glossworks.Content.Meshes.LevelProps.Gold, 0.9f, model: System.Numerics.Matrix4x4.CreateTranslation(Glossworks.Content.Meshes.LevelProps.RingPosition(pos))));
            var f = Path.Combine(outDir, "props.png"); r.Save(f); Console.WriteLine(f);
        }
        // keys
        {
            var r = new SoftRenderer(540, 540) { Eye = new(0, 0, -2.2f), Target = System.Numerics.Vector3.Zero, Fov = 40 };
            int k = 0;
            foreach (var shape in Glossworks.Content.Meshes.LevelProps.KeyShapes)
            {
                // Keys are stacked downwards 0.3 apart: 0.45, 0.15, -0.15 and so on. The increment
                // sits in the expression, so it must be evaluated once per key.
                var m = System.Numerics.Matrix4x4.CreateRotationY(0.3f) * System.Numerics.Matrix4x4.CreateTranslation(0, 0.45f - 0.3f * k++, 0);
                r.Draw(new(Glossworks.Content.Meshes.LevelProps.Key(shape), Glossworks.Content.Meshes.LevelProps.Gold, 0.9f, model: m));
            }
            var f = Path.Combine(outDir, "keys.png"); r.Save(f); Console.WriteLine(f);
        }
        // tools
        {
            var lib = Glossworks.Content.ContentLibrary.Shared;
            // The order of adding matters: lipsticks take indexes 0 to 4, tools 5 to 8 and laser
            // guns 9 to 11, and the layout below counts on it.
            var models = new List<Glossworks.Content.Meshes.ContentModel>();
            foreach (var id in new[] { "lipstick_0", "lipstick_1", "lipstick_2", "lipstick_3", "lipstick_4" })
                models.Add(Glossworks.Content.Meshes.ToolMeshes.Lipstick(lib.LipstickLooks[id], Glossworks.Content.Meshes.ToolPose.Display));
            foreach (var t in new[] { "brush", "spray", "roller", "needle" })
                models.Add(Glossworks.Content.Meshes.ToolMeshes.Tool(t, Glossworks.Content.Meshes.ToolPose.Display));
            foreach (var id in new[] { "lasergun_0", "lasergun_1", "lasergun_2" })
                models.Add(Glossworks.Content.Meshes.ToolMeshes.LaserGun(lib.LaserGunLooks[id], Glossworks.Content.Meshes.ToolPose.Display));
            var r = new SoftRenderer(960, 720) { Eye = new(0, 1.2f, -9f), Target = new(0, 0.8f, 0), Fov = 30 };
            for (int i = 0; i < models.Count; i++)
            {
                // Six models per row, from x = -3 to 3. Index 7 lands in the second column of the
                // lower row, at x = -1.8 and y = -0.4.
                var at = new System.Numerics.Vector3(-3.0f + (i % 6) * 1.2f, i < 6 ? 1.6f : -0.4f, 0);
                // Index 9 and up are the laser guns, which are turned further than the rest.
                // Adding a model before them means changing this number.
                var rot = i >= 9 ? System.Numerics.Matrix4x4.CreateRotationY(0.9f) : System.Numerics.Matrix4x4.CreateRotationY(0.3f);
                DrawModel(r, models[i], rot * System.Numerics.Matrix4x4.CreateTranslation(at));
            }
            var f = Path.Combine(outDir, "tools.png"); r.Save(f); Console.WriteLine(f);
        }
        // held tools at the lips
        foreach (var t in new[] { "lipstick", "brush", "spray", "roller", "needle", "lasergun" })
        {
            var r = Lips();
            DrawHeadBits(r, head);
            var model = Glossworks.Content.Meshes.ToolMeshes.Tool(t, Glossworks.Content.Meshes.ToolPose.Hand);
            // A point on the lower lip right of the middle. The Hand pose is placed with its
            // origin exactly there, which shows whether the tip meets the surface.
            var hit = Glossworks.Content.Meshes.LipGeometry.Point(Glossworks.Content.Data.LipSide.Lower, 0.3f, 0.5f);
            // The laser gun also shows the parts that start inactive, which DrawModel otherwise
            // skips.
            DrawModel(r, model, System.Numerics.Matrix4x4.CreateTranslation(hit), showInactive: t == "lasergun");
            var f = Path.Combine(outDir, "hand_" + t + ".png"); r.Save(f); Console.WriteLine(f);
        }
    }

    /// <summary>
    /// The shared close-up camera, so the mouth pictures can be compared with one another.
    /// </summary>
    static SoftRenderer Lips() => new(540, 960) { Eye = new(0, 0.1f, -7f), Target = new(0, 0f, 0), Fov = 34f };

    /// <summary>
    /// Draws only what matters around the mouth, in the first skin's colours; eyes, brows and hair
    /// are left out.
    /// </summary>
    static void DrawHeadBits(SoftRenderer r, Glossworks.Content.Meshes.HeadModel head)
    {
        r.Draw(new(head.Face, Color.FromHex("#F7DCCB"), 0.08f));
        r.Draw(new(head.UpperLip, Color.FromHex("#E89A9A"), 0.7f));
        r.Draw(new(head.LowerLip, Color.FromHex("#E89A9A"), 0.7f));
        r.Draw(new(head.LipLine, new Color(0.25f, 0.08f, 0.1f), 0f));
    }

    /// <summary>
    /// Draws a model's parts at root. Parts that start inactive are skipped unless asked for.
    /// </summary>
    public static void DrawModel(SoftRenderer r, Glossworks.Content.Meshes.ContentModel model, System.Numerics.Matrix4x4 root, bool showInactive = false)
    {
        foreach (var p in model.parts)
        {
            if (p.startsInactive && !showInactive) continue;
            // System.Numerics applies the left matrix first, so a part rotates about its own
            // origin and then moves to its position.
            var local = System.Numerics.Matrix4x4.CreateFromQuaternion(p.rotation) * System.Numerics.Matrix4x4.CreateTranslation(p.position);
            if (p.parent != null)
            {
                // A child is placed in its parent's space by applying the parent's rotation and
                // position after its own. One level is resolved this way: the parent's own parent
                // is not consulted.
                var par = model.Part(p.parent);
                local = local * System.Numerics.Matrix4x4.CreateFromQuaternion(par.rotation) * System.Numerics.Matrix4x4.CreateTranslation(par.position);
            }
            // Alpha is passed separately from the colour, taken from the part colour's own alpha.
            r.Draw(new(p.mesh, p.color, p.gloss, unlit: p.shader == ShaderKind.Unlit, model: local * root, alpha: p.color.a));
        }
    }
}

/// <summary>
/// Lays out the library's flat pictures as contact sheets, one PNG per group.
/// </summary>
public static class PicturePreview
{
    public static void Render(string outDir)
    {
        var lib = Glossworks.Content.ContentLibrary.Shared;
        // The last two numbers are columns and cell width in pixels; the cell height follows from
        // the pictures.
        Sheet(Path.Combine(outDir, "frames.png"), lib.FrameLooks.Keys.Select(lib.Frame).ToList(), 7, 160);
        // Tool icons follow the general icons on the same sheet.
        Sheet(Path.Combine(outDir, "icons.png"), Glossworks.Content.Pictures.IconPictures.Names.Select(lib.Icon)
            .Concat(lib.ToolsUnlockWithOrder.Select(t => lib.ToolIcon(t.id))).ToList(), 7, 110);
        Sheet(Path.Combine(outDir, "stencils.png"), Glossworks.Content.Pictures.StencilPictures.Paths.Select(lib.Stencil).ToList(), 4, 240, dark: true);
        Sheet(Path.Combine(outDir, "skins.png"), Enumerable.Range(0, 3).Select(lib.SkinTexture).ToList(), 3, 256);
    }

    /// <summary>
    /// Scales the pictures into a grid over a checkerboard that makes transparent areas visible.
    /// </summary>
    static void Sheet(string file, List<Texture2D> pics, int cols, int cell, bool dark = false)
    {
        // Rounds up, so a partly filled last row still gets space: 15 pictures in 7 columns need 3
        // rows.
        int rows = (pics.Count + cols - 1) / cols;
        // The first picture sets the proportions of all cells, so the list must not be empty and
        // pictures of another shape come out stretched.
        float aspect = pics[0].height / (float)pics[0].width;
        int ch = (int)(cell * aspect);
        // An 8-pixel gap surrounds each cell: 7 columns of 160 give 7 * 168 + 8 = 1184 pixels.
        int W = cols * (cell + 8) + 8, H = rows * (ch + 8) + 8;
        var px = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                bool check = ((x / 12) + (y / 12)) % 2 == 0;
                byte g = dark ? (byte)(check ? 70 : 90) : (byte)(check ? 220 : 240);
                // On dark sheets blue is raised by 20, giving a bluish grey. Alpha is 255 from the
                // start and the blending below leaves it alone, so the sheet stays opaque.
                int i = (y * W + x) * 4; px[i] = g; px[i + 1] = g; px[i + 2] = dark ? (byte)(g + 20) : g; px[i + 3] = 255;
            }
        for (int k = 0; k < pics.Count; k++)
        {
            var t = pics[k]; int ox = 8 + (k % cols) * (cell + 8), oy = 8 + (k / cols) * (ch + 8);
            for (int y = 0; y < ch; y++)
                for (int x = 0; x < cell; x++)
                {
                    // Nearest-pixel scaling. Multiplying before the integer division keeps the
                    // fraction, and x below cell keeps the result below the width: for a 512-wide
                    // picture in a 160 cell, x = 159 reads column 508.
                    var c = t.GetPixel(x * t.width / cell, y * t.height / ch);
                    int i = ((oy + y) * W + ox + x) * 4;
                    // Blends the picture over the board by its alpha: full red at alpha 0.5 over
                    // 220 gives 110 + 127.5, stored as 237.
                    px[i] = (byte)(px[i] * (1 - c.a) + c.r * 255 * c.a);
                    px[i + 1] = (byte)(px[i + 1] * (1 - c.a) + c.g * 255 * c.a);
                    px[i + 2] = (byte)(px[i + 2] * (1 - c.a) + c.b * 255 * c.a);
                }
        }
        Png.Write(file, W, H, px);
        Console.WriteLine(file);
    }
}

/// <summary>
/// Prints how long pictures take to build; the pictures themselves are discarded.
/// </summary>
public static class PictureTiming
{
    public static void Run()
    {
        // Loads a library of its own to get the frame looks. The Build methods are then called
        // directly, so library lookups are not part of the times.
        var lib = Glossworks.Content.ContentLibrary.Load(new Glossworks.Content.Data.EmbeddedContentSource());
        foreach (var f in lib.FrameLooks.Values.Take(16))
        {
            // The stopwatch restarts for each frame. The first result also includes the runtime's
            // one-time compilation of the code, so it can be higher than the rest.
            var sw = System.Diagnostics.Stopwatch.StartNew();
            Glossworks.Content.Pictures.FramePictures.Build(f);
            Console.WriteLine($"frame {f.id} {f.pattern}: {sw.ElapsedMilliseconds} ms");
        }
        foreach (var n in Glossworks.Content.Pictures.StencilPictures.Names)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            Glossworks.Content.Pictures.StencilPictures.Build(n);
            Console.WriteLine($"stencil {n}: {sw.ElapsedMilliseconds} ms");
        }
        // Icons are timed as one total rather than one by one.
        var s2 = System.Diagnostics.Stopwatch.StartNew();
        foreach (var n in Glossworks.Content.Pictures.IconPictures.Names) Glossworks.Content.Pictures.IconPictures.Build(n);
        Console.WriteLine($"icons: {s2.ElapsedMilliseconds} ms");
    }
}
