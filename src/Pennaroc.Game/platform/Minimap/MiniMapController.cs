using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Minimap;

/// <summary>
/// The corner map: follows its target, turns with it or stays north-up, shows the target as an arrow, the running
/// mission's point and every enabled icon. Its canvas sits on child 1 of the minimap object.
/// </summary>
public sealed class MiniMapController : Component
{
    public static MiniMapController? Instance;
    internal static readonly List<MiniMapIcon> Icons = new(32);

    public GameObject? Target;
    public bool NorthUp;
    public UiMapView? View;
    /// <summary>The running mission's point, if any.</summary>
    public GameObject? MissionPoint;
    /// <summary>Asked each frame for the point to flag (the scene wires it to the running mission).</summary>
    public Func<GameObject?>? MissionPointSource;
    public float Radius = 150f;

    protected override void Awake()
    {
        Instance = this;
        if (View == null && Transform.ChildCount > 1) View = Transform.GetChild(1).GameObject.GetComponentInChildren<UiMapView>(includeInactive: true);
    }

    protected override void Start() => Target ??= Gameplay.GameManager.instance?.Player;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        Icons.Clear();
    }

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
        for (int i = 0; i < Icons.Count; i++)
        {
            var icon = Icons[i];
            markers.Add(new MapMarker { Position = icon.Transform.Position, Color = icon.Color, Shape = icon.Shape, Size = icon.Size });
        }
        if (MissionPoint != null && MissionPoint.ActiveInHierarchy)
            markers.Add(new MapMarker { Position = MissionPoint.Transform.Position, Color = new Rgba(255, 220, 40), Shape = MapMarkerShape.Flag, Size = 16f });
        markers.Add(new MapMarker { Position = t.Position, Yaw = yaw, Color = new Rgba(235, 40, 30), Shape = MapMarkerShape.Arrow, Size = 16f });
    }
}
