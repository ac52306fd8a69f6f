using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>
/// A physics body. Kinematic bodies are moved by their owner (a vehicle controller, a hanging debris piece);
/// dynamic ones fall under gravity, lose speed by their drag and tumble by their angular velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;

    public float Mass { get; set; } = 1f;
    /// <summary>Linear drag: each step the velocity is divided by (1 + drag × step).</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public Vector3 Velocity { get; set; }
    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }
    public bool IsSleeping { get; internal set; }
    /// <summary>Bounciness on landing, 0..1.</summary>
    public float Restitution { get; set; } = 0.2f;
    /// <summary>Sliding friction against what it lands on (0 = ice).</summary>
    public float Friction { get; set; } = 0.6f;
    internal int Slot = -1;
    internal float RestTime;
    /// <summary>This body's counterpart in the solver, made on its first step.</summary>
    internal SolverBody? Solver;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value) { Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; }
        }
    }

    public void WakeUp()
    {
        IsSleeping = false;
        RestTime = 0f;
    }

    public void Sleep()
    {
        IsSleeping = true;
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    public void AddForce(Vector3 impulse)
    {
        Velocity += impulse / MathF.Max(0.001f, Mass);
        WakeUp();
    }
}
