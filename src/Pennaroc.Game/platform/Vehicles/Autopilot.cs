using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>
/// Drives a truck round a loop of points through the player's own inputs (steer and throttle axes), for benchmarks
/// and demos: it steers at the next point, slows for corners and moves on when close.
/// </summary>
public sealed class Autopilot : Component
{
    public TruckController? Truck;
    public Vector3[] Route = [];
    public float CruiseSpeed = 14f;
    public float ReachRadius = 10f;
    public int Next;
    public int Laps { get; private set; }

    protected override void Update()
    {
        if (Truck == null || Route.Length == 0) return;
        var input = Engine.Input;
        var pos = Truck.Transform.Position;
        var to = Route[Next] - pos;
        to.Y = 0f;
        if (to.Length() < ReachRadius)
        {
            Next = (Next + 1) % Route.Length;
            if (Next == 0) Laps++;
            to = Route[Next] - pos;
            to.Y = 0f;
        }
        float want = MathF.Atan2(to.X, to.Z);
        float err = MathUtil.WrapAngle(want - Truck.Dynamics.Yaw);
        // Positive steer turns right, towards lower yaw.
        input.SetAxis(GameAxis.Steer, Math.Clamp(-err * 2.5f, -1f, 1f));
        float speedWanted = MathF.Abs(err) > 0.5f ? CruiseSpeed * 0.45f : CruiseSpeed;
        input.SetAxis(GameAxis.Throttle, Math.Clamp((speedWanted - Truck.Dynamics.Speed) * 0.4f, -1f, 1f));
    }

    protected override void OnDisable()
    {
        Engine.Input.SetAxis(GameAxis.Steer, 0f);
        Engine.Input.SetAxis(GameAxis.Throttle, 0f);
    }
}
