namespace Glossworks.Engine.Painting;

/// <summary>
/// The colour of a brush. Painters on this object and below it paint in <see cref="color"/>; the tool's
/// tip (a material, or a renderer's own material) is tinted with it as "_Color".
/// </summary>
public sealed class SphereBrushColor : Component
{
    private Color _color = new(0.8f, 0.1f, 0.25f);

    /// <summary>Material of the tool's tip, tinted with the colour.</summary>
    public Material? tipMaterial;
    /// <summary>Renderer of the tool's tip; its own material is tinted with the colour.</summary>
    public MeshRenderer? tipRenderer;

    public event Action<Color>? ColorChanged;

    public Color color
    {
        get => _color;
        set
        {
            _color = value;
            ApplyTint();
            ColorChanged?.Invoke(value);
        }
    }

    public void SetColor(Color c) => color = c;

    protected override void Awake() => ApplyTint();

    protected override void OnCloned(Component template) => ColorChanged = null;

    private void ApplyTint()
    {
        tipMaterial?.SetColor("_Color", _color);
        tipRenderer?.material?.SetColor("_Color", _color);
    }
}
