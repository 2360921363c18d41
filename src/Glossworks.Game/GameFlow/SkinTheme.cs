using Glossworks.Engine;

namespace Glossworks.Game.GameFlow;

/// <summary>A skin tone asset ("Skins/Skin" + index): the head to instantiate and its colours.</summary>
public sealed class SkinTheme
{
    /// <summary>Template of the head scene object; it carries a <see cref="GameFlow.Head"/> component.</summary>
    public SceneObject Head = null!;
    public Color SkinColor = Color.white;
    /// <summary>Colour given to the initial lip of a level.</summary>
    public Color LipColor = Color.white;
}

/// <summary>The head of the current level; its face material takes the skin colour.</summary>
public sealed class Head : Component
{
    public Material? FaceMaterial;
}

/// <summary>Gives a hair mesh a random pastel colour before its first frame.</summary>
public sealed class HairColor : Component
{
    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        var m = r?.material;
        if (m != null) m.color = Color.HSVToRGB(Random.Range(0f, 1f), 0.3f, 1f);
    }
}
