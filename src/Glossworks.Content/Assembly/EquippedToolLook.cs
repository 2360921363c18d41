using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Engine;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;

namespace Glossworks.Content.Templates;

/// <summary>
/// Gives a level's lipstick or laser-gun model the look of the item the player has in use (chosen in
/// the store): its case shape and colours. The tip keeps the stage's coat colour. An id in the record
/// that the content does not know leaves the model as it was built.
/// </summary>
public sealed class EquippedToolLook : Component
{
    /// <summary>"lipstick" or "lasergun".</summary>
    public string model = "lipstick";
    /// <summary>Parts whose material the stage colours (left untouched).</summary>
    public string[] tipParts = Array.Empty<string>();
    /// <summary>The look applied, "" until then.</summary>
    public string appliedId = "";

    protected override void Start() => Apply();

    public void Apply()
    {
        var data = UserDataController.getController(World).userData;
        if (data == null) return;
        var kind = model == "lasergun" ? StoreItemType.LaserGun : StoreItemType.Lipstick;
        if (!data.usingItems.TryGetValue(kind, out var id) || id == appliedId) return;
        var lib = ContentLibrary.Shared;
        var looks = kind == StoreItemType.LaserGun ? lib.LaserGunLooks : lib.LipstickLooks;
        if (!looks.TryGetValue(id, out var look)) return;
        var built = ToolMeshes.Tool(model, ToolPose.Hand, look);
        var wanted = built.parts.Select(p => p.name).ToHashSet();
        foreach (var child in transform.Children.ToList())
            if (!wanted.Contains(child.sceneObject.name) && !tipParts.Contains(child.sceneObject.name)) child.sceneObject.SetActive(false);
        foreach (var part in built.parts)
        {
            var o = Find(part.name);
            if (o == null)
            {
                if (part.parent != null || part.startsInactive) continue;
                o = World.CreateObject(part.name, transform);
                o.layer = sceneObject.layer;
                o.AddComponent(new MeshFilter());
                o.AddComponent(new MeshRenderer { sharedMaterials = new[] { Materials.Make(part.shader, built.name + "." + part.name, part.color, part.gloss) } });
            }
            else if (!tipParts.Contains(part.name))
            {
                var r = o.GetComponent<MeshRenderer>();
                if (r != null) r.sharedMaterials = new[] { Materials.Make(part.shader, built.name + "." + part.name, part.color, part.gloss) };
            }
            if (o.transform.parent == transform)
            {
                o.transform.localPosition = part.position;
                o.transform.localRotation = part.rotation;
            }
            var mf = o.GetComponent<MeshFilter>();
            if (mf != null) mf.mesh = part.mesh;
        }
        appliedId = id;
    }

    private SceneObject? Find(string name)
    {
        foreach (var t in Walk(transform))
            if (t.sceneObject.name == name) return t.sceneObject;
        return null;
    }

    private static IEnumerable<Transform> Walk(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Walk(c)) yield return d;
        }
    }
}
