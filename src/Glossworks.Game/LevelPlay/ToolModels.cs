/*
 * Three small components that bring tool models to life. The bristles swap their look on trigger
 * contact with the lip, and the roller turns each frame by reading the current level's brush
 * controller. The colour changer records its parts' colours in Start, tints them on request and
 * restores them when disabled or destroyed.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Game.GameFlow;

namespace Glossworks.Game.LevelPlay;

/// <summary>On a brush model's bristles: while they touch the lip the pressed-bristles look shows.</summary>
public sealed class BrushBristles : Component
{
    /// <summary>
    /// The pressed look, shown while this object's own renderer is off.
    /// </summary>
    public SceneObject? TouchedObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Lip")) return;
        var r = GetComponent<MeshRenderer>();
        // Only the renderer goes off. The object stays active, so that it can still receive the
        // exit event that brings it back.
        if (r != null) r.enabled = false;
        TouchedObject?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Lip")) return;
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.enabled = true;
        TouchedObject?.SetActive(false);
    }
}

/// <summary>On a roller model: the roller turns in the direction the tool travels along its path.</summary>
public sealed class RollBrushTip : Component
{
    public SceneObject? RollerObj;

    protected override void Update()
    {
        var c = GameManager._instance?.CurrentLevel?.brushController;
        if (c == null || c.Touch != (int)TouchPhase.Moved || c.pathBrushTween == null || RollerObj == null) return;
        // Looks a tenth of the path ahead and compares X alone, so a stretch straight along
        // another axis leaves the roller still. The turn is 4 degrees a frame, whatever the frame
        // time.
        var ahead = c.pathBrushTween.PathPointAt(c.SwipePercentage + 0.1f);
        float x = transform.position.X;
        if (ahead.X > x) RollerObj.transform.Rotate(Vector3.UnitX, -4f, Space.Self);
        else if (ahead.X < x) RollerObj.transform.Rotate(Vector3.UnitX, 4f, Space.Self);
    }
}

/// <summary>Tints a tool model's parts with random colours, once or in an endless cycle, and gives
/// them back their own colours when it goes away.</summary>
public sealed class ToolColorChanger : Component
{
    public List<SceneObject> colorChangingObjects = new();
    public List<Color> originalColors = new();
    private Tween? _cycle;
    /// <summary>
    /// Set once Start has read the colours; before that there is nothing to restore.
    /// </summary>
    private bool _recorded;

    private static Material? MaterialOf(SceneObject o) => o.GetComponent<MeshRenderer>()?.material;

    protected override void Start()
    {
        foreach (var o in colorChangingObjects)
            originalColors.Add(MaterialOf(o)?.color ?? Color.white);
        _recorded = true;
    }

    public void ChangeColors(bool sequence)
    {
        // One colour is drawn per call and shared by all parts.
        var c = Color.HSVToRGB(Random.Range(0f, 1f), 0.8f, 1f);
        if (!sequence)
        {
            foreach (var o in colorChangingObjects)
            {
                var m = MaterialOf(o);
                if (m != null) m.color = c;
            }
            return;
        }
        if (colorChangingObjects.Count == 0) return;
        var lead = MaterialOf(colorChangingObjects[0]);
        if (lead == null) return;
        _cycle?.Kill();
        // Only the first part's material is tweened and the rest copy it, which keeps them in
        // step. On completion the method calls itself for a new colour, so each round takes 1.5 s
        // with the delay.
        _cycle = lead.TweenColor(c, 1f).SetEase(Ease.InOutSine).SetDelay(0.5f).SetLink(sceneObject)
            .OnUpdate(() =>
            {
                for (int i = 1; i < colorChangingObjects.Count; i++)
                {
                    var m = MaterialOf(colorChangingObjects[i]);
                    if (m != null) m.color = lead.color;
                }
            })
            .OnComplete(() => ChangeColors(true));
    }

    public void SetOriginalColor()
    {
        if (!_recorded) return;
        // The cycle must stop before the colours are written, or its next update would tint the
        // parts again.
        _cycle?.Kill();
        _cycle = null;
        for (int i = 0; i < colorChangingObjects.Count && i < originalColors.Count; i++)
        {
            var m = MaterialOf(colorChangingObjects[i]);
            if (m != null) m.color = originalColors[i];
        }
    }

    protected override void OnDisable() => SetOriginalColor();
    protected override void OnDestroy() => SetOriginalColor();
}
