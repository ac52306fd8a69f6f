using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Minimap;

/// <summary>The enabled minimap icons of one engine, in the order they were enabled.</summary>
public sealed class MiniMapIconSet
{
    internal readonly List<MiniMapIcon> Icons = new(32);

    public int Count => Icons.Count;

    /// <summary>The engine's set, made on first use.</summary>
    public static MiniMapIconSet Of(GameEngine engine) => engine.Registry.GetOrAdd(() => new MiniMapIconSet());
}
