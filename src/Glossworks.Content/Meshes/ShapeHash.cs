namespace Glossworks.Content.Meshes;

/// <summary>
/// A fixed number sequence for shaping content (crack lines, confetti): the same seed always gives the
/// same shapes. It is not the game's random source and never decides anything in play.
/// </summary>
public sealed class ShapeHash
{
    private uint _s;
    public ShapeHash(int seed) { _s = (uint)seed * 2654435761u + 12345u; if (_s == 0) _s = 1; }
    public int Int() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (int)(_s & 0x7FFFFFFF); }
    public float Range(float a, float b) => a + (b - a) * (Int() / (float)int.MaxValue);
    public float NextFloat() => Range(0f, 1f);
}
