using System.Numerics;

namespace Glossworks.Engine;

public sealed class MeshFilter : Component
{
    public Mesh? mesh;
}

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh with shared materials (one per mesh; extra ones are drawn as further passes).</summary>
public sealed class MeshRenderer : Component
{
    public Material[] sharedMaterials = Array.Empty<Material>();
    // the array this renderer made (or was given) as its own; assigning other shared materials ends the ownership
    private Material[]? _ownedMaterials;

    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => sharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>This renderer's own copy of its first material (made on first use, like an instance material).</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterials.Length == 0) return null;
            if (!ReferenceEquals(sharedMaterials, _ownedMaterials)) { sharedMaterials = sharedMaterials.Select(m => m.Clone()).ToArray(); _ownedMaterials = sharedMaterials; }
            return sharedMaterials[0];
        }
        set => sharedMaterial = value;
    }

    public Material[] materials
    {
        get { _ = material; return sharedMaterials; }
        set { sharedMaterials = value; _ownedMaterials = value; }
    }

    public bool castShadows = true;

    protected override void OnCloned(Component template) => _ownedMaterials = null;
}

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>A view of the scene: perspective or orthographic; renders into the window or a render texture.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;          // vertical, degrees
    public bool orthographic;
    public float orthographicSize = 5f;      // half height in units
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 200f;
    public Color backgroundColor = new(0.98f, 0.9f, 0.92f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public int cullingMask = ~0;              // bit per layer
    public float depth;                       // lower draws first
    public RenderTexture? targetTexture;

    public static Camera? main => World.CurrentOrNull?.FindObjectsOfType<Camera>().FirstOrDefault(c => c.CompareTag("MainCamera") && c.isActiveAndEnabled);

    /// <summary>Renders this camera now (into its target texture); nothing happens without a renderer.</summary>
    public void Render() => World.Renderer?.RenderCamera(this);

    public bool SeesLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    public float Aspect(int pixelW, int pixelH) => targetTexture != null
        ? targetTexture.width / (float)targetTexture.height
        : pixelW / (float)Math.Max(1, pixelH);

    /// <summary>World-to-view matrix (row-vector convention; +Z forward in view space).</summary>
    public Matrix4x4 ViewMatrix => transform.worldToLocalMatrixNoScale();

    /// <summary>A ray from a screen point (pixels, bottom-left origin) into the world.</summary>
    public Ray ScreenPointToRay(Vector2 screen, int screenW, int screenH)
    {
        float nx = screen.X / screenW * 2f - 1f;
        float ny = screen.Y / screenH * 2f - 1f;
        float aspect = Aspect(screenW, screenH);
        if (orthographic)
        {
            var origin = transform.position + transform.right * (nx * orthographicSize * aspect) + transform.up * (ny * orthographicSize);
            return new Ray(origin, transform.forward);
        }
        float t = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        var dir = transform.forward + transform.right * (nx * t * aspect) + transform.up * (ny * t);
        return new Ray(transform.position, Vector3.Normalize(dir));
    }

    /// <summary>World point to screen pixels (bottom-left origin); Z is the distance along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenW, int screenH)
    {
        var local = transform.InverseTransformDirection(world - transform.position);
        float aspect = Aspect(screenW, screenH);
        float nx, ny;
        if (orthographic) { nx = local.X / (orthographicSize * aspect); ny = local.Y / orthographicSize; }
        else
        {
            float t = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
            float z = MathF.Max(local.Z, 1e-5f);
            nx = local.X / (z * t * aspect); ny = local.Y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f * screenW, (ny + 1f) * 0.5f * screenH, local.Z);
    }
}

public enum LightType { Directional, Point }

public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
}

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>What the host's renderer offers to the engine and the game.</summary>
public interface IRenderBackend
{
    /// <summary>Renders one camera now into its target texture (or the screen when it has none).</summary>
    void RenderCamera(Camera camera);
    /// <summary>Reads a render texture back as a CPU picture (top row first).</summary>
    Texture2D ReadPixels(RenderTexture texture);
    /// <summary>Current window size in pixels.</summary>
    (int width, int height) ScreenSize { get; }
}

internal static class TransformMatrixExtensions
{
    public static Matrix4x4 worldToLocalMatrixNoScale(this Transform t)
    {
        var m = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
    }
}
