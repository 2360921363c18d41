using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Painting;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Game.Replay;

/// <summary>
/// Sits on a level while it is played and writes down what changes its look: every hit of the level's
/// painters, and the state of the objects that come and go or move (each stage, its tool and stencil
/// card, the pearls, the piercing rings, the lips' colour). Objects are sampled once a frame and kept
/// only when they changed, moves at most 30 times a second. The damaged lip is made during play: once it
/// appears its placement is noted and its pieces are tracked too (a piece destroyed counts as hidden).
/// <see cref="Finish"/> hands out the record
/// with the photo camera once the photo is taken.
/// </summary>
public sealed class MakeoverRecorder : Component
{
    /// <summary>Moves of one object closer together than this are not kept (a shown/hidden or recoloured object always is).</summary>
    public const float MoveInterval = 1f / 30f;

    public string levelPath = "";
    public string skinPath = "";

    private readonly MakeoverRecord _record = new();
    private readonly List<SurfacePainter> _painters = new();
    private readonly List<PaintableSurface> _surfaces = new();
    private readonly List<SceneObject> _objects = new();
    private ObjectState[] _last = Array.Empty<ObjectState>();
    private bool[] _seen = Array.Empty<bool>();
    private float _startTime;
    private bool _started;

    public MakeoverRecord Record => _record;

    protected override void Start() => Begin();

    private void Begin()
    {
        if (_started) return;
        _startTime = World.Clock.time;
        _record.levelPath = levelPath;
        _record.skinPath = skinPath;
        foreach (var p in GetComponentsInChildren<SurfacePainter>(true))
        {
            if (_painters.Count == byte.MaxValue) break;
            _painters.Add(p);
            _record.painters.Add(PathOf(p.sceneObject));
            p.Painted += OnPainted;
        }
        foreach (var s in GetComponentsInChildren<PaintableSurface>(true))
        {
            if (_surfaces.Count == byte.MaxValue) break;
            _surfaces.Add(s);
            _record.surfaces.Add(PathOf(s.sceneObject));
        }
        foreach (var o in TrackedObjects())
        {
            if (_objects.Count >= MakeoverRecord.MaxPaths || _objects.Contains(o)) continue;
            _objects.Add(o);
            _record.objects.Add(PathOf(o));
        }
        _last = new ObjectState[_objects.Count];
        _seen = new bool[_objects.Count];
        _started = true;
        NoteBadLip();
        Sample(force: false);
    }

    protected override void OnDestroy()
    {
        foreach (var p in _painters) p.Painted -= OnPainted;
    }

    protected override void Update()
    {
        if (!_started) return;
        NoteBadLip();
        Sample(force: false);
    }

    /// <summary>Once the damaged lip is there: where it hangs, and its pieces among the tracked objects.</summary>
    private void NoteBadLip()
    {
        if (_record.badLip != null) return;
        var level = GetComponent<Level>();
        var bad = level?.SubLevels.Select(s => s?.badLip).FirstOrDefault(b => b != null && !b.IsDestroyed);
        if (bad == null || string.IsNullOrEmpty(bad.assetPath) || !bad.transform.IsChildOf(transform)) return;
        _record.badLip = new BadLipPlacement(bad.assetPath, PathOf(bad.sceneObject), Now);
        foreach (var piece in bad.breakPieces)
        {
            if (piece == null || piece.IsDestroyed || _objects.Count >= MakeoverRecord.MaxPaths || _objects.Contains(piece)) continue;
            _objects.Add(piece);
            _record.objects.Add(PathOf(piece));
        }
        Array.Resize(ref _last, _objects.Count);
        Array.Resize(ref _seen, _objects.Count);
    }

    private float Now => World.Clock.time - _startTime;

    /// <summary>The objects whose state makes the look: the stages and what each shows, the piercing rings, the bare lips.</summary>
    private IEnumerable<SceneObject> TrackedObjects()
    {
        var level = GetComponent<Level>();
        if (level == null) yield break;
        var lip = level.LipInitial?.GetComponentInChildren<MeshRenderer>(true);
        if (lip != null) yield return lip.sceneObject;
        foreach (var stage in level.SubLevels)
        {
            if (stage == null) continue;
            yield return stage.sceneObject;
            if (stage.BrushDisplay != null) yield return stage.BrushDisplay;
            if (stage.Stencil != null) yield return stage.Stencil;
            foreach (var pearl in stage.Pearls)
            {
                if (pearl == null) continue;
                yield return pearl.sceneObject;
                if (pearl.GemGO != null) yield return pearl.GemGO;
                if (pearl.HintGO != null) yield return pearl.HintGO;
            }
        }
        // the head's parts take colours at the start of play (the hair its random tint, the face the skin's)
        var head = World.FindObjectOfType<Glossworks.Game.GameFlow.Head>();
        if (head != null)
            foreach (var r in head.GetComponentsInChildren<MeshRenderer>(true))
                yield return r.sceneObject;
        var piercing = level.PearcingLevel;
        if (piercing != null)
        {
            yield return piercing.sceneObject;
            foreach (var ring in new[] { piercing.PearceRingLeft, piercing.PearceRingCentre, piercing.PearceRingRight })
                if (ring != null) yield return ring.sceneObject;
        }
    }

