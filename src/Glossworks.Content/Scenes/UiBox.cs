using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;

namespace Glossworks.Content.Scenes;

/// <summary>
/// A box made of flat UI faces standing round a middle point, so that a picture turned about its
/// upright axis keeps a body instead of thinning to a line: each frame the faces turned away from the
/// viewer hide and the rest draw far to near.
/// </summary>
public sealed class UiBox : Component
{
    /// <summary>The sides, each a child of this object, placed and turned so that its front looks outwards.</summary>
    public Transform[] faces = Array.Empty<Transform>();

    private Transform[] _order = Array.Empty<Transform>();
    private float[] _depth = Array.Empty<float>();

    /// <summary>Adds a side of <paramref name="size"/> whose front looks along <paramref name="yawDegrees"/> from the viewer, at <paramref name="distance"/> from the middle.</summary>
    public static RectTransform Face(RectTransform box, string name, (float x, float y) size, float yawDegrees, float distance)
    {
        var face = UiBuilder.Rect(box, name, size);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        face.transform.localRotation = turn;
        face.transform.localPosition = Vector3.Transform(-Vector3.UnitZ, turn) * distance;
        return face;
    }

    /// <summary>Whether a side's front looks towards the viewer (who looks along +Z).</summary>
    public static bool FacesViewer(Transform face) => Vector3.Transform(-Vector3.UnitZ, face.rotation).Z < -1e-3f;

    protected override void LateUpdate() => Arrange();

    /// <summary>Hides the sides that look away and orders the others far to near.</summary>
    public void Arrange()
    {
        if (_order.Length != faces.Length)
        {
            _order = new Transform[faces.Length];
            _depth = new float[faces.Length];
        }
        int n = 0;
        foreach (var f in faces)
        {
            if (f == null || f.IsDestroyed) continue;
            bool show = FacesViewer(f);
            if (f.sceneObject.activeSelf != show) f.sceneObject.SetActive(show);
            // insertion by depth, farthest (largest z) first
            float z = f.position.Z;
            int i = n++;
            while (i > 0 && _depth[i - 1] < z)
            {
                _depth[i] = _depth[i - 1];
                _order[i] = _order[i - 1];
                i--;
            }
            _depth[i] = z;
            _order[i] = f;
        }
        for (int i = 0; i < n; i++)
            if (_order[i].GetSiblingIndex() != i) _order[i].SetSiblingIndex(i);
    }
}
