using Glossworks.Engine;

namespace Glossworks.Game.Services;

/// <summary>
/// The class-wide instance of a long-lived scene object, kept per world (so that parallel tests never
/// share one). The first object of a kind claims it and survives scene loads; a later duplicate
/// destroys itself at once.
/// </summary>
public static class Singletons
{
    /// <summary>Claims the instance for <paramref name="self"/>; false (and the object destroyed) when another holds it.</summary>
    public static bool Claim<T>(T self) where T : Component
    {
        var world = self.World;
        var held = world.GetSingleton<T>();
        if (held != null && held != self && !held.IsDestroyed)
        {
            world.DestroyImmediate(self.sceneObject);
            return false;
        }
        world.SetSingleton(self);
        self.sceneObject.DontDestroyOnLoad = true;
        return true;
    }

    /// <summary>Gives the instance up when its holder is destroyed.</summary>
    public static void Release<T>(T self) where T : Component
    {
        if (self.World.GetSingleton<T>() == self) self.World.SetSingleton<T>(null);
    }

    /// <summary>The instance in the world whose frame runs on this thread, or null.</summary>
    public static T? Get<T>() where T : class => World.CurrentOrNull?.GetSingleton<T>();
}
