using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Traffic;

/// <summary>
/// Road traffic in the scene: runs the traffic model every frame and moves a pool of vehicle objects to match.
/// Traffic stays around the monitored objects (the truck).
/// </summary>
public sealed class TrafficManager : Component, PathMovement.IPathObstacles
{
    public int activeMap;
    public LaneGraph Lanes = null!;
    /// <summary>
    /// Builds the look of one vehicle of a kind under the given object; its first child is the painted body, and a
    /// child named <see cref="BrakeLampName"/> (if any) lights up while the vehicle brakes or stands.
    /// </summary>
    public Action<GameObject, VehicleKind, int> BuildVehicle = (_, _, _) => { };
    /// <summary>The body colour of a kind for a colour index.</summary>
    public Func<VehicleKind, int, Rgba> Paint = (_, _) => Rgba.White;
    public int PoolSize = 48;
    /// <summary>The player's truck, which traffic gives way to and keeps clear of (the scene wires it).</summary>
    public Func<Vehicles.TruckController?> TruckSource = () => null;
    /// <summary>The view traffic keeps its recycling out of.</summary>
    public Func<Transform?> ViewSource = () => null;
    /// <summary>Whether the truck's lights and siren are on, so traffic pulls over.</summary>
    public Func<bool> SirenSource = () => false;
    public float ViewDistance = 260f;
    /// <summary>The traffic lights the drivers obey (the scene hands over the town's), or null.</summary>
    public TrafficSignals? Signals;

    private readonly List<GameObject> _monitored = new();
    private readonly List<(GameObject body, Vector2 half)> _others = new();
    private OtherVehicle[] _otherState = new OtherVehicle[4];
    private Vector3[] _otherLast = new Vector3[4];
    private readonly VehicleBox[] _near = new VehicleBox[16];
    private Vector3[] _monitoredPositions = new Vector3[4];
    private GameObject[] _pool = [];
    private VehicleKind[] _poolKind = [];
    private int[] _poolColour = [];
    private bool[] _seeThrough = [];
    private MeshRenderer?[] _brakeLamp = [];
    private bool[] _brakeLit = [];
    public const string BrakeLampName = "BrakeLights";
    private static readonly Rgba BrakeOn = new(255, 36, 30), BrakeOff = new(120, 24, 22);
    private readonly List<MeshRenderer> _rendererScratch = new(16);
    public TrafficSimulation Simulation { get; private set; } = null!;

    public int LiveCount => Simulation.LiveCount;

    protected override void Awake()
    {
        Simulation = new TrafficSimulation(Lanes, new EngineRandom(Engine.Random), PoolSize, Signals);
        _pool = new GameObject[PoolSize];
        _poolKind = new VehicleKind[PoolSize];
        _poolColour = new int[PoolSize];
        _seeThrough = new bool[PoolSize];
        _brakeLamp = new MeshRenderer?[PoolSize];
        _brakeLit = new bool[PoolSize];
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

    public void RegisterMonitored(GameObject go)
    {
        if (!_monitored.Contains(go)) _monitored.Add(go);
        if (_monitoredPositions.Length < _monitored.Count) _monitoredPositions = new Vector3[_monitored.Count * 2];
    }

    public void UnregisterMonitored(GameObject go) => _monitored.Remove(go);

    /// <summary>A vehicle that drives itself (a car on a mission path): traffic brakes for it and the truck hits it.</summary>
    public void RegisterVehicle(GameObject go, Vector2 halfExtents)
    {
        for (int i = 0; i < _others.Count; i++) if (_others[i].body == go) return;
        _others.Add((go, halfExtents));
        if (_otherState.Length < _others.Count)
        {
            Array.Resize(ref _otherState, _others.Count * 2);
            Array.Resize(ref _otherLast, _others.Count * 2);
        }
        _otherLast[_others.Count - 1] = go.Transform.Position;
    }

    /// <summary>The self-driving vehicles that are on the road now, as of this frame.</summary>
    public ReadOnlySpan<OtherVehicle> OtherVehicles => _otherState.AsSpan(0, _otherCount);
    private int _otherCount;

    private void RefreshOthers(float dt)
    {
        _otherCount = 0;
        for (int i = 0; i < _others.Count; i++)
        {
            var (go, half) = _others[i];
            var p = go.Transform.Position;
            float speed = dt > 0f ? Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(_otherLast[i].X, _otherLast[i].Z)) / dt : 0f;
            _otherLast[i] = p;
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            _otherState[_otherCount++] = new OtherVehicle
            {
                Centre = new Vector2(p.X, p.Z),
                HalfExtents = half,
                Yaw = MathUtil.YawOf(go.Transform.Rotation),
                Speed = speed,
            };
        }
    }

