using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Engine.UiCheck;

namespace Glossworks.Content.Scenes;

/// <summary>
/// Where the face's features show on the screen: each eye (with its lashes), each brow and the lips,
/// as the main camera sees the head's meshes now. The layout check keeps the home screen's buttons off them.
/// </summary>
public static class FaceZones
{
    public static List<KeepClear> Find(World w, int screenWidth, int screenHeight)
    {
        var zones = new List<KeepClear>();
        var cam = w.FindObjectsOfType<Camera>().FirstOrDefault(c => c.sceneObject.tag == "MainCamera" && c.isActiveAndEnabled);
        if (cam == null) return zones;
        foreach (var filter in w.FindObjectsOfType<MeshFilter>())
        {
            var o = filter.sceneObject;
            if (!o.activeInHierarchy || filter.mesh == null) continue;
            var r = o.GetComponent<MeshRenderer>();
            if (r == null || !r.enabled) continue;
            switch (o.name)
            {
                case "EyeWhites": Sides(zones, "eye", filter, cam, screenWidth, screenHeight); break;
                case "Brows": Sides(zones, "brow", filter, cam, screenWidth, screenHeight); break;
                case "UpperLip" or "LowerLip": Add(zones, "lips", Project(filter, cam, screenWidth, screenHeight, _ => true)); break;
            }
        }
        return zones;
    }

    /// <summary>A mesh that holds a feature of both sides: one zone per side of the head.</summary>
    private static void Sides(List<KeepClear> zones, string what, MeshFilter f, Camera cam, int w, int h)
    {
        Add(zones, "left " + what, Project(f, cam, w, h, v => v.X < 0));
        Add(zones, "right " + what, Project(f, cam, w, h, v => v.X >= 0));
    }

    private static void Add(List<KeepClear> zones, string name, Rect? r)
    {
        if (r is not { } rect) return;
        int i = zones.FindIndex(z => z.name == name);
        if (i < 0) zones.Add(new KeepClear(name, rect));
        else
        {
            var o = zones[i].screenRect; // the two lips make one zone
            zones[i] = new KeepClear(name, Rect.MinMax(MathF.Min(o.xMin, rect.xMin), MathF.Min(o.yMin, rect.yMin), MathF.Max(o.xMax, rect.xMax), MathF.Max(o.yMax, rect.yMax)));
        }
    }

    private static Rect? Project(MeshFilter f, Camera cam, int w, int h, Func<Vector3, bool> side)
    {
        var m = f.transform.localToWorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in f.mesh!.vertices)
        {
            if (!side(v)) continue;
            var p = cam.WorldToScreenPoint(Vector3.Transform(v, m), w, h);
            if (p.Z <= 0) continue;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        if (x0 > x1) return null;
        // what lies off the screen is nothing to cover
        x0 = MathF.Max(x0, 0); y0 = MathF.Max(y0, 0); x1 = MathF.Min(x1, w); y1 = MathF.Min(y1, h);
        return x1 <= x0 || y1 <= y0 ? null : Rect.MinMax(x0, y0, x1, y1);
    }
}
