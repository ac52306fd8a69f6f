namespace Pennaroc.Game.Platform.Traffic;

// Drivers the truck stands in front of do not wait for ever: after a while they steer round it, or, with no way past,
// back off a few metres to give it room to move.
public sealed partial class TrafficSimulation
{
    private const float BlockedPatience = 3f;
    /// <summary>Stopped this close behind the truck (bumper gap, metres) counts as held up by it.</summary>
    private const float BlockedGap = 10f;
    private const float SwerveSpeed = 4f;
    private const float SwerveTime = 9f;
    private const float BackOffDistance = 6f;
    private const float BackOffSpeed = 1.5f;
    /// <summary>Sideways places tried for the way round, from the lane's centre (positive towards the kerb).</summary>
    private static readonly float[] SwerveOffsets = [-3.5f, -2.5f, 2.2f, -5.5f];

    private void HeldUpByTruck(ref Driver d, float gap)
    {
        if (d.Speed > 0.5f || gap > BlockedGap || _truckSpeed > 1f)
        {
            d.TruckWait = 0f;
            d.BackedOff = false;
            return;
        }
        // Backed off once already: it waits where it is now.
        if (d.SwerveLeft > 0f || d.BackOffLeft > 0f || d.BackedOff) return;
        d.TruckWait += _dt;
        if (d.TruckWait < BlockedPatience) return;
        d.TruckWait = 0f;
        for (int k = 0; k < SwerveOffsets.Length; k++)
        {
            if (ProbeTruck(ref d, SwerveOffsets[k]) < float.MaxValue) continue;
            d.SwerveOffset = SwerveOffsets[k];
            d.SwerveLeft = SwerveTime;
            return;
        }
        d.BackOffLeft = BackOffDistance;
        d.BackedOff = true;
    }

    private float SteerRoundTruck(ref Driver d, float v0)
    {
        if (d.SwerveLeft <= 0f) return v0;
        d.TargetOffset = d.SwerveOffset;
        return MathF.Min(v0, SwerveSpeed);
    }

    /// <summary>Reverses a little while the truck still blocks the way; false when there is nothing (more) to do.</summary>
    private bool BackOff(int i, ref Driver d, float dt)
    {
        // Only within the lane it is on, holding no intersection, and never into the vehicle behind.
        float room = d.Dist - d.HalfLength - 0.5f;
        if (d.ResLane0 >= 0 || d.ResLane1 >= 0 || !_truckActive || _truckSpeed > 1f) room = 0f;
        for (int n = _laneHead[d.Lane]; n >= 0; n = _nodeNext[n])
        {
            int o = _nodeVehicle[n];
            float dist = _nodeDist[n];
            if (o == i || dist >= d.Dist) continue;
            room = MathF.Min(room, d.Dist - dist - _drivers[o].HalfLength - d.HalfLength - MinimumGap);
        }
        float step = MathF.Min(MathF.Min(BackOffSpeed * dt, d.BackOffLeft), room);
        if (step <= 0f)
        {
            d.BackOffLeft = 0f;
            return false;
        }
        d.Dist -= step;
        d.BackOffLeft -= step;
        d.Speed = 0f;
        UpdatePose(i);
        TrafficVehicle view = _pool[i];
        view.Braking = true;
        view.TurnSignal = 0;
        return true;
    }
}
