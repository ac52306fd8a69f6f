using Pennaroc.Engine;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// The singletons the menu reaches are statics; a test process can run several engines at once, so a reference
/// is used only when it belongs to the caller's own engine.
/// </summary>
internal static class Singletons
{
    public static T? Of<T>(this Component caller, T? instance) where T : Component =>
        instance != null && instance.Engine == caller.Engine && !instance.GameObject.IsDestroyed ? instance : null;
}
