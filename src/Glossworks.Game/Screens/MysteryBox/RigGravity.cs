using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Game.Screens.MysteryBox;

/// <summary>
/// Gravity for a body of the gift-box rig, whose units are the popup's (a box some 300 units wide): the
/// world's gravity would barely move it. Acts only while the body is dynamic.
/// </summary>
public sealed class RigGravity : Component
{
    public float acceleration = 2600f;

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null || body.isKinematic) return;
        body.useGravity = false;
        body.AddForce(-Vector3.UnitY * acceleration, ForceMode.Acceleration);
    }
}
