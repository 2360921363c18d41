using System.Numerics;
using Glossworks.Content.Meshes;
using Glossworks.Content.Templates;
using Glossworks.Engine;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The head and the lips under the game's camera and lights, and nothing else: no level, no tool, no
/// screens and no game logic. Frame times of this scene are the yardstick the game's own frames are
/// measured against.
/// </summary>
public static class HeadOnlyScene
{
    public const string Name = "HeadOnly";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World w)
    {
        GameScene.CameraAndLights(w);
        var cam = w.Find("Main Camera")!;
        cam.transform.position = new Vector3(0f, 0.2f, -9.2f);
        cam.transform.LookAt(LipGeometry.LipCentre);
        cam.GetComponent<Camera>()!.fieldOfView = 36f;
        var skin = w.Assets.Load<Glossworks.Game.GameFlow.SkinTheme>("Skins/Skin1");
        w.Instantiate(skin.Head);
        var head = HeadMesh.Shared;
        var lips = w.CreateObject("Lips");
        var m = Materials.Make(ShaderKind.Glossy, "Lips", skin.LipColor, 0.75f);
        foreach (var (name, mesh) in new[] { ("UpperLip", head.UpperLip), ("LowerLip", head.LowerLip) })
        {
            var o = w.CreateObject(name, lips.transform);
            o.AddComponent(new MeshFilter { mesh = mesh });
            o.AddComponent(new MeshRenderer { sharedMaterials = new[] { m } });
        }
    }
}
