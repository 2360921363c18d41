using System.Numerics;
using Glossworks.Content.Meshes;
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Desktop.Loading;
using Glossworks.Engine;

namespace Glossworks.Desktop.Tests.Loading;

public class FirstSceneWarmUpTests
{
    [Fact]
    public void The_sandbox_casts_go_through_the_head_so_their_code_runs_over_real_triangles()
    {
        // casts that missed everything would compile almost none of a cast's code and leave it to the first touch in play
        var host = new HeadlessHost(seed: 1, screenWidth: 540, screenHeight: 960);
        GameContent.Install(host.World);
        host.LoadScene(GameScene.Name);
        host.Steps(3);
        int hits = FirstSceneWarmUp.CastAtTheLips(host.World);
        var along = host.World.System<PhysicsWorld>().RaycastAll(LipGeometry.LipCentre - new Vector3(0, 0, 3), Vector3.UnitZ);
        Assert.True(hits >= 25, $"the casts found {hits} hits");
        Assert.Contains(along, h => h.collider is MeshCollider { mesh.triangles.Length: > 3000 });
    }
}
