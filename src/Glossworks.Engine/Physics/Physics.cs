using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Casts and overlap queries against the colliders of the current world (<see cref="World.Current"/>).
/// Directions need not be unit length; distances are along the unit direction. Layer masks have one bit
/// per layer (<see cref="LayerMask"/>); by default every layer counts. Trigger colliders are hit unless
/// the query says <see cref="QueryTriggerInteraction.Ignore"/> or the world's
/// <see cref="PhysicsWorld.queriesHitTriggers"/> was switched off.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer but "Ignore Raycast", for callers that want that convention.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public static PhysicsWorld World => Engine.World.Current.System<PhysicsWorld>();

    public static Vector3 gravity { get => World.gravity; set => World.gravity = value; }
    public static bool queriesHitTriggers { get => World.queriesHitTriggers; set => World.queriesHitTriggers = value; }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask);

    /// <summary>The hits of a ray (<paramref name="radius"/> 0) or sphere cast into <paramref name="hits"/>, refilled in place while their number stays the same.</summary>
    public static void CastAllInto(Ray ray, float radius, float maxDistance, ref RaycastHit[] hits, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggers, ref hits);

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggers);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggers);

    /// <summary>Same as <see cref="SphereCastAll(Vector3, float, Vector3, float, int, QueryTriggerInteraction)"/> with origin and direction first.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, Vector3 direction, float radius, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(ray.origin, radius, ray.direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(center, radius, layerMask, queryTriggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.CheckSphere(center, radius, layerMask, queryTriggers);
}

/// <summary>
/// The project's layers (32, by number). Built in: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast",
/// 4 "Water", 5 "UI". The game's: 8 "StoreItemRender" (store item render rigs), 9 "Lips", 10 "Tool",
/// 11 "BadLip", 12 "BrokenLipParticle" (knocked bad-lip pieces), 13 "Pearls" (fitted pearls).
/// </summary>
public static class LayerMask
{
    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        n[8] = "StoreItemRender"; n[9] = "Lips"; n[10] = "Tool"; n[11] = "BadLip"; n[12] = "BrokenLipParticle"; n[13] = "Pearls";
        return n;
    }

    /// <summary>The layer number of a name, or −1 when no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        return Array.IndexOf(Names, layerName);
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int l = NameToLayer(name);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
