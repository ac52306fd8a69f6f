using System.Numerics;

namespace Pennaroc.Game.Platform.Traffic;

/// <summary>
/// City traffic: vehicles follow lanes, keep their distance, take turns at intersections, keep clear of the fire truck
/// and are quietly moved back near the action when they drive too far away. Pure simulation; drawing reads
/// <see cref="Vehicles"/> and collision asks <see cref="QueryBoxes"/>.
/// </summary>
public sealed partial class TrafficSimulation
{
    public const int BodyColourCount = 8;
    public const int DefaultCapacity = 64;

    /// <summary>Longest step simulated at once; a longer frame (a hitch) just runs slower instead of tunnelling.</summary>
    public const float MaxStep = 0.1f;

    private readonly LaneTables _tables;
    private readonly Lane[] _lanes;
    private readonly IRandomSource _random;
    private readonly int _capacity;
    private readonly TrafficVehicle[] _pool;
    private readonly List<TrafficVehicle> _vehicles;
    private readonly Driver[] _drivers;
    private TrafficStats _stats;
    private double _time;
    private float _dt;
    private int _stepIndex;

    /// <param name="signals">Traffic lights over some of the graph's lanes, or null.</param>
    public TrafficSimulation(LaneGraph graph, IRandomSource random, int capacity = DefaultCapacity, TrafficSignals? signals = null)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _tables = new LaneTables(graph);
        _lanes = _tables.Lanes;
        _random = random;
        _capacity = capacity;
        _pool = new TrafficVehicle[capacity];
        for (int i = 0; i < capacity; i++) _pool[i] = new TrafficVehicle(i);
        _vehicles = new List<TrafficVehicle>(capacity);
        _drivers = new Driver[capacity];
        InitLaneLists(_lanes.Length, capacity);
        InitJunctions(_lanes.Length);
        InitGrid(capacity);
        InitSignals(signals);
    }

    /// <summary>Live vehicles; a vehicle's id is its index here.</summary>
    public IReadOnlyList<TrafficVehicle> Vehicles => _vehicles;
    public int LiveCount => _vehicles.Count;
    public int Capacity => _capacity;
    public TrafficStats Stats => _stats;

    /// <summary>Vehicles farther than this from every monitored point are moved back near one.</summary>
    public float RecycleDistance { get; set; } = 220f;
    public float RecycleMinDistance { get; set; } = 80f;
    public float RecycleMaxDistance { get; set; } = 200f;
    /// <summary>No new or recycled vehicle is put closer than this to another vehicle (or to an avoided point).</summary>
    public float SpawnSpacing { get; set; } = 15f;
    /// <summary>False: traffic keeps right, so the kerb is on the right of each lane.</summary>
    public bool DriveOnLeft { get; set; }

    /// <summary>Places vehicles can be spawned at (lane and distance); <see cref="Spawn"/>'s place indexes these.</summary>
    public ReadOnlySpan<LaneSpot> Spots => _tables.Spots;
    /// <summary>Where each of <see cref="Spots"/> lies.</summary>
    public ReadOnlySpan<Vector3> SpotPositions => _tables.SpotPositions;

    /// <summary>
    /// Adds a vehicle. kind -1 picks a random kind; place -1 tries random spots, otherwise <see cref="Spots"/>[place].
    /// The spot must be at least <see cref="SpawnSpacing"/> from every vehicle and every <paramref name="avoid"/> point.
    /// Returns the new id, or -1 when the pool is full or no free spot was found.
    /// </summary>
    public int Spawn(int kind, int place, ReadOnlySpan<Vector3> avoid)
    {
        if (kind < -1 || kind >= VehicleProfile.KindCount) throw new ArgumentOutOfRangeException(nameof(kind));
        if (place < -1 || place >= _tables.Spots.Length) throw new ArgumentOutOfRangeException(nameof(place));
        if (_vehicles.Count >= _capacity || _tables.Spots.Length == 0) return -1;

        int spot = -1;
        if (place >= 0)
        {
            if (SpotIsFree(_tables.SpotPositions[place], avoid, -1)) spot = place;
        }
        else
        {
            for (int attempt = 0; attempt < 32 && spot < 0; attempt++)
            {
                int candidate = _random.Next(0, _tables.Spots.Length);
                if (SpotIsFree(_tables.SpotPositions[candidate], avoid, -1)) spot = candidate;
            }
        }
        if (spot < 0) return -1;

        VehicleKind chosen = kind >= 0 ? (VehicleKind)kind : RandomKind();
        LaneSpot s = _tables.Spots[spot];
        return AddVehicle(chosen, s.Lane, s.Distance, 0f);
    }

    /// <summary>
    /// Puts a vehicle exactly on a lane (scripted scenes, tests). Only refuses a spot whose body would overlap another
    /// vehicle; returns -1 then or when the pool is full.
    /// </summary>
    public int SpawnAt(VehicleKind kind, int lane, float distance, float speed = 0f)
    {
        if ((uint)lane >= (uint)_lanes.Length) throw new ArgumentOutOfRangeException(nameof(lane));
        if ((uint)kind >= VehicleProfile.KindCount) throw new ArgumentOutOfRangeException(nameof(kind));
        if (_vehicles.Count >= _capacity) return -1;
        distance = Math.Clamp(distance, 0f, _lanes[lane].Length);
        VehicleProfile profile = VehicleProfile.For(kind);
        _lanes[lane].Sample(distance, out Vector3 p, out Vector3 dir);
        Vector2 half = new(profile.Width * 0.5f, profile.Length * 0.5f);
        float yaw = TrafficGeometry.YawOf(dir);
        for (int i = 0; i < _vehicles.Count; i++)
        {
            TrafficVehicle other = _vehicles[i];
            if (TrafficGeometry.BoxesOverlap(TrafficGeometry.Ground(p), half, yaw, TrafficGeometry.Ground(other.Position),
                other.HalfExtents, other.Yaw))
                return -1;
        }
        return AddVehicle(kind, lane, distance, MathF.Max(0f, speed));
    }

    /// <summary>Removes every vehicle (scene change).</summary>
    public void Clear()
    {
        for (int i = 0; i < _vehicles.Count; i++) ReleaseAll(ref _drivers[i]);
        _vehicles.Clear();
        _gridDirty = true;
    }

    /// <summary>Advances traffic by dt seconds (capped at <see cref="MaxStep"/>).</summary>
    public void Step(float dt, in TrafficContext ctx)
    {
        if (!(dt > 0f)) return;
        dt = MathF.Min(dt, MaxStep);
        _dt = dt;
        _time += dt;
        _stepIndex++;

        UpdateSignals();
        PrepareTruck(in ctx);
        BuildLaneLists();
        for (int i = 0; i < _vehicles.Count; i++) Plan(i);
        for (int i = 0; i < _vehicles.Count; i++) Move(i, dt);
        Recycle(in ctx);
        RebuildGrid();
    }

    /// <summary>
    /// Writes the footprints of vehicles whose bodies come within <paramref name="radius"/> of <paramref name="centre"/>
    /// (ground x, z) and returns how many were written (at most results.Length).
    /// </summary>
    public int QueryBoxes(Vector2 centre, float radius, Span<VehicleBox> results)
    {
        if (_gridDirty) RebuildGrid();
        return QueryGrid(centre, radius, results);
    }

    private VehicleKind RandomKind()
    {
        int roll = _random.Next(0, 100);
        return roll < 58 ? VehicleKind.Car : roll < 75 ? VehicleKind.Van : roll < 90 ? VehicleKind.Taxi : VehicleKind.Bus;
    }

    private int AddVehicle(VehicleKind kind, int lane, float distance, float speed)
    {
        int id = _vehicles.Count;
        TrafficVehicle vehicle = _pool[id];
        _vehicles.Add(vehicle);
        VehicleProfile profile = VehicleProfile.For(kind);
        ref Driver d = ref _drivers[id];
        d = default;
        d.Kind = kind;
        d.HalfLength = profile.Length * 0.5f;
        d.HalfWidth = profile.Width * 0.5f;
        // Drivers differ a little so queues do not move in lockstep.
        d.Cruise = profile.CruiseSpeed * (0.92f + 0.16f * _random.NextFloat());
        d.MaxAccel = profile.MaxAcceleration;
        d.ComfortDecel = profile.ComfortableDeceleration;
        d.Headway = profile.TimeHeadway;
        d.ResLane0 = d.ResLane1 = -1;
        d.SignalPass = -1;
        d.IsLong = d.HalfLength > LaneTables.ShortHalfLength;
        vehicle.Kind = kind;
        vehicle.HalfExtents = new Vector2(d.HalfWidth, d.HalfLength);
        vehicle.BodyColour = _random.Next(0, BodyColourCount);
        PlaceOnLane(id, lane, distance, speed);
        _gridDirty = true;
        return id;
    }

    /// <summary>Puts a vehicle on a lane with a fresh route and no held intersections.</summary>
    private void PlaceOnLane(int id, int lane, float distance, float speed)
    {
        ref Driver d = ref _drivers[id];
        ReleaseAll(ref d);
        d.Lane = lane;
        d.Prev = -1;
        d.Dist = distance;
        d.Speed = speed;
        d.Offset = 0f;
        d.TruckWait = d.SwerveOffset = d.SwerveLeft = d.BackOffLeft = 0f;
        d.BackedOff = false;
        d.SignalPass = -1;
        d.Next1 = PickNext(lane);
        d.Next2 = PickNext(d.Next1);
        d.Join1 = _tables.JoinSpeed(lane, d.Next1);
        d.Join2 = _tables.JoinSpeed(d.Next1, d.Next2);
        d.AtDeadEnd = false;
        d.Accel = 0f;
        TrafficVehicle v = _pool[id];
        v.Lane = lane;
        v.Distance = distance;
        v.Speed = speed;
        v.KerbOffset = 0f;
        v.Braking = speed < 0.3f;
        UpdatePose(id);
        v.TurnSignal = SignalFor(ref d);
    }

    private int PickNext(int lane)
    {
        if (lane < 0) return -1;
        int[] next = _tables.NextArray[lane];
        return next.Length switch
        {
            0 => -1,
            1 => next[0],
            _ => next[_random.Next(0, next.Length)],
        };
    }

    private bool SpotIsFree(Vector3 p, ReadOnlySpan<Vector3> avoid, int ignore)
    {
        float spacingSq = SpawnSpacing * SpawnSpacing;
        for (int i = 0; i < _vehicles.Count; i++)
            if (i != ignore && Vector3.DistanceSquared(_vehicles[i].Position, p) < spacingSq) return false;
        for (int i = 0; i < avoid.Length; i++)
            if (Vector3.DistanceSquared(avoid[i], p) < spacingSq) return false;
        return true;
    }

    /// <summary>Per-vehicle driving state kept beside the public view.</summary>
    private struct Driver
    {
        public VehicleKind Kind;
        public float HalfLength, HalfWidth;
        public float Cruise, MaxAccel, ComfortDecel, Headway;
        /// <summary>Route: previous lane (for the rear of the body), current lane and the two lanes already chosen ahead.</summary>
        public int Prev, Lane, Next1, Next2;
        /// <summary>Corner speeds where Lane joins Next1 and Next1 joins Next2.</summary>
        public float Join1, Join2;
        public float Dist, Speed, Offset, TargetOffset;
        /// <summary>Up to two held intersection lanes and how far the vehicle still has to go until the rear leaves them.</summary>
        public int ResLane0, ResLane1;
        public float ResLeft0, ResLeft1;
        public float Accel, MaxTravel;
        public bool AtDeadEnd;
        /// <summary>Seconds spent first at a stop line waiting only for room in the exit.</summary>
        public float RoomWait;
        /// <summary>A bus: its ends swing wide in bends, so it needs more room at intersections.</summary>
        public bool IsLong;
        /// <summary>Held up by the truck: seconds so far; then the way round it (offset, seconds left) or metres still to back
        /// off.</summary>
        public float TruckWait, SwerveOffset, SwerveLeft, BackOffLeft;
        public bool BackedOff;
        /// <summary>The signalled approach lane this driver goes on from although its light is no longer green, or -1.</summary>
        public int SignalPass;
        /// <summary>The truck is close behind with its siren on: a red light does not hold this driver.</summary>
        public bool SirenBehind;
    }
}
