using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>
/// A collision volume. A trigger reports entering and leaving colliders; a solid one stops particles, bodies and vehicles.
/// Contacts need a physics body on at least one side, as players of physics engines expect.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    internal int Id = -1;
    internal int RegisteredSlot = -1;
    /// <summary>Registered as carried by a body (tested against triggers every step).</summary>
    internal bool IsMoving;
    /// <summary>Marks the collider as already seen by the current grid query.</summary>
    internal int QueryStamp;
    /// <summary>The body whose shape this collider was last counted in, so leaving it rebuilds that shape.</summary>
    internal Rigidbody? Carrier;
    /// <summary>The solver's copy of a static solid, made only once a free body comes near.</summary>
    internal Jitter2.Dynamics.RigidBody? SolverStatic;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    private Vector3 _center;

    /// <summary>Size, offset or radius changed after the collider was registered: the solver's copy is stale.</summary>
    private protected void ShapeChanged()
    {
        if (Id >= 0) Engine.Physics.ColliderShapeChanged(this);
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; if (GameObject != null) Engine.Physics.ColliderChanged(this); }
    }

    /// <summary>The body that moves this collider: on the same object or a parent.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    public abstract Bounds WorldBounds { get; }
    public abstract bool ContainsPoint(Vector3 worldPoint);
    /// <summary>Closest point of the volume to a world point (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 worldPoint);

    /// <summary>Overlap of two volumes, exact enough for triggers: boxes by separating axes, round shapes by closest points.</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        if (!a.WorldBounds.Intersects(b.WorldBounds)) return false;
        if (a is BoxCollider ba && b is BoxCollider bb) return BoxCollider.BoxesOverlap(ba, bb);
        if (a is BoxCollider) return b.RoundOverlaps(a);
        return a.RoundOverlaps(b);
    }

    /// <summary>Treats this as a sphere or capsule and tests it against any other collider.</summary>
    internal virtual bool RoundOverlaps(Collider other) => other.ContainsPoint(WorldBounds.Center);
}
