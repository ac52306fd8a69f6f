using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Platform.Minimap;

/// <summary>
/// The corner map: follows its target, turns with it or stays north-up, shows the target as an arrow, the running
/// mission's point and every enabled icon. Its canvas sits on child 1 of the minimap object.
/// </summary>
public sealed class MiniMapController : Component
{
    public GameObject? Target;
    /// <summary>Asked once before the first frame for the object to follow when none is set (the scene wires it to the truck).</summary>
    public Func<GameObject?>? TargetSource;
    /// <summary>The map keeps north up instead of turning with its target (the player's option).</summary>
    public bool NorthUp => GameOptions.Of(Engine)?.IsOn(OptionTable.MinimapNorthUp) ?? false;
    public UiMapView? View;
    /// <summary>The running mission's point, if any.</summary>
    public GameObject? MissionPoint;
    /// <summary>Asked each frame for the point to flag (the scene wires it to the running mission).</summary>
    public Func<GameObject?>? MissionPointSource;
    public float Radius = 150f;

    private MiniMapIconSet _icons = null!;

    protected override void Awake()
    {
        _icons = MiniMapIconSet.Of(Engine);
        if (View == null && Transform.ChildCount > 1)
            View = Transform.GetChild(1).GameObject.GetComponentInChildren<UiMapView>(includeInactive: true);
    }

    protected override void Start() => Target ??= TargetSource?.Invoke();

    protected override void OnDestroy() => _icons.Icons.Clear();

    protected override void LateUpdate()
    {
        if (View == null || Target == null) return;
        if (MissionPointSource != null) MissionPoint = MissionPointSource();
        var t = Target.Transform;
        float yaw = MathUtil.YawOf(t.Rotation);
        View.Centre = t.Position;
        View.Rotation = NorthUp ? 0f : yaw;
        View.WorldRadius = Radius;
        var markers = View.Markers;
        markers.Clear();
        var icons = _icons.Icons;
        for (int i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            markers.Add(new MapMarker { Position = icon.Transform.Position, Color = icon.Color, Shape = icon.Shape, Size = icon.Size });
        }
        if (MissionPoint != null && MissionPoint.ActiveInHierarchy)
            markers.Add(new MapMarker
            {
                Position = MissionPoint.Transform.Position,
                Color = new Rgba(255, 220, 40),
                Shape = MapMarkerShape.Flag,
                Size = 16f,
            });
        markers.Add(new MapMarker
        {
            Position = t.Position,
            Yaw = yaw,
            Color = new Rgba(235, 40, 30),
            Shape = MapMarkerShape.Arrow,
            Size = 16f,
        });
    }
}
