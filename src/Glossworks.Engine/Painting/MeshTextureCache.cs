namespace Glossworks.Engine.Painting;

/// <summary>
/// Things worked out once per mesh, mesh version and texture size (chart masks, texel positions): lips made
/// from one template share them, and a changed mesh drops what was made for its old version.
/// </summary>
internal sealed class MeshTextureCache<T> where T : class
{
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, List<(int version, int w, int h, T value)>> _cache = new();

    public T Get(Mesh mesh, int width, int height, Func<Mesh, int, int, T> build)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var list = _cache.GetOrCreateValue(mesh);
        lock (list)
        {
            foreach (var e in list)
                if (e.version == mesh.version && e.w == width && e.h == height) return e.value;
            var made = build(mesh, width, height);
            list.RemoveAll(e => e.version != mesh.version);
            list.Add((mesh.version, width, height, made));
            return made;
        }
    }
}