    /// <summary>Child indices from the level's root down to <paramref name="o"/>; for a part of the head, from the head's root after <see cref="ReplayStage.HeadRoot"/>.</summary>
    private int[] PathOf(SceneObject o)
    {
        var path = new List<int>();
        var t = o.transform;
        for (; t != transform && t.parent != null; t = t.parent) path.Add(t.GetSiblingIndex());
        if (t != transform && t.sceneObject.GetComponent<Glossworks.Game.GameFlow.Head>() != null) path.Add(ReplayStage.HeadRoot);
        path.Reverse();
        return path.ToArray();
    }

    private void OnPainted(SurfacePainter painter, PaintHit hit)
    {
        int p = _painters.IndexOf(painter), s = _surfaces.IndexOf(hit.surface);
        if (p < 0 || s < 0) return;
        if (_record.paints.Count >= MakeoverRecord.MaxPaintPoints) Thin();
        _record.paints.Add(new PaintPoint(Now, (byte)p, (byte)s, painter.lastHitJoined, hit.uv, hit.point, painter.paintColor));
    }

    private void Thin()
    {
        var kept = Thinned(_record.paints);
        _record.paints.Clear();
        _record.paints.AddRange(kept);
    }

    /// <summary>
    /// About half the points of long strokes: of two joined points in a row the first goes, so each stroke keeps
    /// its start, its end and every second point between (strokes are straight between points anyway).
    /// </summary>
    public static List<PaintPoint> Thinned(IReadOnlyList<PaintPoint> points)
    {
        var kept = new List<PaintPoint>(points.Count / 2 + 16);
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            bool nextJoins = i + 1 < points.Count && points[i + 1].joined && points[i + 1].painter == p.painter && points[i + 1].surface == p.surface;
            if (p.joined && nextJoins && (i & 1) == 1) continue;
            kept.Add(p);
        }
        return kept;
    }

    private void Sample(bool force)
    {
        float now = Now;
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed)
            {
                // gone (a knocked-off piece): hidden from then on
                if (_seen[i] && _last[i].active && _record.states.Count < MakeoverRecord.MaxStates)
                {
                    _last[i] = _last[i] with { time = now, active = false };
                    _record.states.Add(_last[i]);
                }
                continue;
            }
            var t = o.transform;
            var colour = o.GetComponent<MeshRenderer>()?.sharedMaterial?.color ?? Color.white;
            var state = new ObjectState(now, (ushort)i, o.activeSelf, t.localPosition, t.localRotation, t.localScale, colour);
            if (_seen[i])
            {
                var last = _last[i];
                bool hard = last.active != state.active || last.color != state.color;
                bool moved = Vector3.DistanceSquared(last.position, state.position) > 1e-8f
                    || MathF.Abs(Quaternion.Dot(last.rotation, state.rotation)) < 0.999999f
                    || Vector3.DistanceSquared(last.scale, state.scale) > 1e-8f;
                if (!hard && !moved) continue;
                if (!hard && !force && now - last.time < MoveInterval) continue;
            }
            if (_record.states.Count >= MakeoverRecord.MaxStates) return;
            _record.states.Add(state);
            _last[i] = state;
            _seen[i] = true;
        }
    }

    /// <summary>The record up to now, closed with the objects as they are and the camera that took the photo.</summary>
    public MakeoverRecord Finish(Camera? photoCamera)
    {
        Begin();
        Sample(force: true);
        _record.duration = Now;
        if (photoCamera != null)
        {
            var t = photoCamera.transform;
            _record.camera = new CameraPose(t.position, t.rotation, photoCamera.orthographic, photoCamera.orthographicSize, photoCamera.fieldOfView,
                photoCamera.nearClipPlane, photoCamera.farClipPlane, photoCamera.backgroundColor, (int)photoCamera.clearFlags, photoCamera.cullingMask);
        }
        return _record;
    }
}
