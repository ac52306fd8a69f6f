using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Props;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>
/// The driving component on a truck: reads the driving input, runs the truck model against buildings and traffic,
/// and tells the controller when the truck drops into deep water. The body's drag slows it like a physics body.
/// </summary>
public sealed class TruckController : Component, IObstacleQuery
{
    public int GarageIndex;
    /// <summary>The road traffic the truck drives among (the scene hands it to the truck templates).</summary>
    public TrafficManager? Traffic;
    public bool canControl = true;
    public bool engineRunning = true;
    public float RideHeight;
    /// <summary>
    /// The driving help that slows the truck into a held turn (<see cref="TruckDynamics.TurnAssist"/>) and keeps it on
    /// the road (<see cref="DrivingHelp"/>), while the player's "Driving help" option is on.
    /// </summary>
    public bool TurnAssist = true;
    private readonly DrivingHelp _help = new();
    public float LastImpactSpeed { get; private set; }
    public TruckDynamics Dynamics { get; private set; } = null!;
    public TruckHandling Handling { get; private set; } = null!;
    /// <summary>The input last applied, for the dashboard, lights and sounds.</summary>
    public TruckInput LastInput { get; private set; }

    private Rigidbody? _body;
    private float _roadHeight;
    private bool _sinking;
    private float _fallSpeed;
    private GroundMap? _ground;
    private readonly Collider?[] _statics = new Collider?[64];
    private readonly VehicleBox[] _vehicles = new VehicleBox[16];
    // Breakable props near the truck this step: they are not walls, they fall over when the footprint reaches them.
    private readonly List<(UnfreezeOnContact Prop, ObstacleBox Box)> _props = new(16);

    /// <summary>Speed (m/s) of the last prop knocked over this step, 0 when none; for thuds and sparks.</summary>
    public float LastKnockSpeed { get; private set; }

    protected override void Awake()
    {
        Handling = TruckHandling.ForGarageIndex(GarageIndex);
        Dynamics = new TruckDynamics(Handling);
        Dynamics.Reset(Transform.Position, MathUtil.YawOf(Transform.Rotation));
        RideHeight = _roadHeight = Transform.Position.Y;
        _body = GetComponent<Rigidbody>();
        _ground = Engine.FindObjectOfType<GroundMap>();
    }

    public bool IsEngineRunning => engineRunning;

    public void StartEngine()
    {
        engineRunning = true;
        Dynamics.EngineRunning = true;
    }

    public void StopEngine()
    {
        engineRunning = false;
        Dynamics.EngineRunning = false;
    }

    public void KillEngine() => StopEngine();

    /// <summary>How far a reset looks for road, and how much room it leaves around the truck.</summary>
    public float ResetReach = 400f;
    public float ResetClearance = 4f;

    /// <summary>
    /// Puts the truck upright and at rest on the nearest lane, facing along it, clear of traffic; where there is no road
    /// within reach (or no traffic model), where it stands. Of the lanes there it takes one running towards
    /// <paramref name="towards"/> when given (where the player is headed), else the way the truck was facing.
    /// </summary>
    public void ResetCar(Vector3? towards = null)
    {
        StopSinking();
        var at = Transform.Position;
        float yaw = Dynamics.Yaw;
        var traffic = Traffic;
        var heading = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        if (towards is { } goal && new Vector2(goal.X - at.X, goal.Z - at.Z) is var way && way.LengthSquared() > 1f)
            heading = Vector2.Normalize(way);
        if (traffic != null
            && traffic.Simulation.TryFindClearSpot(at, heading, Handling.HalfLength + ResetClearance, ResetReach, out var spot,
            out float laneYaw))
        {
            at = spot;
            yaw = laneYaw;
        }
        PlaceAt(at, yaw);
    }

    /// <summary>Puts the truck upright and at rest at a point of the road, facing along <paramref name="yaw"/>.</summary>
    public void PlaceAt(Vector3 at, float yaw)
    {
        StopSinking();
        Dynamics.Reset(at with { Y = RideHeight }, yaw);
        Sync();
    }

