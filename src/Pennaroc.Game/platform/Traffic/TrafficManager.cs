using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.World.Roads;

namespace Pennaroc.Game.Platform.Traffic;

/// <summary>
/// Road traffic in the scene: runs the traffic model every frame and moves a pool of vehicle objects to match.
/// Traffic stays around the monitored objects (the truck).
/// </summary>
public sealed class TrafficManager : Component
{
    public static TrafficManager? Instance;

    public int activeMap;
    public LaneGraph Lanes = null!;
    /// <summary>Builds the look of one vehicle of a kind under the given object; its first child is the painted body.</summary>
    public Action<GameObject, VehicleKind, int> BuildVehicle = (_, _, _) => { };
    /// <summary>The body colour of a kind for a colour index.</summary>
    public Func<VehicleKind, int, Rgba> Paint = (_, _) => Rgba.White;
    public int PoolSize = 48;
    public float ViewDistance = 260f;

    private readonly List<GameObject> _monitored = new();
    private Vector3[] _monitoredPositions = new Vector3[4];
    private GameObject[] _pool = [];
    private VehicleKind[] _poolKind = [];
    private int[] _poolColour = [];
    public TrafficSimulation Simulation { get; private set; } = null!;

    public int LiveCount => Simulation.LiveCount;

    protected override void Awake()
    {
        Instance = this;
        Simulation = new TrafficSimulation(Lanes, new EngineRandom(Engine.Random), PoolSize);
        _pool = new GameObject[PoolSize];
        _poolKind = new VehicleKind[PoolSize];
        _poolColour = new int[PoolSize];
        for (int i = 0; i < PoolSize; i++)
        {
            var car = Engine.CreateObject("TrafficVehicle" + i, Transform);
            car.Tag = "Traffic";
            car.SetActive(false);
            _pool[i] = car;
            _poolKind[i] = (VehicleKind)(-1);
            _poolColour[i] = -1;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void RegisterMonitored(GameObject go)
    {
        if (!_monitored.Contains(go)) _monitored.Add(go);
        if (_monitoredPositions.Length < _monitored.Count) _monitoredPositions = new Vector3[_monitored.Count * 2];
    }

    public void UnregisterMonitored(GameObject go) => _monitored.Remove(go);

    /// <summary>Spawns one vehicle; -1 means any kind and any place.</summary>
    public void SpawnRandomVehicle(int kind, int place)
    {
        int n = FillMonitored();
        Simulation.Spawn(kind, place, _monitoredPositions.AsSpan(0, n));
    }

    private int FillMonitored()
    {
        int n = 0;
        for (int i = 0; i < _monitored.Count; i++)
            if (!_monitored[i].IsDestroyed) _monitoredPositions[n++] = _monitored[i].Transform.Position;
        return n;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        int n = FillMonitored();
        var truck = Gameplay.GameManager.instance?.Player;
        var truckController = truck?.GetComponent<Vehicles.TruckController>();
        var cam = Gameplay.GameManager.instance?.mainCamera?.Transform;
        var ctx = new TrafficContext
        {
            MonitoredPositions = _monitoredPositions.AsSpan(0, n),
            TruckPosition = truck?.Transform.Position ?? default,
            TruckYaw = truckController?.Dynamics.Yaw ?? 0f,
            TruckSpeed = truckController?.Dynamics.Speed ?? 0f,
            TruckHalfExtents = truckController != null ? new Vector2(truckController.Handling.HalfWidth, truckController.Handling.HalfLength) : default,
            SirenOn = World.policeSirens.Instance?.moop_enabled ?? false,
            CameraPosition = cam?.Position ?? default,
            CameraForward = cam?.Forward ?? Vector3.UnitZ,
            ViewDistance = ViewDistance,
        };
        Simulation.Step(dt, ctx);
        SyncPool();
    }

    private void SyncPool()
    {
        var vehicles = Simulation.Vehicles;
        for (int i = 0; i < _pool.Length; i++)
        {
            var go = _pool[i];
            if (i >= vehicles.Count) { if (go.ActiveSelf) go.SetActive(false); continue; }
            var v = vehicles[i];
            if (_poolKind[i] != v.Kind)
            {
                // A slot is rebuilt only when it takes a vehicle of another kind, which recycling never does.
                for (int c = go.Transform.ChildCount - 1; c >= 0; c--) Engine.Destroy(go.Transform.GetChild(c).GameObject);
                BuildVehicle(go, v.Kind, v.BodyColour);
                _poolKind[i] = v.Kind;
                _poolColour[i] = v.BodyColour;
            }
            else if (_poolColour[i] != v.BodyColour)
            {
                // A recycled car comes back repainted.
                var body = go.Transform.ChildCount > 0 ? go.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>() : null;
                if (body != null) body.Color = Paint(v.Kind, v.BodyColour);
                _poolColour[i] = v.BodyColour;
            }
            if (!go.ActiveSelf) go.SetActive(true);
            go.Transform.Position = v.Position;
            go.Transform.Rotation = MathUtil.Yaw(v.Yaw);
        }
    }
}
