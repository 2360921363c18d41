using System.Numerics;
using Glossworks.Content.Meshes;
using Glossworks.Engine;

namespace Glossworks.ContentGen;

public static class PreviewRenderer
{
    public static int Main(string[] args)
    {
        var outDir = args[0];
        Directory.CreateDirectory(outDir);
        var what = args.Length > 1 ? args[1] : "head";
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var head = HeadMesh.Build();
        Console.WriteLine($"head built in {sw.ElapsedMilliseconds} ms, {head.TriangleCount} triangles");
        foreach (var (name, m) in head.All) Console.WriteLine($"  {name}: {m.vertexCount} v, {m.triangleCount} t");
        var skins = new[] { ("#F7DCCB", "#E89A9A", "#6A8FB5", "#5A3E33"), ("#D9A47E", "#C0746E", "#6B4A2E", "#3B2A22"), ("#8D5A3E", "#8E4A48", "#3F2A1D", "#1E1411") };
        var views = new (string name, Vector3 eye, Vector3 target, float fov)[]
        {
            ("front", new Vector3(0, 1.2f, -13f), new Vector3(0, 1.4f, 0), 38f),
            ("lips", new Vector3(0, 0.1f, -7f), new Vector3(0, 0f, 0), 30f),
            ("side", new Vector3(-9f, 1.5f, -9f), new Vector3(0, 1.4f, 1f), 38f),
        };
        for (int si = 0; si < skins.Length; si++)
            foreach (var v in views)
            {
                if (what != "all" && si > 0 && v.name != "front") continue;
                var r = new SoftRenderer(540, 960) { Eye = v.eye, Target = v.target, Fov = v.fov };
                var (skin, lip, eye, brow) = skins[si];
                var sk = Color.FromHex(skin);
                r.Draw(new(head.Face, sk, 0.08f));
                r.Draw(new(head.EyeWhites, new Color(0.97f, 0.96f, 0.95f), 0.5f));
                r.Draw(new(head.Irises, Color.FromHex(eye), 0.6f));
                r.Draw(new(head.Pupils, new Color(0.05f, 0.04f, 0.05f), 0.6f));
                r.Draw(new(head.EyeHighlights, Color.white, 0f, unlit: true));
                r.Draw(new(head.Lashes, new Color(0.08f, 0.05f, 0.06f), 0.1f));
                r.Draw(new(head.Brows, Color.FromHex(brow), 0.05f));
                r.Draw(new(head.Hair, Color.HSVToRGB(0.9f, 0.3f, 1f), 0.35f));
                r.Draw(new(head.UpperLip, Color.FromHex(lip), 0.7f));
                r.Draw(new(head.LowerLip, Color.FromHex(lip), 0.7f));
                r.Draw(new(head.LipLine, new Color(0.25f, 0.08f, 0.1f), 0f));
                var file = Path.Combine(outDir, $"head_skin{si}_{v.name}.png");
                r.Save(file);
                Console.WriteLine(file);
            }
        return 0;
    }
}
