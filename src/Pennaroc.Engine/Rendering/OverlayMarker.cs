namespace Pennaroc.Engine;

/// <summary>
/// A marker the host draws over everything else at its object's position, buildings included, so the player can
/// see where to go from anywhere; it shows the distance to it underneath.
/// </summary>
public sealed class OverlayMarker : Component
{
    public Rgba Color { get; set; } = new(255, 210, 40);
    /// <summary>Height of the marker on a 720-line screen, in pixels.</summary>
    public float Size { get; set; } = 34f;
    /// <summary>Where the distance shown is measured from (the player); the camera when unset.</summary>
    public Transform? MeasureFrom { get; set; }
    /// <summary>The most <see cref="KeepClear"/> panels the host heeds; it gathers them on the stack each frame.</summary>
    public const int MostKeptClear = 16;
    /// <summary>Screen panels the marker moves out from under while they are shown (a countdown, a hint).</summary>
    public List<UiRect> KeepClear { get; } = new();
}
