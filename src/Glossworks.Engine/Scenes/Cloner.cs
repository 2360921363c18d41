using System.Collections;
using System.Reflection;

namespace Glossworks.Engine;

/// <summary>
/// Deep copy of a template hierarchy: objects, children and components are cloned, and every
/// reference inside the copy that pointed into the template (fields, arrays, lists) is remapped to
/// the corresponding copy. References to things outside the template (meshes, materials, other
/// objects) are kept as they are. Arrays and lists are always copied so copies never share them.
/// </summary>
/// <summary>
/// A field value that a copy made by <see cref="World.Instantiate(SceneObject)"/> must not share with
/// its template (for example a UI event's listener list). The cloner calls
/// <see cref="CopyForInstance"/> with a mapping that turns references into the template into the
/// corresponding references of the copy (anything else maps to itself).
/// </summary>
public interface ICopyOnInstantiate
{
    object CopyForInstance(Func<object, object> map);
}

internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Clone(SceneObject template, World world)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var copy = CloneObject(template, null, world, map, pairs);
        foreach (var (src, dst) in pairs)
        {
            if (dst is Transform) continue;
            RemapFields(dst, map);
        }
        foreach (var (src, dst) in pairs)
            if (dst is not Transform) dst.CallOnCloned(src);
        return copy;
    }

    private static SceneObject CloneObject(SceneObject src, Transform? parent, World world,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = world.CreateTemplate(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.DontDestroyOnLoad = false;
        if (!src.activeSelf) dst.SetActive(false);
        dst.transform.CopyLocalFrom(src.transform);
        if (parent != null) dst.transform.SetParent(parent, false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        pairs.Add((src.transform, dst.transform));

        foreach (var c in src.Components)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            cc.awoken = false; cc.started = false; cc.enabledCalled = false; cc.destroyed = false;
            cc.sceneObject = dst;
            dst.AddComponent(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in src.transform.Children)
            CloneObject(child.sceneObject, dst.transform, world, map, pairs);
        return dst;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(object); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.Where(fi => !fi.IsLiteral).ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static void RemapFields(Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(dst.GetType()))
        {
            if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
            var v = f.GetValue(dst);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(dst, nv);
        }
    }

    private static object RemapValue(object v, Dictionary<object, object> map)
    {
        if (v is Component or SceneObject)
            return map.TryGetValue(v, out var m) ? m : v;
        if (v is ICopyOnInstantiate own)
            return own.CopyForInstance(o => RemapValue(o, map));
        if (v is Array arr && arr.Rank == 1)
        {
            var copy = (Array)arr.Clone();
            var et = arr.GetType().GetElementType()!;
            if (!et.IsValueType && et != typeof(string))
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(RemapValue(e, map), i);
                }
            return copy;
        }
        if (v is IList list && IsList(v.GetType()))
        {
            var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
            foreach (var e in list) copy.Add(e == null ? null : RemapValue(e, map));
            return copy;
        }
        return v;
    }
}
