using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Content.Meshes;

/// <summary>One drawable part of a model: a mesh at a place relative to the model's root, with its look.</summary>
public sealed class ModelPart
{
    public required string name { get; init; }
    public required Mesh mesh { get; init; }
    public Color color { get; init; } = Color.white;
    public ShaderKind shader { get; init; } = ShaderKind.Lit;
    /// <summary>Shininess 0..1 (a "_Glossiness" material value).</summary>
    public float gloss { get; init; } = 0.3f;
    public Vector3 position { get; init; }
    public Quaternion rotation { get; init; } = Quaternion.Identity;
    /// <summary>Name of the part this one hangs under (its position is then relative to that part), or null for the root.</summary>
    public string? parent { get; init; }
    /// <summary>Parts that start hidden (alternatives, pressed looks, beams).</summary>
    public bool startsInactive { get; init; }
}

/// <summary>A model made of parts, plus named points (where a tool touches, where a beam leaves …).</summary>
public sealed class ContentModel
{
    public required string name { get; init; }
    public required IReadOnlyList<ModelPart> parts { get; init; }
    public IReadOnlyDictionary<string, Vector3> points { get; init; } = new Dictionary<string, Vector3>();

    public ModelPart Part(string partName) => parts.FirstOrDefault(p => p.name == partName)
        ?? throw new KeyNotFoundException($"Model '{name}' has no part '{partName}'.");

    public int TriangleCount => parts.Sum(p => p.mesh.triangleCount);
}
