using System.Numerics;

namespace Glossworks.Engine.Ui;

/// <summary>An axis-aligned rectangle: x, y is the lower-left corner (y up), then width and height.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
    public static Rect FromMinSize(Vector2 min, Vector2 size) => new(min.X, min.Y, size.X, size.Y);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 position => new(x, y);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    /// <summary>The overlap of two rectangles (zero size when they do not overlap).</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(xMin, o.xMin), y0 = MathF.Max(yMin, o.yMin);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }

    /// <summary>The point at normalised coordinates (0,0 lower-left, 1,1 upper-right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(x + width * normalized.X, y + height * normalized.Y);

    public override string ToString() => $"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})";
}

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct RectOffset(float left, float right, float top, float bottom)
{
    public RectOffset(float all) : this(all, all, all, all) { }
    public float horizontal => left + right;
    public float vertical => top + bottom;
}
