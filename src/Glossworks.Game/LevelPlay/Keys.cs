using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Game.LevelPlay;

/// <summary>The key object placed in the lip: it shows one of its alternative keys.</summary>
public sealed class KeysInLip : Component
{
    /// <summary>Alternative keys, all inactive in the asset; each has a child collider tagged "Key".</summary>
    public SceneObject[] Keys = Array.Empty<SceneObject>();

    protected override void Start() => ActiveOneKey();

    public void ActiveOneKey()
    {
        if (Keys.Length == 0) return;
        Keys[Random.Range(0, Keys.Length)].SetActive(true);
    }
}

/// <summary>A key inside the lip; it spins 5° per frame about its own x axis.</summary>
public sealed class InGameKey : Component
{
    protected override void Update() => transform.Rotate(Vector3.UnitX, 5f, Space.Self);
}