    /// <summary>Gap ahead of a footprint to the nearest traffic vehicle, the truck or another self-driving car in its way.</summary>
    public float GapAhead(GameObject self, Vector2 position, Vector2 forward, float halfWidth, float reach, bool traffic = true)
    {
        float best = float.MaxValue;
        int n = traffic ? Simulation.QueryBoxes(position + forward * (reach * 0.5f), reach * 0.5f + 3f, _near) : 0;
        for (int i = 0; i < n; i++)
            best = MathF.Min(best, Along(position, forward, halfWidth, reach, _near[i].Centre, _near[i].HalfExtents));
        var controller = TruckSource();
        var truck = controller?.GameObject;
        if (truck != null && controller != null)
        {
            var t = truck.Transform.Position;
            best = MathF.Min(best,
                Along(position, forward, halfWidth, reach, new Vector2(t.X, t.Z),
                new Vector2(controller.Handling.HalfWidth, controller.Handling.HalfLength)));
        }
        var me = self.Transform.Position;
        for (int i = 0; i < _otherCount; i++)
        {
            var o = _otherState[i];
            if (Vector2.DistanceSquared(o.Centre, new Vector2(me.X, me.Z)) < 0.25f) continue; // that is the asker itself
            best = MathF.Min(best, Along(position, forward, halfWidth, reach, o.Centre, o.HalfExtents));
        }
        return best;
    }

    /// <summary>How far ahead a box (taken as a circle of its half width) stands in a strip of the given half width.</summary>
    private static float Along(Vector2 from, Vector2 forward, float halfWidth, float reach, Vector2 centre, Vector2 half)
    {
        var rel = centre - from;
        float ahead = Vector2.Dot(rel, forward);
        float side = MathF.Abs(rel.X * forward.Y - rel.Y * forward.X);
        float size = MathF.Max(half.X, half.Y);
        if (ahead < -size || ahead > reach + size || side > halfWidth + half.X + 0.4f) return float.MaxValue;
        return MathF.Max(0f, ahead - half.Y);
    }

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
        RefreshOthers(dt);
        var truckController = TruckSource();
        var truck = truckController?.GameObject;
        var cam = ViewSource();
        var ctx = new TrafficContext
        {
            MonitoredPositions = _monitoredPositions.AsSpan(0, n),
            TruckPosition = truck?.Transform.Position ?? default,
            TruckYaw = truckController?.Dynamics.Yaw ?? 0f,
            TruckSpeed = truckController?.Dynamics.Speed ?? 0f,
            TruckHalfExtents = truckController != null
                ? new Vector2(truckController.Handling.HalfWidth, truckController.Handling.HalfLength) : default,
            SirenOn = SirenSource(),
            OtherVehicles = OtherVehicles,
            CameraPosition = cam?.Position ?? default,
            CameraForward = cam?.Forward ?? Vector3.UnitZ,
            ViewDistance = ViewDistance,
        };
        Simulation.Step(dt, ctx);
        SyncPool();
    }

    /// <summary>
    /// Draws one vehicle (by its id in <see cref="TrafficSimulation.Vehicles"/>) see-through or solid again, for a
    /// camera that keeps its view of the truck clear.
    /// </summary>
    public void SetSeeThrough(int vehicle, bool seeThrough)
    {
        if ((uint)vehicle >= (uint)_pool.Length || _seeThrough[vehicle] == seeThrough) return;
        _seeThrough[vehicle] = seeThrough;
        _rendererScratch.Clear();
        _pool[vehicle].GetComponentsInChildren(_rendererScratch, includeInactive: true);
        byte alpha = seeThrough ? SeeThroughAlpha : (byte)255;
        for (int i = 0; i < _rendererScratch.Count; i++) _rendererScratch[i].Color = _rendererScratch[i].Color.WithAlpha(alpha);
        _rendererScratch.Clear();
    }

    public const byte SeeThroughAlpha = 70;

    /// <summary>The last-added child of that name: the old look's children stay listed until the frame ends.</summary>
    private static GameObject? NewestChild(Transform parent, string name)
    {
        for (int c = parent.ChildCount - 1; c >= 0; c--)
        {
            var child = parent.GetChild(c).GameObject;
            if (child.Name == name && !child.IsDestroyed) return child;
        }
        return null;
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
                _seeThrough[i] = false;
                _brakeLamp[i] = NewestChild(go.Transform, BrakeLampName)?.GetComponent<MeshRenderer>();
                _brakeLit[i] = !v.Braking;
                _poolKind[i] = v.Kind;
                _poolColour[i] = v.BodyColour;
            }
            else if (_poolColour[i] != v.BodyColour)
            {
                // A recycled car comes back repainted.
                var body = go.Transform.ChildCount > 0 ? go.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>() : null;
                if (body != null) body.Color = Paint(v.Kind, v.BodyColour).WithAlpha(_seeThrough[i] ? SeeThroughAlpha : (byte)255);
                _poolColour[i] = v.BodyColour;
            }
            if (!go.ActiveSelf) go.SetActive(true);
            if (_brakeLamp[i] is { } lamp && _brakeLit[i] != v.Braking)
            {
                _brakeLit[i] = v.Braking;
                lamp.Color = (v.Braking ? BrakeOn : BrakeOff).WithAlpha(_seeThrough[i] ? SeeThroughAlpha : (byte)255);
                lamp.Emission = v.Braking ? 1f : 0.05f;
            }
            go.Transform.Position = v.Position;
            go.Transform.Rotation = MathUtil.Yaw(v.Yaw);
        }
    }
}
