using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pennaroc.Engine;

/// <summary>What the solver keeps for one <see cref="Rigidbody"/> between steps.</summary>
internal sealed class SolverBody
{
    public SolverBody(Rigidbody owner, RigidBody body)
    {
        Owner = owner;
        Body = body;
    }

    public readonly Rigidbody Owner;
    public readonly RigidBody Body;
    public bool ShapesDirty = true;
    public bool Kinematic;
    /// <summary>Centre of mass from the transform's origin, along the body's own axes (the solver turns bodies about it).</summary>
    public Vector3 ComLocal;
    /// <summary>No point of the shape is further than this from the centre of mass.</summary>
    public float Reach;
    /// <summary>Transform version after our last write; anything else means the game moved it.</summary>
    public int SeenVersion = int.MinValue;
    // What the game was last told, so its own changes stand out.
    public Vector3 ToldVelocity, ToldAngular;
    public bool ToldSleeping;
    public bool WasActive = true;
    // Settings last handed to the solver.
    public float Mass = float.NaN, Friction = float.NaN, Restitution = float.NaN;
    public float LinearDrag = float.NaN, AngularDrag = float.NaN, DragStep = float.NaN;
    public bool Gravity = true;
    /// <summary>Static solids inside this box are already in the solver.</summary>
    public Bounds Loaded;
    public bool HasLoaded;
}

/// <summary>
/// Free bodies on Jitter2. Every enabled Rigidbody gets a solver body: dynamic ones fall, tumble and settle;
/// kinematic ones chase their Transform through velocities, so what rests on a moving truck is carried along.
/// Static solids join lazily, only those around awake dynamic bodies (found through the static grid), and stay:
/// a whole town in the broad phase would cost more than all the debris together. The ground is one wide box.
/// </summary>
/// <remarks>
/// Whole engine steps on the town benchmark (2,000 boxes, 100 debris; Release, one thread): 0.056 ms with all debris
/// hanging, 0.104 ms with 20 pieces falling together (worst step 0.4 ms), 0.23 ms averaged over 100 pieces falling
/// and settling (1–2 ms in the few steps where all 100 land at once). Nothing is allocated per step with 20 falling;
/// with 100 the solver itself allocates a few hundred bytes a cycle. The simple integrator takes 0.034–0.05 ms,
/// but its pieces pass through each other, never tip over an edge and land flat on what is under their centre.
/// </remarks>
internal sealed class BodySolver : IDisposable
{
    /// <summary>Half the width of the ground box, which moves under any body that nears its edge.</summary>
    internal const float GroundHalfWidth = 2048f;
    private const float GroundDepth = 40f;
    /// <summary>A kinematic body that jumps further than this in one step was put somewhere, not driven there.</summary>
    private const float TeleportDistance = 4f;
    private const float StaticFriction = 0.6f;
    /// <summary>Above this speed (m/s) a dynamic body is swept: it would otherwise move 3 cm or more into what it hits.</summary>
    private const float CcdSpeed = 2f;
    private const float LoadMargin = 4f;

    private readonly PhysicsWorld _physics;
    private readonly World _world;
    private readonly RigidBody _ground;
    private readonly List<Collider> _colliderScratch = new(8);
    private readonly Collider?[] _staticScratch = new Collider?[1024];
    private readonly List<Collider> _loadedStatics = new(256);
    private float _groundHeight = float.NaN;
    private Vector2 _groundCentre;
    private bool _staticsMoved;
    private bool _disposed;

    public BodySolver(PhysicsWorld physics)
    {
        _physics = physics;
        _world = new World
        {
            // Same results every run, on one thread: replays and tests depend on it.
            SolveMode = SolveMode.Deterministic,
            Gravity = ToJ(PhysicsWorld.Gravity),
        };
        _ground = _world.CreateRigidBody();
        _ground.AddShape(new BoxShape(GroundHalfWidth * 2f, GroundDepth, GroundHalfWidth * 2f));
        _ground.MotionType = MotionType.Static;
        _ground.Friction = StaticFriction;
    }

    ~BodySolver() => Release();

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    // The world's buffers are unmanaged; an engine dropped without a word must not keep them.
    private void Release()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    public int LoadedStaticCount => _loadedStatics.Count;

