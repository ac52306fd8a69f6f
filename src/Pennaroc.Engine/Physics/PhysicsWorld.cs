using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>
/// Colliders, triggers, bodies and particles. Triggers are our own overlap bookkeeping: every step the pairs of
/// (trigger, collider with a body) are tested and the differences from the last step become enter and leave reports,
/// once per contact. Solid colliders without a body are static and live in a grid for particle and vehicle queries.
/// Bodies move on the Jitter2 solver (see <see cref="BodySolver"/> for its costs); the simple integrator below stays as a
/// fallback that costs almost nothing but only drops pieces straight onto the highest solid under them.
/// </summary>
public sealed class PhysicsWorld
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);
    private const float CellSize = 16f;

    private readonly GameEngine _engine;
    private readonly List<Collider> _triggers = new(64);
    private readonly List<Collider> _moving = new(64);
    private readonly List<Collider> _static = new(2048);
    private readonly List<Rigidbody> _bodies = new(128);
    private readonly List<ParticleSystem> _particleSystems = new(16);
    private HashSet<long> _contacts = new();
    private HashSet<long> _nextContacts = new();
    private readonly List<(Collider a, Collider b)> _enterEvents = new(16);
    private readonly List<(Collider a, Collider b)> _exitEvents = new(16);
    private readonly Dictionary<int, Collider> _byId = new();
    private readonly Dictionary<long, List<Collider>> _grid = new();
    private readonly Stack<List<Collider>> _cellPool = new();
    private bool _gridDirty = true;
    private int _nextId;
    private int _queryStamp;
    private readonly List<Collider> _reclassifyScratch = new(8);
    private BodySolver? _solver;
    private BodySolverKind _solverKind = BodySolverKind.Jitter;

    internal PhysicsWorld(GameEngine engine) => _engine = engine;

    public int StaticColliderCount => _static.Count;
    public int TriggerCount => _triggers.Count;
    public int BodyCount => _bodies.Count;
    internal List<Rigidbody> Bodies => _bodies;
    /// <summary>Static solids copied into the rigid-body solver so far (they join as free bodies come near).</summary>
    public int SolverStaticCount => _solver?.LoadedStaticCount ?? 0;

    /// <summary>How free bodies move: the rigid-body solver (default) or the simple fall-and-land integrator.</summary>
    public BodySolverKind Solver
    {
        get => _solverKind;
        set
        {
            if (value == _solverKind) return;
            _solverKind = value;
            if (value != BodySolverKind.Jitter) DropSolver();
        }
    }
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;
    /// <summary>Height of the ground plane that bodies land on where no collider is under them.</summary>
    public float GroundHeight { get; set; }

    internal void ComponentEnabled(Component c)
    {
        switch (c)
        {
            case Collider col: Register(col); break;
            case Rigidbody rb:
                if (rb.Slot < 0) { rb.Slot = _bodies.Count; _bodies.Add(rb); }
                ReclassifyUnder(rb.GameObject);
                break;
            case ParticleSystem ps:
                if (ps.Slot < 0) { ps.Slot = _particleSystems.Count; _particleSystems.Add(ps); }
                break;
        }
    }

    internal void ComponentDisabled(Component c)
    {
        switch (c)
        {
            case Collider col: Unregister(col); break;
            case Rigidbody rb:
                _solver?.Remove(rb);
                if (rb.Slot >= 0) { RemoveAtSwap(_bodies, rb.Slot, static (b, i) => b.Slot = i); rb.Slot = -1; }
                ReclassifyUnder(rb.GameObject);
                break;
            case ParticleSystem ps:
                if (ps.Slot >= 0) { RemoveAtSwap(_particleSystems, ps.Slot, static (p, i) => p.Slot = i); ps.Slot = -1; }
                ps.Clear();
                break;
        }
    }

    private static void RemoveAtSwap<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot != last) { list[slot] = list[last]; setSlot(list[slot], slot); }
        list.RemoveAt(last);
    }

    internal void ColliderChanged(Collider c)
    {
        if (c.Id < 0) return;
        Reclassify(c);
    }

    /// <summary>A registered collider's size or offset changed.</summary>
    internal void ColliderShapeChanged(Collider c)
    {
        if (c.Carrier?.Solver is { } carrier) carrier.ShapesDirty = true;
        else if (!c.IsMoving && !c.IsTrigger)
        {
            _gridDirty = true;
            _solver?.StaticShapeChanged(c);
        }
    }

    /// <summary>A body came or went: its colliders change lists but keep their ids, so their contacts carry on.</summary>
    private void ReclassifyUnder(GameObject go)
    {
        _reclassifyScratch.Clear();
        go.GetComponentsInChildren(_reclassifyScratch, includeInactive: true);
        for (int i = 0; i < _reclassifyScratch.Count; i++)
            if (_reclassifyScratch[i].Id >= 0) Reclassify(_reclassifyScratch[i]);
        _reclassifyScratch.Clear();
    }

    private void Register(Collider c)
    {
        if (c.Id >= 0) return;
        c.Id = _nextId++;
        _byId[c.Id] = c;
        Classify(c);
    }

    private void Unregister(Collider c)
    {
        if (c.Id < 0) return;
        Declassify(c);
        _byId.Remove(c.Id);
        c.Id = -1; // its contacts are dropped silently: a disabled collider reports nothing
    }

    private void Reclassify(Collider c)
    {
        Declassify(c);
        Classify(c);
    }

    private void Classify(Collider c)
    {
        if (c.IsTrigger) _triggers.Add(c);
        var body = c.AttachedRigidbody;
        if (body != null)
        {
            _moving.Add(c);
            c.IsMoving = true;
            c.Carrier = body;
            if (body.Solver != null) body.Solver.ShapesDirty = true;
        }
        else if (!c.IsTrigger)
        {
            _static.Add(c);
            _gridDirty = true;
            _solver?.StaticsChanged(moved: false);
        }
    }

    private void Declassify(Collider c)
    {
        _triggers.Remove(c);
        if (c.IsMoving) { _moving.Remove(c); c.IsMoving = false; }
        if (c.Carrier != null)
        {
            if (c.Carrier.Solver != null) c.Carrier.Solver.ShapesDirty = true;
            c.Carrier = null;
        }
        if (_static.Remove(c))
        {
            _gridDirty = true;
            _solver?.RemoveStatic(c);
            _solver?.StaticsChanged(moved: false);
        }
    }

    private void DropSolver()
    {
        if (_solver == null) return;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Solver = null;
        for (int i = 0; i < _static.Count; i++) _static[i].SolverStatic = null;
        _solver.Dispose();
        _solver = null;
    }

    internal void SceneUnloaded()
    {
        _contacts.Clear();
        _nextContacts.Clear();
        _gridDirty = true;
    }

    internal void Step(float dt)
    {
        if (dt > 0f)
        {
            if (_solverKind == BodySolverKind.Jitter)
            {
                if (_bodies.Count > 0 || _solver != null) (_solver ??= new BodySolver(this)).Step(_bodies, dt);
            }
            else
                for (int i = 0; i < _bodies.Count; i++) Integrate(_bodies[i], dt);
            for (int i = 0; i < _particleSystems.Count; i++) _particleSystems[i].Simulate(dt, this);
        }
        DetectTriggers();
    }

    private void Integrate(Rigidbody rb, float dt)
    {
        if (rb.IsKinematic || rb.IsSleeping) return;
        var t = rb.Transform;
        var v = rb.Velocity;
        if (rb.UseGravity) v += Gravity * dt;
        v /= 1f + rb.Drag * dt;
        var w = rb.AngularVelocity / (1f + rb.AngularDrag * dt);
        var pos = t.Position + v * dt;
        // Land on whatever solid is below, or the ground plane.
        float floor = FloorBelow(pos, t.Position.Y + 0.5f, rb);
        var collider = rb.GameObject.GetComponent<Collider>();
        float halfHeight = collider != null ? collider.WorldBounds.Extents.Y : 0.5f;
        if (pos.Y - halfHeight < floor)
        {
            pos.Y = floor + halfHeight;
            if (v.Y < 0f) v.Y = -v.Y * rb.Restitution;
            v.X *= 0.9f; v.Z *= 0.9f;
            w *= 0.85f;
            if (v.LengthSquared() < 0.01f && w.LengthSquared() < 0.01f) rb.RestTime += dt; else rb.RestTime = 0f;
            if (rb.RestTime > 0.5f) { rb.Sleep(); v = Vector3.Zero; w = Vector3.Zero; }
        }
        rb.Velocity = v;
        rb.AngularVelocity = w;
        t.Position = pos;
        float angle = w.Length() * dt;
        if (angle > 0f) t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * t.Rotation);
    }

    /// <summary>Highest top of a static solid under the point (below <paramref name="maxY"/>), or the ground.</summary>
    public float FloorBelow(Vector3 point, float maxY, Rigidbody? ignore = null)
    {
        float best = GroundHeight;
        EnsureGrid();
        var list = CellAt(point.X, point.Z);
        if (list == null) return best;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i].WorldBounds;
            if (point.X < b.Min.X || point.X > b.Max.X || point.Z < b.Min.Z || point.Z > b.Max.Z) continue;
            if (b.Max.Y <= maxY && b.Max.Y > best) best = b.Max.Y;
        }
        return best;
    }

    private void DetectTriggers()
    {
        _nextContacts.Clear();
        _enterEvents.Clear();
        _exitEvents.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            if (!trig.IsActiveAndEnabled) continue;
            var trigBody = trig.AttachedRigidbody;
            for (int j = 0; j < _moving.Count; j++)
            {
                var other = _moving[j];
                if (other == trig || !other.IsActiveAndEnabled) continue;
                if (trigBody != null && other.AttachedRigidbody == trigBody) continue;
                // Two moving triggers meet from both sides of this loop: take the pair from the lower id only.
                if (other.IsTrigger && trig.IsMoving && other.Id < trig.Id) continue;
                TestPair(trig, other);
            }
            // A trigger on a body also touches static solids, which only the grid knows.
            if (trig.IsMoving) TestAgainstStatic(trig);
        }
        foreach (var key in _contacts)
        {
            if (_nextContacts.Contains(key)) continue;
            int a = (int)(key >> 32), b = (int)(key & 0xffffffff);
            if (_byId.TryGetValue(a, out var ca) && _byId.TryGetValue(b, out var cb)) _exitEvents.Add((ca, cb));
        }
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
        for (int i = 0; i < _enterEvents.Count; i++) SendPair(_enterEvents[i].a, _enterEvents[i].b, enter: true);
        for (int i = 0; i < _exitEvents.Count; i++) SendPair(_exitEvents[i].a, _exitEvents[i].b, enter: false);
    }

    private void TestPair(Collider trig, Collider other)
    {
        if (!Collider.Overlaps(trig, other)) return;
        long key = PairKey(trig.Id, other.Id);
        if (_nextContacts.Add(key) && !_contacts.Contains(key)) _enterEvents.Add((trig, other));
    }

    private readonly Collider?[] _staticScratch = new Collider?[2048];

    private void TestAgainstStatic(Collider trig)
    {
        int n = QueryStatic(trig.WorldBounds, _staticScratch);
        for (int i = 0; i < n; i++)
        {
            var c = _staticScratch[i]!;
            if (c.IsActiveAndEnabled) TestPair(trig, c);
        }
    }

    private static long PairKey(int a, int b) => ((long)a << 32) | (uint)b;

    private static void SendPair(Collider a, Collider b, bool enter)
    {
        SendTo(a, b, enter);
        SendTo(b, a, enter);
    }

    /// <summary>Reports to the collider's own object and, if different, the object of the body that carries it.</summary>
    private static void SendTo(Collider self, Collider other, bool enter)
    {
        SendToObject(self.GameObject, other, enter);
        var body = self.AttachedRigidbody;
        if (body != null && body.GameObject != self.GameObject) SendToObject(body.GameObject, other, enter);
    }

    private static void SendToObject(GameObject go, Collider other, bool enter)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other);
        }
    }

    // The static grid.

    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    private List<Collider>? CellAt(float x, float z) =>
        _grid.TryGetValue(CellKey((int)MathF.Floor(x / CellSize), (int)MathF.Floor(z / CellSize)), out var l) ? l : null;

    private void EnsureGrid()
    {
        if (!_gridDirty) return;
        foreach (var list in _grid.Values) { list.Clear(); _cellPool.Push(list); }
        _grid.Clear();
        for (int i = 0; i < _static.Count; i++)
        {
            var b = _static[i].WorldBounds;
            int x0 = (int)MathF.Floor(b.Min.X / CellSize), x1 = (int)MathF.Floor(b.Max.X / CellSize);
            int z0 = (int)MathF.Floor(b.Min.Z / CellSize), z1 = (int)MathF.Floor(b.Max.Z / CellSize);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = CellKey(x, z);
                    if (!_grid.TryGetValue(key, out var list))
                    {
                        list = _cellPool.Count > 0 ? _cellPool.Pop() : new List<Collider>(8);
                        _grid[key] = list;
                    }
                    list.Add(_static[i]);
                }
        }
        _gridDirty = false;
    }

    /// <summary>Marks static colliders as moved (call after moving static geometry).</summary>
    public void InvalidateStatic()
    {
        _gridDirty = true;
        _solver?.StaticsChanged(moved: true);
    }

    /// <summary>Static solids whose bounds touch a box, each once.</summary>
    public int QueryStatic(in Bounds area, Span<Collider?> results)
    {
        EnsureGrid();
        int n = 0;
        _queryStamp++;
        int x0 = (int)MathF.Floor(area.Min.X / CellSize), x1 = (int)MathF.Floor(area.Max.X / CellSize);
        int z0 = (int)MathF.Floor(area.Min.Z / CellSize), z1 = (int)MathF.Floor(area.Max.Z / CellSize);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_grid.TryGetValue(CellKey(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.QueryStamp == _queryStamp) continue;
                    c.QueryStamp = _queryStamp;
                    if (!c.WorldBounds.Intersects(area)) continue;
                    if (n < results.Length) results[n++] = c;
                }
            }
        return n;
    }

    /// <summary>Moving particle against static solids and bodies' solids; the first touched wins.</summary>
    internal bool ParticleHit(ParticleSystem ps, Vector3 from, Vector3 to, out GameObject? hit, out Vector3 point)
    {
        hit = null;
        point = to;
        if (to.Y <= GroundHeight) { point = new Vector3(to.X, GroundHeight, to.Z); return true; }
        EnsureGrid();
        var list = CellAt(to.X, to.Z);
        if (list != null)
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.GameObject == ps.GameObject) continue;
                if (!c.WorldBounds.Contains(to) || !c.ContainsPoint(to)) continue;
                hit = c.GameObject;
                return true;
            }
        for (int i = 0; i < _moving.Count; i++)
        {
            var c = _moving[i];
            if (c.IsTrigger || !c.IsActiveAndEnabled) continue;
            if (IsSameRig(c.GameObject, ps.GameObject)) continue;
            if (!c.WorldBounds.Contains(to) || !c.ContainsPoint(to)) continue;
            hit = c.GameObject;
            return true;
        }
        return false;
    }

    private static bool IsSameRig(GameObject a, GameObject b)
    {
        var ra = a.Transform; while (ra.Parent != null) ra = ra.Parent;
        var rb = b.Transform; while (rb.Parent != null) rb = rb.Parent;
        return ra == rb;
    }

    /// <summary>First static solid along a ray, by stepping cells; for cameras and aiming.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Collider? hitCollider)
    {
        distance = maxDistance;
        hitCollider = null;
        var dir = Vector3.Normalize(direction);
        float step = 0.5f;
        for (float d = 0f; d <= maxDistance; d += step)
        {
            var p = origin + dir * d;
            if (p.Y <= GroundHeight) { distance = d; return true; }
            EnsureGrid();
            var list = CellAt(p.X, p.Z);
            if (list == null) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.WorldBounds.Contains(p) && c.ContainsPoint(p)) { distance = d; hitCollider = c; return true; }
            }
        }
        return false;
    }
}

/// <summary>The two ways free bodies can move.</summary>
public enum BodySolverKind
{
    /// <summary>Jitter2 rigid bodies: tumble, stack and rest on whatever solid is under them.</summary>
    Jitter,
    /// <summary>Falls straight down onto the highest solid below and spins freely; no contacts between bodies.</summary>
    Simple,
}