    /// <summary>Moves the truck to a point, keeping its heading and speed.</summary>
    public void Teleport(Vector3 position)
    {
        StopSinking();
        Dynamics.Position = position with { Y = RideHeight };
        Sync();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        var truckInput = default(TruckInput);
        if (canControl)
        {
            float throttle = (input.IsDown(GameAction.Accelerate) ? 1f : 0f) - (input.IsDown(GameAction.Brake) ? 1f : 0f)
                + input.Axis(GameAxis.Throttle);
            float steer = (input.IsDown(GameAction.SteerRight) ? 1f : 0f) - (input.IsDown(GameAction.SteerLeft) ? 1f : 0f)
                + input.Axis(GameAxis.Steer);
            truckInput = new TruckInput
            {
                Throttle = Math.Clamp(throttle, -1f, 1f),
                Steer = Math.Clamp(steer, -1f, 1f),
                Handbrake = input.IsDown(GameAction.Handbrake),
            };
        }
        else truckInput = new TruckInput { Throttle = 0f, Steer = 0f, Handbrake = true };
        bool helping = TurnAssist && (GameOptions.Of(Engine)?.IsOn(OptionTable.DrivingHelp) ?? true);
        // Where the road is known, the truck's own turn help slows only what the help takes for a turn.
        bool turnHelp = helping;
        if (helping && canControl && _ground?.Roads is { } roads)
        {
            truckInput = _help.Adjust(Dynamics, truckInput, roads);
            turnHelp = _help.TurnAhead;
        }
        LastInput = truckInput;
        // Off the quay the truck drops and goes under until the rescue moves it.
        if (_sinking) RideHeight = MathF.Max(_roadHeight - 3.2f, RideHeight - 2.2f * Time.DeltaTime);
        else if (_ground != null && !_ground.HasGround(Transform.Position))
        {
            _fallSpeed += 9.81f * Time.DeltaTime;
            RideHeight -= _fallSpeed * Time.DeltaTime;
        }
        else if (RideHeight < _roadHeight) { RideHeight = _roadHeight; _fallSpeed = 0f; }
        Dynamics.EngineRunning = engineRunning;
        Dynamics.TurnAssist = turnHelp;
        Dynamics.Drag = _body?.Drag ?? 0f;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        _props.Clear();
        Dynamics.Step(dt, truckInput, this);
        LastImpactSpeed = Dynamics.LastImpactSpeed;
        KnockProps();
        Sync();
    }

    private void KnockProps()
    {
        LastKnockSpeed = 0f;
        for (int i = 0; i < _props.Count; i++)
        {
            var (prop, box) = _props[i];
            if (prop.Unfrozen || !Dynamics.FootprintTouches(box)) continue;
            float speed = Dynamics.Velocity.Length();
            if (speed < prop.BreakSpeed) continue;
            prop.Unfreeze(Dynamics.Velocity);
            Dynamics.LoseSpeed(prop.SpeedLoss);
            LastKnockSpeed = MathF.Max(LastKnockSpeed, speed);
        }
    }

    private void Sync()
    {
        Transform.Position = Dynamics.Position with { Y = RideHeight };
        // The body's lean is drawn on the whole truck; the footprint and the solids underneath stay level.
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Dynamics.BodyRoll) * Quaternion.CreateFromAxisAngle(Vector3.UnitX,
            Dynamics.BodyPitch);
        Transform.Rotation = MathUtil.Yaw(Dynamics.Yaw) * lean;
        if (_body != null)
        {
            var forward = new Vector3(MathF.Sin(Dynamics.Yaw), 0f, MathF.Cos(Dynamics.Yaw));
            _body.Velocity = forward * Dynamics.Speed;
        }
    }

    /// <summary>Buildings and other solids from the physics grid, plus road traffic.</summary>
    public int Query(Vector2 centre, float radius, Span<ObstacleBox> results)
    {
        int n = 0;
        var area = new Bounds(new Vector3(centre.X - radius, RideHeight, centre.Y - radius),
            new Vector3(centre.X + radius, RideHeight + 3f, centre.Y + radius));
        int found = Engine.Physics.QueryStatic(area, _statics);
        for (int i = 0; i < found && n < results.Length; i++)
        {
            if (_statics[i] is not BoxCollider box) continue;
            box.GetFootprint(out var c, out var half, out float yaw);
            var obstacle = new ObstacleBox(c, half, yaw, false);
            var prop = box.GameObject.GetComponent<UnfreezeOnContact>();
            // Props never stop the truck: touching one at more than a crawl knocks it over after the step.
            if (prop != null)
            {
                if (_props.Count < _props.Capacity) _props.Add((prop, obstacle));
                continue;
            }
            results[n++] = obstacle;
        }
        var traffic = Traffic;
        if (traffic != null)
        {
            int cars = traffic.Simulation.QueryBoxes(centre, radius, _vehicles);
            for (int i = 0; i < cars && n < results.Length; i++)
                results[n++] = new ObstacleBox(_vehicles[i].Centre, _vehicles[i].HalfExtents, _vehicles[i].Yaw, true);
            var others = traffic.OtherVehicles;
            for (int i = 0; i < others.Length && n < results.Length; i++)
            {
                float r = radius + others[i].HalfExtents.Length();
                if (Vector2.DistanceSquared(others[i].Centre, centre) <= r * r)
                    results[n++] = new ObstacleBox(others[i].Centre, others[i].HalfExtents, others[i].Yaw, true);
            }
        }
        return n;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Water")) return;
        _sinking = true;
        GameManager.instance?.DroppedOntoWater();
    }

    private void StopSinking()
    {
        _sinking = false;
        _fallSpeed = 0f;
        RideHeight = _roadHeight;
    }
}