    public void Step(List<Rigidbody> bodies, float dt)
    {
        SyncGround();
        if (_staticsMoved) RefreshLoadedStatics();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var sb = rb.Solver ??= Create(rb);
            if (sb.ShapesDirty) BuildShapes(sb);
            if (rb.IsKinematic) PushKinematic(sb, dt); else PushDynamic(sb, dt);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var sb = bodies[i].Solver!;
            if (!sb.Kinematic && (sb.Body.IsActive || !sb.Owner.IsSleeping)) LoadStaticsAround(sb, dt);
        }

        _world.Step(dt, multiThread: false);

        for (int i = 0; i < bodies.Count; i++)
        {
            var sb = bodies[i].Solver!;
            if (!sb.Kinematic) Pull(sb);
        }
        // A body carried by another body's object was just moved again by its parent's write: put it back.
        for (int i = 0; i < bodies.Count; i++)
        {
            var sb = bodies[i].Solver!;
            if (!sb.Kinematic && sb.Owner.Transform.Version != sb.SeenVersion) WritePose(sb);
        }
    }

    public void Remove(Rigidbody rb)
    {
        var sb = rb.Solver;
        if (sb == null) return;
        rb.Solver = null;
        if (!_disposed) _world.Remove(sb.Body);
    }

    public void RemoveStatic(Collider c)
    {
        var body = c.SolverStatic;
        if (body == null) return;
        c.SolverStatic = null;
        _loadedStatics.Remove(c);
        if (!_disposed) _world.Remove(body);
    }

    /// <summary>Static solids came, went or moved: every body looks again for what is around it.</summary>
    public void StaticsChanged(bool moved)
    {
        if (moved) _staticsMoved = true;
        for (int i = 0; i < _physics.Bodies.Count; i++)
            if (_physics.Bodies[i].Solver is { } sb) sb.HasLoaded = false;
    }

    private SolverBody Create(Rigidbody rb)
    {
        var body = _world.CreateRigidBody();
        var sb = new SolverBody(rb, body);
        body.Tag = rb;
        sb.Kinematic = rb.IsKinematic;
        body.MotionType = sb.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        return sb;
    }

    private void SyncGround()
    {
        float h = _physics.GroundHeight;
        if (h == _groundHeight) return;
        _groundHeight = h;
        _ground.Position = new JVector(_groundCentre.X, h - GroundDepth * 0.5f, _groundCentre.Y);
    }

    /// <summary>Keeps the ground box under a body that wandered towards its edge.</summary>
    private void FollowWithGround(Vector3 p)
    {
        if (MathF.Abs(p.X - _groundCentre.X) < GroundHalfWidth * 0.5f && MathF.Abs(p.Z - _groundCentre.Y) < GroundHalfWidth * 0.5f) return;
        _groundCentre = new Vector2(p.X, p.Z);
        _ground.Position = new JVector(p.X, _groundHeight - GroundDepth * 0.5f, p.Z);
    }

    // Game to solver.

    private void PushDynamic(SolverBody sb, float dt)
    {
        var rb = sb.Owner;
        var body = sb.Body;
        bool wake = false;
        if (sb.Kinematic)
        {
            // Released: from where it hangs, with the push the game gave it.
            sb.Kinematic = false;
            body.MotionType = MotionType.Dynamic;
            rb.IsSleeping = false;
            sb.ToldSleeping = false;
            sb.Mass = float.NaN;
            sb.ToldVelocity = sb.ToldAngular = new Vector3(float.NaN);
            wake = true;
        }
        if (rb.Transform.Version != sb.SeenVersion)
        {
            PlaceAtTransform(sb);
            wake = true;
        }
        ApplySettings(sb, dt);
        if (rb.Velocity != sb.ToldVelocity) { body.Velocity = ToJ(rb.Velocity); sb.ToldVelocity = rb.Velocity; wake = true; }
        if (rb.AngularVelocity != sb.ToldAngular)
        {
            body.AngularVelocity = ToJ(rb.AngularVelocity);
            sb.ToldAngular = rb.AngularVelocity;
            wake = true;
        }
        if (rb.IsSleeping != sb.ToldSleeping)
        {
            if (rb.IsSleeping)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.SetActivationState(false);
                wake = false;
            }
            else wake = true;
            sb.ToldSleeping = rb.IsSleeping;
        }
        // Sweeps only for pieces fast enough to sink into a roof within a step; slower ones settle without.
        var speed = body.Velocity;
        bool fast = speed.LengthSquared() > CcdSpeed * CcdSpeed;
        if (fast != body.EnableCcd) body.EnableCcd = fast;
        if (wake && !rb.IsSleeping)
        {
            body.SetActivationState(true);
            sb.WasActive = true;
        }
    }

    private void PushKinematic(SolverBody sb, float dt)
    {
        var rb = sb.Owner;
        var body = sb.Body;
        if (!sb.Kinematic)
        {
            // Taken back by the game: it is put where the game says, never swept there.
            sb.Kinematic = true;
            body.MotionType = MotionType.Kinematic;
            body.EnableCcd = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            PlaceAtTransform(sb);
            return;
        }
        ApplySettings(sb, dt);
        if (sb.SeenVersion == int.MinValue) { PlaceAtTransform(sb); return; } // first placement or a new shape
        var t = rb.Transform;
        if (t.Version == sb.SeenVersion && body.Velocity.LengthSquared() == 0f && body.AngularVelocity.LengthSquared() == 0f) return;
        sb.SeenVersion = t.Version;
        TargetOf(sb, out var target, out var targetRot);
        var pos = FromJ(body.Position);
        var rot = FromJ(body.Orientation);
        var delta = target - pos;
        var turn = targetRot * Quaternion.Conjugate(rot);
        if (turn.W < 0f) turn = -turn;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sinHalf = axis.Length();
        float angle = 2f * MathF.Atan2(sinHalf, turn.W);
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            PlaceAtTransform(sb);
            return;
        }
        if (delta.LengthSquared() < 1e-8f && angle < 1e-4f)
        {
            // Arrived: an exact pose and zero speed let it sleep.
            if (delta != Vector3.Zero || angle != 0f) { body.Position = ToJ(target); body.Orientation = ToJ(targetRot); }
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        // Driven there within the step, so whatever rests on it moves with it.
        body.Velocity = ToJ(delta / dt);
        body.AngularVelocity = sinHalf > 1e-9f ? ToJ(axis / sinHalf * (angle / dt)) : JVector.Zero;
    }

    private void ApplySettings(SolverBody sb, float dt)
    {
        var rb = sb.Owner;
        var body = sb.Body;
        float mass = MathF.Max(0.001f, rb.Mass);
        if (mass != sb.Mass) { body.SetMassInertia(mass); sb.Mass = mass; }
        float friction = MathF.Max(0f, rb.Friction);
        if (friction != sb.Friction) { body.Friction = friction; sb.Friction = friction; }
        float restitution = Math.Clamp(rb.Restitution, 0f, 1f);
        if (restitution != sb.Restitution) { body.Restitution = restitution; sb.Restitution = restitution; }
        if (rb.UseGravity != sb.Gravity) { body.AffectedByGravity = rb.UseGravity; sb.Gravity = rb.UseGravity; }
        if (rb.Drag != sb.LinearDrag || rb.AngularDrag != sb.AngularDrag || dt != sb.DragStep)
        {
            // Dividing by (1 + drag × dt) is multiplying by 1 - drag·dt / (1 + drag·dt): the solver's damping per step.
            float l = MathF.Max(0f, rb.Drag) * dt, a = MathF.Max(0f, rb.AngularDrag) * dt;
            body.Damping = (l / (1f + l), a / (1f + a));
            sb.LinearDrag = rb.Drag;
            sb.AngularDrag = rb.AngularDrag;
            sb.DragStep = dt;
        }
    }

    private static void TargetOf(SolverBody sb, out Vector3 position, out Quaternion rotation)
    {
        var t = sb.Owner.Transform;
        rotation = t.Rotation;
        position = t.Position + Vector3.Transform(sb.ComLocal, rotation);
    }

    private void PlaceAtTransform(SolverBody sb)
    {
        TargetOf(sb, out var p, out var q);
        sb.Body.Position = ToJ(p);
        sb.Body.Orientation = ToJ(q);
        sb.SeenVersion = sb.Owner.Transform.Version;
        sb.HasLoaded = false;
    }

    // Solver to game.

    private void Pull(SolverBody sb)
    {
        var rb = sb.Owner;
        var body = sb.Body;
        bool active = body.IsActive;
        if (active || sb.WasActive)
        {
            WritePose(sb);
            var v = active ? FromJ(body.Velocity) : Vector3.Zero;
            var w = active ? FromJ(body.AngularVelocity) : Vector3.Zero;
            rb.Velocity = v;
            rb.AngularVelocity = w;
            sb.ToldVelocity = v;
            sb.ToldAngular = w;
        }
        sb.WasActive = active;
        rb.IsSleeping = !active;
        sb.ToldSleeping = !active;
    }

    private static void WritePose(SolverBody sb)
    {
        var t = sb.Owner.Transform;
        var rot = FromJ(sb.Body.Orientation);
        t.SetPositionAndRotation(FromJ(sb.Body.Position) - Vector3.Transform(sb.ComLocal, rot), rot);
        sb.SeenVersion = t.Version;
    }

    // Shapes.

    /// <summary>The body's solid colliders (its own and its children's, short of another body) as one compound shape.</summary>
    private void BuildShapes(SolverBody sb)
    {
        sb.ShapesDirty = false;
        var rb = sb.Owner;
        var t = rb.Transform;
        var body = sb.Body;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        _colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(_colliderScratch);
        for (int i = _colliderScratch.Count - 1; i >= 0; i--)
        {
            var c = _colliderScratch[i];
            if (c.IsTrigger || !c.IsActiveAndEnabled || c.AttachedRigidbody != rb) _colliderScratch.RemoveAt(i);
        }

        // The centre of mass is where the solver turns the body: volume-weighted, as for a uniform material.
        var com = t.Position;
        float volume = 0f;
        var weighted = Vector3.Zero;
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            Describe(_colliderScratch[i], out var centre, out _, out _, out float v);
            weighted += centre * v;
            volume += v;
        }
        if (volume > 0f) com = weighted / volume;

        var rot = t.Rotation;
        var inverse = Quaternion.Conjugate(rot);
        sb.ComLocal = Vector3.Transform(com - t.Position, inverse);
        float reach = 0f;
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            Describe(c, out var centre, out var orientation, out float extent, out _);
            var offset = Vector3.Transform(centre - com, inverse);
            var turn = inverse * orientation;
            body.AddShape(Place(MakeShape(c), offset, turn), MassInertiaUpdateMode.Preserve);
            reach = MathF.Max(reach, offset.Length() + extent);
        }
        sb.Reach = reach;
        sb.Mass = float.NaN; // inertia follows the new shape
        body.SetMassInertia(MathF.Max(0.001f, rb.Mass));
        sb.Mass = MathF.Max(0.001f, rb.Mass);
        sb.SeenVersion = int.MinValue; // the centre of mass moved: place the body again
        sb.HasLoaded = false;
        _colliderScratch.Clear();
    }

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion turn)
    {
        bool turned = MathF.Abs(turn.W) < 0.999999f;
        if (offset.LengthSquared() < 1e-12f && !turned) return shape;
        return new TransformedShape(shape, ToJ(offset), JMatrix.CreateFromQuaternion(ToJ(turn)));
    }

    /// <summary>A collider's world centre, the orientation of its solver shape, its reach from the centre and its volume.</summary>
    private static void Describe(Collider c, out Vector3 centre, out Quaternion orientation, out float extent, out float volume)
    {
        switch (c)
        {
            case BoxCollider box:
                box.GetOrientedBox(out centre, out _, out _, out _, out var half);
                half = Vector3.Max(Vector3.Abs(half), new Vector3(0.005f));
                orientation = c.Transform.Rotation;
                extent = half.Length();
                volume = 8f * half.X * half.Y * half.Z;
                break;
            case SphereCollider sphere:
                centre = sphere.WorldCenter;
                orientation = Quaternion.Identity;
                extent = MathF.Max(0.005f, sphere.WorldRadius);
                volume = 4f / 3f * MathF.PI * extent * extent * extent;
                break;
            case CapsuleCollider capsule:
                capsule.Segment(out var a, out var b, out float r);
                r = MathF.Max(0.005f, r);
                centre = (a + b) * 0.5f;
                float length = Vector3.Distance(a, b);
                orientation = length > 1e-5f ? FromTo(Vector3.UnitY, (a - b) / length) : Quaternion.Identity;
                extent = length * 0.5f + r;
                volume = MathF.PI * r * r * (length + 4f / 3f * r);
                break;
            default:
                var bounds = c.WorldBounds;
                centre = bounds.Center;
                orientation = Quaternion.Identity;
                extent = bounds.Extents.Length();
                volume = 8f * bounds.Extents.X * bounds.Extents.Y * bounds.Extents.Z;
                break;
        }
    }

    private static RigidBodyShape MakeShape(Collider c)
    {
        switch (c)
        {
            case BoxCollider box:
                box.GetOrientedBox(out _, out _, out _, out _, out var half);
                half = Vector3.Max(Vector3.Abs(half), new Vector3(0.005f));
                return new BoxShape(half.X * 2f, half.Y * 2f, half.Z * 2f);
            case SphereCollider sphere:
                return new SphereShape(MathF.Max(0.005f, sphere.WorldRadius));
            case CapsuleCollider capsule:
                capsule.Segment(out var a, out var b, out float r);
                float length = Vector3.Distance(a, b);
                r = MathF.Max(0.005f, r);
                return length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
            default:
                var e = c.WorldBounds.Extents;
                return new BoxShape(MathF.Max(0.01f, e.X * 2f), MathF.Max(0.01f, e.Y * 2f), MathF.Max(0.01f, e.Z * 2f));
        }
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }

    // Static solids near free bodies.

    private void LoadStaticsAround(SolverBody sb, float dt)
    {
        var centre = FromJ(sb.Body.Position);
        // Far enough ahead that a fast piece meets its obstacle before it is inside it.
        float r = sb.Reach + FromJ(sb.Body.Velocity).Length() * dt * 2f + 0.25f;
        var need = new Bounds(centre - new Vector3(r), centre + new Vector3(r));
        if (sb.HasLoaded && Inside(need, sb.Loaded)) return;
        FollowWithGround(centre);
        var area = new Bounds(need.Min - new Vector3(LoadMargin), need.Max + new Vector3(LoadMargin));
        int n = _physics.QueryStatic(area, _staticScratch);
        for (int i = 0; i < n; i++)
        {
            var c = _staticScratch[i]!;
            _staticScratch[i] = null;
            if (c.SolverStatic == null) AddStatic(c);
        }
        // A full buffer may have left some out: look again next step rather than trust it.
        sb.HasLoaded = n < _staticScratch.Length;
        sb.Loaded = area;
    }

    private static bool Inside(in Bounds inner, in Bounds outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    private void AddStatic(Collider c)
    {
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.AddShape(MakeShape(c), MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Friction = StaticFriction;
        Describe(c, out var centre, out var orientation, out _, out _);
        body.Position = ToJ(centre);
        body.Orientation = ToJ(orientation);
        c.SolverStatic = body;
        _loadedStatics.Add(c);
    }

    /// <summary>Static geometry was moved by the game: the copies follow (bodies resting on them wake).</summary>
    private void RefreshLoadedStatics()
    {
        _staticsMoved = false;
        for (int i = 0; i < _loadedStatics.Count; i++)
        {
            var c = _loadedStatics[i];
            var body = c.SolverStatic!;
            Describe(c, out var centre, out var orientation, out _, out _);
            var p = ToJ(centre);
            var q = ToJ(orientation);
            if (body.Position.X != p.X || body.Position.Y != p.Y || body.Position.Z != p.Z) body.Position = p;
            var o = body.Orientation;
            if (o.X != q.X || o.Y != q.Y || o.Z != q.Z || o.W != q.W) body.Orientation = q;
        }
    }

    /// <summary>A static collider's size changed: its copy is made again when next needed.</summary>
    public void StaticShapeChanged(Collider c)
    {
        RemoveStatic(c);
        StaticsChanged(moved: false);
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    private static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Vector3 FromJ(in JVector v) => new(v.X, v.Y, v.Z);
    private static Quaternion FromJ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
