using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Minimap;

/// <summary>Puts an object on the minimap; disabling the component hides it there.</summary>
public sealed class MiniMapIcon : Component
{
    public Rgba Color = new(255, 120, 30);
    public MapMarkerShape Shape = MapMarkerShape.Flame;
    public float Size = 12f;
    internal int Slot = -1;

    protected override void OnEnable() => MiniMapIconSet.Of(Engine).Icons.Add(this);
    protected override void OnDisable() => MiniMapIconSet.Of(Engine).Icons.Remove(this);
}
