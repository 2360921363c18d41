using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Tests;

/// <summary>The shipped pearl and piercing stages can be played: every pearl is in the needle's reach, every ring is in place.</summary>
public class PearlsContentTests
{
    private static readonly ContentLibrary Lib = ContentLibrary.Shared;

    public static TheoryData<string> PearlLevels()
    {
        var data = new TheoryData<string>();
        foreach (var path in Lib.LevelPaths.Where(p => Lib.Level(p).stages.Any(s => s.kind == StageKind.Pearls)).OrderBy(p => p, StringComparer.Ordinal))
            data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(PearlLevels))]
    public void Every_pearl_can_be_stitched_by_aiming_the_handle_at_it(string path)
    {
        var host = new HeadlessHost();
        var w = host.World;
        var level = w.Instantiate(LevelAssembly.Level(w, Lib.Level(path), Lib.Head)).GetComponent<Level>()!;
        var tool = level.brushController;
        var mouth = tool.mouthInnerCenter.position;
        float hz = tool.mainControllerHandle.position.Z;
        var paintQueues = level.GetComponentsInChildren<Glossworks.Engine.Painting.PaintableSurface>(true)
            .SelectMany(p => p.GetComponent<MeshRenderer>()!.sharedMaterials).Select(m => m.renderQueue).ToArray();
        Assert.NotEmpty(paintQueues);

        foreach (var stage in level.SubLevels.Where(s => s.bType == BrushType.PearlStich))
        {
            var needle = stage.BrushDisplay!;
            var trigger = needle.GetComponent<SphereCollider>()!;
            Assert.True(trigger.isTrigger);
            Assert.NotNull(needle.GetComponent<PearlStichToolCollider>());
            stage.sceneObject.SetActive(true);
            Assert.NotEmpty(stage.Pearls);
            foreach (var pearl in stage.Pearls)
            {
                var col = pearl.GetComponentsInChildren<SphereCollider>().Single(c => c.CompareTag("Pearl"));
                Assert.Same(pearl.transform, col.transform.parent);
                var centre = col.WorldCenter;
                // the handle position whose aim line passes through the pearl lies within the handle's limits
                var h = mouth + (centre - mouth) * ((hz - mouth.Z) / (centre.Z - mouth.Z));
                Assert.InRange(h.X, -BrushController.HandleLimitX, BrushController.HandleLimitX);
                Assert.InRange(h.Y, BrushController.HandleMinY, BrushController.HandleMaxY);
                // from there the cast meets the pearl, and the tool (on the lip where the line meets it) is close
                // enough for the needle's poke to reach the pearl's collider
                var hits = Physics.RaycastAll(new Ray(h, Vector3.Normalize(mouth - h)));
                Assert.Contains(hits, x => x.collider == col);
                var surface = hits.First(x => x.collider.CompareTag("LipCollider") || x.collider.CompareTag("Head"));
                Assert.True(Vector3.Distance(surface.point, centre) < col.WorldRadius + trigger.WorldRadius,
                    $"{pearl.name}: the tool lands {Vector3.Distance(surface.point, centre):0.000} from the pearl");
                // the hint ring lies on the lip around its pearl and no part of it is hidden in the lip from the front
                var ring = pearl.HintGO!;
                var facing = Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, ring.transform.rotation));
                Assert.True(Vector3.Dot(facing, surface.normal) > 0.8f, $"{pearl.name}: hint faces {facing}, lip {surface.normal}");
                // transparent layers draw in queue order without depth writes: the ring comes after the lips' paint
                Assert.All(paintQueues, q => Assert.True(ring.GetComponent<MeshRenderer>()!.sharedMaterial!.renderQueue > q));
                var mesh = ring.GetComponent<MeshFilter>()!.mesh!;
                var eye = new Vector3(0f, 0.6f, -7f);
                foreach (var v in mesh.vertices)
                {
                    var wv = ring.transform.TransformPoint(v);
                    var toV = wv - eye;
                    var lipHits = Physics.RaycastAll(new Ray(eye, Vector3.Normalize(toV)), toV.Length())
                        .Where(x => x.collider.CompareTag("LipCollider"));
                    Assert.True(!lipHits.Any(), $"{pearl.name}: the hint ring is hidden in the lip at {wv}");
                }
                // between stitches the needle hovers clear of it
                Assert.True(PearlsAssembly.NeedleHover > col.WorldRadius + trigger.WorldRadius);
            }
            stage.sceneObject.SetActive(false);
        }
    }

    [Fact]
    public void Piercing_stage_has_a_ring_below_the_lower_lip_at_each_position_and_shows_the_stitched_pearls()
    {
        var path = Lib.LevelPaths.OrderBy(p => p, StringComparer.Ordinal)
            .First(p => Lib.Level(p).piercing != null && Lib.Level(p).stages.Any(s => s.kind == StageKind.Pearls));
        var host = new HeadlessHost();
        var w = host.World;
        var level = w.Instantiate(LevelAssembly.Level(w, Lib.Level(path), Lib.Head)).GetComponent<Level>()!;
        var p = level.PearcingLevel!;
        var rings = new[] { p.PearceRingLeft!, p.PearceRingCentre!, p.PearceRingRight! };
        Assert.All(rings, r => Assert.Same(p.transform, r.parent!.parent)); // each in its own mount
        Assert.True(rings[0].position.X < rings[1].position.X && rings[1].position.X < rings[2].position.X);
        float lowerBorder = LipGeometry.Point(LipSide.Lower, 0f, 1f).Y;
        Assert.All(rings, r => Assert.InRange(r.position.Y, lowerBorder - 0.2f, 0f));
        Assert.All(rings, r => Assert.NotNull(r.GetComponent<MeshFilter>()!.mesh));

        var pearls = level.SubLevels.SelectMany(s => s.Pearls).ToArray();
        var kept = p.sceneObject.SelfAndDescendants().Where(o => o.layer == LayerMask.NameToLayer("Pearls")).ToArray();
        Assert.Equal(pearls.Length, kept.Length);
        for (int i = 0; i < pearls.Length; i++)
        {
            Assert.Equal(pearls[i].GemGO!.transform.position, kept[i].transform.position);
            Assert.Same(pearls[i].GemGO!.GetComponent<MeshRenderer>()!.sharedMaterial, kept[i].GetComponent<MeshRenderer>()!.sharedMaterial);
        }
    }

    /// <summary>
    /// The second pearl of a small design: its lip, its chart coordinate, and where it sits when that
    /// coordinate lies off the lip ("skin": under the nose; "lower": on the lower lip), and the fault expected.
    /// </summary>
    public static TheoryData<LipSide, float, float, string, string?> PearlSpots() => new()
    {
        { LipSide.Lower, 0.5f, 0.5f, "", null },
        { LipSide.Upper, 0.3f, 0.5f, "", null },
        { LipSide.Upper, 0.5f, 1.4f, "skin", "off the Upper lip" },
        { LipSide.Upper, 2f, 2f, "lower", "off the Upper lip" },
    };

    [Theory]
    [MemberData(nameof(PearlSpots))]
    public void The_pearl_rule_names_a_pearl_that_does_not_sit_on_its_lip(LipSide lip, float u, float v, string offLip, string? fault)
    {
        var position = offLip switch
        {
            "skin" => HeadShapeQueries.FrontPoint(0f, 0.7f),
            "lower" => LipGeometry.Point(LipSide.Lower, 0f, 0.5f),
            _ => Vector3.Zero,
        };
        var design = new LevelDesign
        {
            path = "Levels/Fixture",
            workStates = new[] { WorkStates.Welcome, WorkStates.Start, WorkStates.RemoveBadLip, WorkStates.StichPearl, WorkStates.Finish, WorkStates.Result },
            stages = new[]
            {
                new StageDesign { kind = StageKind.BadLip, brushType = BrushType.HitThrough, tool = "lasergun" },
                new StageDesign
                {
                    kind = StageKind.Pearls, brushType = BrushType.PearlStich, tool = "needle",
                    pearls = new[] { new PearlDesign { lip = LipSide.Lower, uv = new Vector2(0.5f, 0.5f) }, new PearlDesign { lip = lip, uv = new Vector2(u, v), position = position } },
                },
            },
        };
        var faults = ContentValidator.PearlsOffTheirLips(design, Lib.Head).ToList();
        if (fault == null) Assert.Empty(faults);
        else
        {
            var only = Assert.Single(faults);
            Assert.Contains("stage 1: pearl 1", only);
            Assert.Contains(fault, only);
        }
    }

    [Theory]
    [InlineData(PearcingPosition.LeftBottom)]
    [InlineData(PearcingPosition.CentreBottom)]
    [InlineData(PearcingPosition.RightBottom)]
    public void The_round_ring_goes_into_the_lower_lip_through_dimples_that_show_with_it(PearcingPosition at)
    {
        var path = Lib.LevelPaths.OrderBy(p => p, StringComparer.Ordinal).First(p => Lib.Level(p).piercing?.type == PearcingType.Round);
        var host = new HeadlessHost();
        var w = host.World;
        var level = w.Instantiate(LevelAssembly.Level(w, Lib.Level(path), Lib.Head)).GetComponent<Level>()!;
        var stage = level.PearcingLevel!;
        stage.sceneObject.SetActive(true);
        var ring = stage.RingFor(at)!;
        // turned through, as the stage leaves it for the photo: seen from the front the hoop is open, not edge on
        ring.localRotation = Mathx.Euler(PearcingGamePlay.AngleFor(1f), 0f, 0f);
        var axis = ring.TransformDirection(Vector3.UnitX);
        Assert.True(MathF.Abs(axis.Z) > 0.5f, $"the hoop turns about {axis}: edge on from the front");

        var holes = stage.transform.Find(ring.sceneObject.name + "Punctures")!.sceneObject;
        Assert.False(holes.activeSelf);
        ring.sceneObject.SetActive(true);
        Assert.True(holes.activeSelf);
        // the hoop goes in and comes out again: an even number of crossings, at least one pair
        int count = holes.transform.childCount;
        Assert.True(count >= 2 && count % 2 == 0, $"{count} crossings");
        var lip = (MeshCollider)w.CreateObject("Lower").AddComponent(new MeshCollider { sharedMesh = Lib.Head.LowerLip });
        for (int i = 0; i < count; i++)
        {
            var point = holes.transform.GetChild(i).position;
            Assert.True(Vector3.Distance(lip.ClosestPoint(point), point) < 0.02f, $"puncture {point} is off the lip");
            Assert.True(holes.transform.GetChild(i).TransformDirection(-Vector3.UnitZ).Z < 0f, "a puncture faces the viewer");
            // on the wire of the hoop as it sits in its mount
            var off = point - ring.position;
            Assert.InRange(off.Length(), LevelProps.RingRadius - 0.01f, LevelProps.RingRadius + 0.01f);
            Assert.InRange(Vector3.Dot(off, axis), -0.01f, 0.01f);
        }
        ring.sceneObject.SetActive(false);
        Assert.False(holes.activeSelf);
    }
}
