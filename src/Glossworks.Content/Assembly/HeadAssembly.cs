/*
 * Builds a skin theme: a head template put together from the head model's meshes, coloured from
 * the skin's data, along with the skin and lip colours themselves. Skin calls HeadTemplate, which
 * adds one child per mesh through Part and gives it a material from Materials.Make. Both helpers
 * also serve the other assemblies here, so a change to them reaches levels, bad lips and keys as
 * well.
 */
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Engine;
using Glossworks.Game.GameFlow;

namespace Glossworks.Content.Templates;

/// <summary>Skin themes and their heads: the head model's meshes with the skin's colours and the face collider.</summary>
public static class HeadAssembly
{
    public static SkinTheme Skin(World w, SkinThemeData data, HeadModel model)
    {
        return new SkinTheme { Head = HeadTemplate(w, data, model), SkinColor = data.SkinColor, LipColor = data.LipColor };
    }

    public static SceneObject HeadTemplate(World w, SkinThemeData data, HeadModel model)
    {
        var root = w.CreateTemplate("Head");
        // Kept in a variable because the face's renderer and the Head component must hold the same
        // instance; with two, recolouring FaceMaterial would leave the visible face as it was.
        var face = Materials.Make(ShaderKind.Skin, "Face", data.SkinColor, 0.18f);
        Part(w, root, "Face", model.Face, face, tag: "Head", collider: true);
        Part(w, root, "EyeWhites", model.EyeWhites, Materials.Make(ShaderKind.Glossy, "EyeWhites", new Color(0.98f, 0.97f, 0.97f), 0.6f));
        Part(w, root, "Irises", model.Irises, Materials.Make(ShaderKind.Glossy, "Irises", data.EyeColor, 0.7f));
        Part(w, root, "Pupils", model.Pupils, Materials.Make(ShaderKind.Glossy, "Pupils", new Color(0.05f, 0.03f, 0.04f), 0.8f));
        Part(w, root, "EyeHighlights", model.EyeHighlights, Materials.Make(ShaderKind.Unlit, "EyeHighlights", Color.white, 0f));
        Part(w, root, "Lashes", model.Lashes, Materials.Make(ShaderKind.Lit, "Lashes", data.BrowColor, 0.1f));
        Part(w, root, "Brows", model.Brows, Materials.Make(ShaderKind.Lit, "Brows", data.BrowColor, 0.05f));
        // The brown is a fixed starting colour, not taken from the skin's data as the brows and
        // lashes are.
        var hair = Part(w, root, "Hair", model.Hair, Materials.Make(ShaderKind.Glossy, "Hair", new Color(0.45f, 0.3f, 0.25f), 0.45f));
        hair.AddComponent<HairColor>();
        // Darkens the lip colour to 55 percent, so a red of 0.8 becomes 0.44, then sets alpha back
        // to 1 so the scaling cannot leave the line see-through.
        Part(w, root, "LipLine", model.LipLine, Materials.Make(ShaderKind.Lit, "LipLine", (data.LipColor * 0.55f).WithAlpha(1f), 0.1f));
        root.AddComponent(new Head { FaceMaterial = face });
        return root;
    }

    /// <summary>
    /// A null tag leaves the template's own tag in place. The collider, when asked for, uses the
    /// very mesh that is drawn, so hits match the visible surface.
    /// </summary>
    internal static SceneObject Part(World w, SceneObject parent, string name, Mesh mesh, Material material, string? tag = null, bool collider = false)
    {
        var o = w.CreateTemplate(name, parent.transform);
        if (tag != null) o.tag = tag;
        o.AddComponent(new MeshFilter { mesh = mesh });
        o.AddComponent(new MeshRenderer { sharedMaterials = new[] { material } });
        if (collider) o.AddComponent(new MeshCollider { sharedMesh = mesh });
        return o;
    }
}

/// <summary>Material helpers: shader, colour and gloss in one go.</summary>
public static class Materials
{
    /// <summary>
    /// Each call makes a new material, even for a repeated name; parts that should change together
    /// must be given one returned instance.
    /// </summary>
    public static Material Make(ShaderKind shader, string name, Color color, float gloss)
    {
        var m = new Material(shader, name) { color = color };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }
}
