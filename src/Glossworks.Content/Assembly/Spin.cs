using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Content.Templates;

/// <summary>Turns its object slowly about the world's vertical axis (a display on a turntable).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 40f;

    protected override void Update() => transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.deltaTime, Space.World);
}
