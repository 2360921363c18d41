using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Painting;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Platform.Fakes;
using Glossworks.Engine.Tweening;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.Services;

namespace Glossworks.Game.Tests.LevelPlay;

/// <summary>
/// A hand-built game (see <see cref="TestLevelKit"/>) whose levels carry pearls and a piercing stage:
/// pearls sit on the lip sphere, the pearl stage's tool display is a needle with a stitch trigger
/// hanging 0.2 in front of the tool handle, and the piercing stage has its three rings. Every level
/// path gets the same layout.
/// </summary>
public sealed class PearlsFixture
{
    public const float PearlRadius = 0.05f;
    public const float NeedleRadius = 0.03f;

    public TestLevelKit Kit { get; }
    public RecordingHaptics Haptics { get; } = new();
    public HeadlessHost Host => Kit.Host;
    public Level Level => Kit.Level;
    public BrushController Tool => Kit.Tool;
    public PearcingGamePlay Piercing => Level.PearcingLevel!;

    /// <param name="pearls">Pearl centres on the lip (use <see cref="OnLip"/>); empty for a level without a pearl stage.</param>
    /// <param name="paintFirst">Put a free-painting stage before the pearl stage (so the pearl stage is loaded by a stage swap).</param>
    public PearlsFixture(Vector3[] pearls, bool piercing = false, PearcingPosition position = PearcingPosition.CentreBottom,
        bool paintFirst = false, bool contentScene = false, bool randomColours = false, long level = 1)
    {
        Kit = new TestLevelKit(contentScene: contentScene);
        var stages = new List<StageSpec>();
        if (paintFirst || pearls.Length == 0) stages.Add(new StageSpec(BrushType.HitThrough, 1f));
        if (pearls.Length > 0) stages.Add(new StageSpec(BrushType.PearlStich));
        var paths = new[] { "Levels/Level0" }.Concat(Kit.LevelsInOrder.Skip(1).Select(n => "Levels/Level" + n));
        foreach (var path in paths)
        {
            Kit.AddLevel("Plain/" + path, piercing, stages.ToArray());
            string plain = "Plain/" + path;
            Kit.World.Assets.Register(path, w => Decorate(w, w.Assets.Load<SceneObject>(plain), pearls, position, randomColours));
        }
        Kit.World.Services.Set<IHaptics>(Haptics);
        Kit.World.MakeCurrent();
        Kit.User.level = level;
        Kit.User.SelectedSkinToneIndex = 1;
        Kit.LoadGame();
        if (HapticController.GetInstance() == null) Kit.World.CreateObject("HapticController").AddComponent<HapticController>();
    }

    /// <summary>A point on the front of the lip sphere seen from the handle's side (x, y on the sphere, z towards the viewer).</summary>
    public static Vector3 OnLip(float x, float y) =>
        new(x, y, -MathF.Sqrt(TestLevelKit.LipRadius * TestLevelKit.LipRadius - x * x - y * y));

    private static SceneObject Decorate(World w, SceneObject level, Vector3[] spots, PearcingPosition position, bool randomColours)
    {
        var lv = level.GetComponent<Level>()!;
        var toolHandle = lv.brushController.lipstickControllerHandle.transform;
        var gemMaterial = new Material(ShaderKind.Glossy, "gem") { color = Color.white };
        foreach (var stage in lv.SubLevels.Where(s => s.bType == BrushType.PearlStich))
        {
            var rig = w.CreateTemplate("NeedleRig", stage.transform);
            rig.AddComponent(new FollowTarget { target = toolHandle, followRotation = true });
            var needle = w.CreateTemplate("Needle", rig.transform);
            needle.transform.localPosition = new Vector3(0f, 0f, -0.2f);
            needle.AddComponent(new SphereCollider { radius = NeedleRadius, isTrigger = true });
            needle.AddComponent<PearlStichToolCollider>();
            stage.BrushDisplay = needle;

            var pearls = new Pearl[spots.Length];
            for (int i = 0; i < spots.Length; i++)
            {
                var p = w.CreateTemplate("Pearl" + i, stage.transform);
                p.transform.position = spots[i];
                var gem = w.CreateTemplate("Gem", p.transform);
                gem.AddComponent(new MeshRenderer { sharedMaterials = new[] { gemMaterial } });
                var hint = w.CreateTemplate("Hint", p.transform);
                hint.AddComponent(new MeshRenderer { sharedMaterials = new[] { new Material(ShaderKind.Transparent, "hint") } });
                var col = w.CreateTemplate("PearlCollider", p.transform);
                col.tag = "Pearl";
                col.AddComponent(new SphereCollider { radius = PearlRadius });
                pearls[i] = (Pearl)p.AddComponent(new Pearl { GemGO = gem, HintGO = hint, isRandomColor = randomColours });
            }
            stage.Pearls = pearls;
        }
        if (lv.PearcingLevel != null)
        {
            var pierce = lv.PearcingLevel;
            Transform Ring(string name, float x)
            {
                var r = w.CreateTemplate(name, pierce.transform);
                r.transform.position = new Vector3(x, -0.5f, -0.3f);
                return r.transform;
            }
            pierce.PearceRingLeft = Ring("RingLeft", -0.3f);
            pierce.PearceRingCentre = Ring("RingCentre", 0f);
            pierce.PearceRingRight = Ring("RingRight", 0.3f);
            pierce.PearceRing = pierce.PearceRingCentre;
            pierce.Position = position;
        }
        return level;
    }

