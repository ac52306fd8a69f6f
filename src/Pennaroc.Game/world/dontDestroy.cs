using Pennaroc.Engine;

namespace Pennaroc.Game.World;

/// <summary>
/// Keeps the first such object alive across scene loads. Copies made when its scene loads again live and die with
/// that scene.
/// </summary>
public sealed class dontDestroy : Component
{
    [ThreadStatic] public static bool created;

    protected override void Awake()
    {
        if (created) return;
        Engine.DontDestroyOnLoad(GameObject);
        created = true;
    }
}
