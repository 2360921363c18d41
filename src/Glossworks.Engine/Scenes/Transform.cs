using System.Numerics;

namespace Glossworks.Engine;

public enum Space { World, Self }

/// <summary>A component that must react when its object's transform gets a new parent
/// (UI rectangles keep their anchored placement across a re-parent).</summary>
internal interface IParentChangeListener
{
    void OnParentChanged(bool worldPositionStays);
}

/// <summary>
/// Placement of a scene object. Coordinates are left-handed, +X right, +Y up, +Z forward;
/// rotations are quaternions, Euler angles are applied Z, then X, then Y and reported in [0, 360).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> children = new();

    public Transform? parent => _parent;
    public Transform root => _parent == null ? this : _parent.root;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>The children in order; a foreach over them allocates nothing (UI and renderer walks run every frame).</summary>
    public ChildList Children => new(children);

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches (colliders) know when to refresh.</summary>
    public int version { get; private set; }

    private void Touch()
    {
        version++;
        foreach (var c in children) c.Touch();
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 localEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => localRotation = Mathx.Euler(value);
    }

    public Matrix4x4 localToParent =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix in System.Numerics row-vector form (v * M).</summary>
    public Matrix4x4 localToWorldMatrix => _parent == null ? localToParent : localToParent * _parent.localToWorldMatrix;

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set { _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value); Touch(); }
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set
        {
            _localRotation = _parent == null ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            Touch();
        }
    }

    public Vector3 eulerAngles
    {
        get => Mathx.ToEuler(rotation);
        set => rotation = Mathx.Euler(value);
    }

    /// <summary>Approximate world scale (product of the local scales up the chain).</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles (degrees) about this object's own axes or the world axes.</summary>
    public void Rotate(Vector3 eulers, Space space = Space.Self)
    {
        var q = Mathx.Euler(eulers);
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Mathx.AngleAxis(degrees, axis);
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    /// <summary>Rotates about an axis through a world point, moving and turning this object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathx.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        bool wasActive = sceneObject.activeInHierarchy;
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        Touch();
        if (sceneObject.inWorld) World.UpdateRootMembership(sceneObject);
        foreach (var c in sceneObject.Components)
            if (c is IParentChangeListener l) l.OnParentChanged(worldPositionStays);
        bool nowActive = sceneObject.activeInHierarchy;
        if (sceneObject.inWorld && wasActive != nowActive) World.OnHierarchyActivationChanged(sceneObject, nowActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? World.RootIndexOf(sceneObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { World.SetRootIndex(sceneObject, index); return; }
        var list = _parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name; a path "a/b" walks children level by level.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            cur = cur?.children.FirstOrDefault(c => c.sceneObject.name == part);
            if (cur == null) return null;
        }
        return cur;
    }

    public bool IsChildOf(Transform t)
    {
        for (var p = this; p != null; p = p._parent) if (p == t) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        _parent?.children.Remove(this);
        _parent = null;
    }

    internal void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition; _localRotation = src._localRotation; _localScale = src._localScale;
    }
}

/// <summary>A transform's children, read only; its enumerator is the list's own struct enumerator.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> _list;
    internal ChildList(List<Transform> list) => _list = list;
    public int Count => _list.Count;
    public Transform this[int index] => _list[index];
    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
