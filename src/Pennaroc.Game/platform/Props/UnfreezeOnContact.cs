using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Props;

/// <summary>
/// A breakable prop (lamp post, bench, bin): it stands frozen as part of the street, a static solid drawn with the
/// baked town, until a vehicle hits it; then it becomes a free rigid body that falls, tumbles and stays down until the
/// scene reloads. It holds its renderers so a group can be hidden and shown together.
/// </summary>
public sealed class UnfreezeOnContact : Component
{
    /// <summary>The shapes that draw this prop (on this object or its children).</summary>
    public MeshRenderer[] Renderers = [];
    public float Mass = 80f;
    /// <summary>How much of the hitting vehicle's speed the prop takes on (heavier props fly less).</summary>
    public float Carry = 1.1f;
    /// <summary>Share of its speed the vehicle loses knocking this prop over.</summary>
    public float SpeedLoss = 0.04f;
    /// <summary>Touches slower than this (m/s) leave it standing; it never holds a vehicle back.</summary>
    public float BreakSpeed = 0.5f;

    public bool Unfrozen { get; private set; }
    public bool Hidden { get; private set; }
    public Rigidbody? Body { get; private set; }

    /// <summary>Knocks the prop over, thrown along the vehicle's velocity (world, m/s) and tipped away from it.</summary>
    public void Unfreeze(Vector3 hitVelocity)
    {
        if (Unfrozen) return;
        Unfrozen = true;
        for (int i = 0; i < Renderers.Length; i++) Renderers[i].Static = false;
        var flat = hitVelocity with { Y = 0f };
        float speed = flat.Length();
        var along = speed > 1e-3f ? flat / speed : Vector3.UnitZ;
        // Tip over away from the hit: spin about the horizontal axis across the push.
        var axis = Vector3.Cross(Vector3.UnitY, along);
        Body = GameObject.AddComponent(new Rigidbody
        {
            Mass = Mass,
            Drag = 0.1f,
            AngularDrag = 0.4f,
            Friction = 0.7f,
            Restitution = 0.15f,
            Velocity = flat * Carry + Vector3.UnitY * MathF.Min(3f, 0.15f * speed),
            AngularVelocity = axis * MathF.Min(6f, 0.5f * speed + 1f),
        });
    }

    /// <summary>Stops drawing the prop (it still stands in the way). Its shapes leave the baked town, so they really go.</summary>
    public void Hide()
    {
        Hidden = true;
        for (int i = 0; i < Renderers.Length; i++)
        {
            Renderers[i].Static = false;
            Renderers[i].Enabled = false;
        }
    }

    public void Show()
    {
        Hidden = false;
        for (int i = 0; i < Renderers.Length; i++) Renderers[i].Enabled = true;
    }
}
