namespace Glossworks.Engine;

public enum ShaderKind { Lit, Unlit, Glossy, Transparent, Skin }

/// <summary>
/// A shader choice and properties by name: "_MainTex", "_Color", "_Glossiness" (0..1), "_SpecColor", and
/// "_Sheen" (0..1, lit shaders): a pearly lustre, a rose-to-green tint and soft glow towards the
/// silhouette plus a broad soft highlight (pearls: about 1).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, object> _props = new(StringComparer.Ordinal);

    public Material(ShaderKind shader = ShaderKind.Lit, string name = "material") { this.shader = shader; this.name = name; color = Color.white; }

    public string name { get; set; }
    public ShaderKind shader { get; set; }
    public bool transparent => shader == ShaderKind.Transparent || color.a < 0.999f;
    public int renderQueue { get; set; } = 2000;

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public void SetColor(string prop, Color c) => _props[prop] = c;
    public Color GetColor(string prop) => _props.TryGetValue(prop, out var v) && v is Color c ? c : Color.white;
    public void SetTexture(string prop, Texture? t) { if (t == null) _props.Remove(prop); else _props[prop] = t; }
    public Texture? GetTexture(string prop) => _props.TryGetValue(prop, out var v) ? v as Texture : null;
    public void SetFloat(string prop, float f) => _props[prop] = f;
    public float GetFloat(string prop, float fallback = 0f) => _props.TryGetValue(prop, out var v) && v is float f ? f : fallback;
    public bool HasProperty(string prop) => _props.ContainsKey(prop);

    public Material Clone()
    {
        var m = new Material(shader, name) { renderQueue = renderQueue };
        foreach (var kv in _props) m._props[kv.Key] = kv.Value;
        return m;
    }
}
