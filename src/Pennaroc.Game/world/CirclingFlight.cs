using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.World;

/// <summary>Flies its object round a circle at a steady height, nose along the path and banked into the turn.</summary>
public sealed class CirclingFlight : Component
{
    public Vector3 Centre;
    public float Radius = 300f;
    public float Height = 70f;
    /// <summary>Metres per second along the circle.</summary>
    public float Speed = 22f;
    public float BankDegrees = 12f;
    private float _angle;

    protected override void Start() => Place();

    protected override void Update()
    {
        if (Radius <= 0f) return;
        _angle += Speed / Radius * Time.DeltaTime;
        if (_angle > MathF.Tau) _angle -= MathF.Tau;
        Place();
    }

    private void Place()
    {
        var offset = new Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * Radius;
        // Anticlockwise seen from above: the heading is the circle's tangent.
        float heading = _angle + MathF.PI / 2f;
        var rotation = MathUtil.Yaw(heading) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -BankDegrees * MathUtil.Deg2Rad);
        Transform.SetPositionAndRotation(Centre + offset + new Vector3(0f, Height, 0f), rotation);
    }
}