    // ---------------- play helpers ----------------

    public SubLevel PearlStage => Level.SubLevels.First(s => s.bType == BrushType.PearlStich);

    /// <summary>Where the main handle must be for its aim line to the mouth to pass through <paramref name="spot"/>.</summary>
    public static Vector2 HandleAimingAt(Vector3 spot)
    {
        var m = TestLevelKit.Mouth;
        float k = (TestLevelKit.HandleZ - m.Z) / (spot.Z - m.Z);
        var h = m + (spot - m) * k;
        return new Vector2(h.X, h.Y);
    }

    private Vector2 _pointer = TestLevelKit.Centre;
    private bool _pressed;

    /// <summary>Presses (if not yet pressed) and drags the handle in small steps until it aims at <paramref name="spot"/>
    /// (or until <paramref name="until"/> holds).</summary>
    public void DragHandleTo(Vector3 spot, Action? eachFrame = null, Func<bool>? until = null)
    {
        if (!_pressed)
        {
            Host.PointerDown(_pointer);
            Host.Step();
            eachFrame?.Invoke();
            _pressed = true;
        }
        var target = HandleAimingAt(spot);
        float ppu = Kit.PixelsPerUnit;
        for (int guard = 0; guard < 1000; guard++)
        {
            var p = Tool.mainControllerHandle.position;
            var d = target - new Vector2(p.X, p.Y);
            if (d.Length() < 0.004f || (until?.Invoke() ?? false)) return;
            if (d.Length() > 0.02f) d = Vector2.Normalize(d) * 0.02f;
            _pointer += d * ppu;
            Host.PointerMove(_pointer);
            Host.Step();
            eachFrame?.Invoke();
        }
        throw new InvalidOperationException($"the handle never reached {target}: it is at {Tool.mainControllerHandle.position}, pointer {_pointer}, state {Level.currentWorkState}, in play {Tool.IsBreshResetComplete}, count {PearlStage.completionCount}");
    }

    /// <summary>Holds the finger where it is for <paramref name="seconds"/> (the held button counts as moving).</summary>
    public void Hold(float seconds, Action? eachFrame = null)
    {
        float end = Host.Clock.time + seconds;
        while (Host.Clock.time < end)
        {
            Host.Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>Keeps the finger where it is until <paramref name="condition"/> holds; false when it never did within <paramref name="maxSeconds"/>.</summary>
    public bool HoldUntil(Func<bool> condition, float maxSeconds = 3f, Action? eachFrame = null)
    {
        float end = Host.Clock.time + maxSeconds;
        while (!condition())
        {
            if (Host.Clock.time >= end) return false;
            Host.Step();
            eachFrame?.Invoke();
        }
        return true;
    }

    public void Release()
    {
        Host.PointerUp();
        Host.Step();
        _pressed = false;
    }

    /// <summary>Drags in the swipe direction by <paramref name="pixels"/> in steps of <paramref name="step"/> pixels, without releasing.</summary>
    public void Swipe(float pixels, float step = 10f)
    {
        if (!_pressed)
        {
            Host.PointerDown(_pointer);
            Host.Step();
            _pressed = true;
        }
        float done = 0f;
        int dir = 1;
        while (done < pixels - 1e-3f)
        {
            float s = MathF.Min(step, pixels - done);
            // back and forth across the middle so the pointer stays clear of the screen edges
            if (_pointer.X + dir * s > 700f || _pointer.X + dir * s < 380f) dir = -dir;
            _pointer += new Vector2(dir * s, 0f);
            Host.PointerMove(_pointer);
            Host.Step();
            done += s;
        }
    }

    public static bool StitchBobPlaying => Tweens.IsTweenPlaying(SubLevel.PearlStichTweenId);
}
