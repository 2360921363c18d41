using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Desktop.Rendering;

/// <summary>
/// Matrices between the engine's left-handed world (+X right, +Y up, +Z forward) and GL's right-handed
/// clip space. The world is not mirrored; only the view space is (Z flipped), so GL's camera looks down
/// -Z while the engine's looks down +Z. Mirroring flips the handedness, so mesh triangles are uploaded
/// with reversed winding to stay front-facing. All matrices here use System.Numerics' row-vector
/// convention; transpose them before handing them to raylib.
/// </summary>
public static class RenderMath
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World → GL view space (right-handed, looking down -Z).</summary>
    public static Matrix4x4 GlView(Camera camera) => camera.ViewMatrix * MirrorZ;

    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(1e-4f, camera.nearClipPlane);
        float far = MathF.Max(near * 1.001f, camera.farClipPlane);
        if (camera.orthographic)
        {
            float h = camera.orthographicSize * 2f;
            return new Matrix4x4(
                2f / (h * aspect), 0, 0, 0,
                0, 2f / h, 0, 0,
                0, 0, 2f / (near - far), 0,
                0, 0, (far + near) / (near - far), 1);
        }
        float f = 1f / MathF.Tan(Math.Clamp(camera.fieldOfView, 0.01f, 179f) * Mathx.Deg2Rad * 0.5f);
        // GL depth range: NDC z from -1 at the near plane to 1 at the far plane
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>A world point in normalized device coordinates (x right, y up, z −1 near … 1 far); w ≤ 0 means behind the camera.</summary>
    public static Vector4 ToClip(Vector3 world, Camera camera, float aspect) =>
        Vector4.Transform(new Vector4(world, 1f), GlView(camera) * Projection(camera, aspect));

    public static Vector3 ToNdc(Vector3 world, Camera camera, float aspect)
    {
        var c = ToClip(world, camera, aspect);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    /// <summary>Triangle indices reversed in winding (a, c, b) for the mirrored view.</summary>
    public static ushort[] GlIndices(int[] triangles, int vertexCount)
    {
        if (vertexCount > 65535) throw new ArgumentOutOfRangeException(nameof(vertexCount), $"{vertexCount} vertices do not fit 16-bit indices (at most 65535 per mesh).");
        var idx = new ushort[triangles.Length - triangles.Length % 3];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= vertexCount || (uint)b >= vertexCount || (uint)c >= vertexCount)
                throw new ArgumentOutOfRangeException(nameof(triangles), $"Triangle {i / 3} names a vertex outside 0..{vertexCount - 1}.");
            idx[i] = (ushort)a; idx[i + 1] = (ushort)c; idx[i + 2] = (ushort)b;
        }
        return idx;
    }
}

/// <summary>
/// Where the 9:16 game view sits inside the window (letterboxed, centred) and how window pixels
/// (top-left origin) map to the engine's screen pixels (bottom-left origin, inside the view).
/// </summary>
public readonly record struct ViewLayout(int windowWidth, int windowHeight, int x, int y, int width, int height)
{
    public const float Aspect = 9f / 16f;

    public static ViewLayout For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth); windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if (windowWidth * 16 > windowHeight * 9) { h = windowHeight; w = Math.Max(1, (int)MathF.Round(h * Aspect)); }
        else { w = windowWidth; h = Math.Max(1, (int)MathF.Round(w / Aspect)); }
        w = Math.Min(w, windowWidth); h = Math.Min(h, windowHeight);
        return new ViewLayout(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window pixel (top-left origin, y down) as an engine screen point (view pixels, bottom-left origin, y up).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - x, height - (window.Y - y));

    public bool Contains(Vector2 window) => window.X >= x && window.X < x + width && window.Y >= y && window.Y < y + height;
}
