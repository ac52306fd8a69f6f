using System.Numerics;

namespace Pennaroc.Engine;

public enum ParticleLook { Flame, Smoke, Water, Splash, Spark, Glow }

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Seed;
}

/// <summary>
/// Emits particles from the object's position along its forward axis (a cone), in world space, with gravity.
/// With collisions on, a particle that touches a solid collider dies there and the emitter's components are told
/// which object it touched (at most once per object per <see cref="ContactReportInterval"/>).
/// </summary>
public sealed class ParticleSystem : Component
{
    // Made on the first emission: a town holds hundreds of systems (every site's fire, smoke and steam) that mostly
    // never emit. One that does gets its full size at once, so a burning fire or a running jet allocates nothing later.
    private Particle[] _particles = [];
    /// <summary>
    /// Fraction of a particle still owed between steps; reset to zero on a step that finds emission
    /// stopped or the rate not positive.
    /// </summary>
    private float _emitDebt;
    /// <summary>
    /// Index in PhysicsWorld's list of particle systems, or -1 when not registered; rewritten when
    /// a swap removal moves this system.
    /// </summary>
    internal int Slot = -1;
    internal readonly List<(GameObject target, double lastReport)> ContactTimes = new(8);

    public bool IsEmitting { get; private set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public float Lifetime { get; set; } = 1.5f;
    public float StartSpeed { get; set; } = 1f;
    public float SpeedJitter { get; set; } = 0.2f;
    /// <summary>Multiplier of world gravity; negative rises (flames, smoke).</summary>
    public float GravityModifier { get; set; }
    /// <summary>The air's own motion, world space, m/s: with <see cref="Drag"/> above 0 particles take it up (smoke drifts).</summary>
    public Vector3 Wind { get; set; }
    /// <summary>How quickly (per second) a particle's velocity settles to the wind's; 0 leaves it ballistic.</summary>
    public float Drag { get; set; }
    public float StartSize { get; set; } = 1f;
    public float EndSize { get; set; } = 0.5f;
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = new(255, 255, 255, 0);
    /// <summary>Half-angle of the emission cone, degrees.</summary>
    public float ConeAngle { get; set; } = 15f;
    /// <summary>Radius of the disc particles start from.</summary>
    public float ShapeRadius { get; set; }
    public int MaxParticles { get; set; } = 200;
    public bool Collides { get; set; }
    public bool SendCollisionMessages { get; set; }
    public float ContactReportInterval { get; set; }
    public ParticleLook Look { get; set; } = ParticleLook.Flame;
    public bool Additive { get; set; } = true;
    /// <summary>Where collided particles died this frame (for splashes); cleared each step.</summary>
    public List<Vector3> ImpactsThisStep { get; } = new(16);

    public int ParticleCount { get; private set; }
    /// <summary>
    /// A view of live storage, not a copy: simulating or emitting can reorder, overwrite or replace
    /// what lies behind it.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    private void Grow() => Array.Resize(ref _particles, Math.Max(MaxParticles, _particles.Length + 1));

    public void Play() => IsEmitting = true;
    /// <summary>
    /// Particles already in flight keep moving until they expire or collide.
    /// </summary>
    public void Stop() => IsEmitting = false;
    public void Clear() => ParticleCount = 0;

    /// <summary>A burst of particles at a world point, flung up and out (splashes, sparks).</summary>
    public void Emit(Vector3 at, int count)
    {
        var random = Engine.Random;
        for (int n = 0; n < count && ParticleCount < MaxParticles; n++)
        {
            if (ParticleCount == _particles.Length) Grow();
            var dir = random.InsideUnitSphere;
            dir.Y = MathF.Abs(dir.Y) + 0.6f;
            ref var p = ref _particles[ParticleCount++];
            p.Position = at;
            p.Velocity = Vector3.Normalize(dir) * StartSpeed * (0.5f + random.Value);
            p.Age = 0f;
            p.Lifetime = Lifetime * (0.7f + 0.6f * random.Value);
            p.Seed = random.Value;
        }
    }

    internal void Simulate(float dt, PhysicsWorld world)
    {
        ImpactsThisStep.Clear();
        if (dt <= 0f) return;
        var random = Engine.Random;
        // Age and move.
        var gravity = PhysicsWorld.Gravity * GravityModifier;
        float settle = MathF.Min(1f, Drag * dt);
        for (int i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { Kill(i--); continue; }
            var from = p.Position;
            p.Velocity += gravity * dt + (Wind - p.Velocity) * settle;
            p.Position += p.Velocity * dt;
            if (Collides && world.ParticleHit(this, from, p.Position, out var hit, out var hitPoint))
            {
                ImpactsThisStep.Add(hitPoint);
                if (SendCollisionMessages && hit != null) ReportContact(hit);
                Kill(i--);
            }
        }
        // Emit.
        if (IsEmitting && EmissionRate > 0f)
        {
            _emitDebt += EmissionRate * dt;
            var origin = Transform.Position;
            var rot = Transform.Rotation;
            float cone = ConeAngle * MathUtil.Deg2Rad;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                if (ParticleCount >= MaxParticles) continue;
                if (ParticleCount == _particles.Length) Grow();
                float a = random.Value * MathF.PI * 2f;
                float spread = MathF.Sqrt(random.Value) * cone;
                var localDir = new Vector3(MathF.Sin(spread) * MathF.Cos(a), MathF.Sin(spread) * MathF.Sin(a), MathF.Cos(spread));
                var dir = Vector3.Transform(localDir, rot);
                float r = MathF.Sqrt(random.Value) * ShapeRadius;
                float b = random.Value * MathF.PI * 2f;
                var offset = Vector3.Transform(new Vector3(MathF.Cos(b) * r, MathF.Sin(b) * r, 0f), rot);
                ref var p = ref _particles[ParticleCount++];
                p.Position = origin + offset;
                p.Velocity = dir * StartSpeed * (1f + (random.Value * 2f - 1f) * SpeedJitter);
                p.Age = 0f;
                p.Lifetime = Lifetime * (0.8f + 0.4f * random.Value);
                p.Seed = random.Value;
            }
        }
        else _emitDebt = 0f;
    }

    private void Kill(int i)
    {
        // Constant-time removal that doesn't preserve order.
        _particles[i] = _particles[--ParticleCount];
    }

    private void ReportContact(GameObject target)
    {
        double now = Engine.Time.Time;
        for (int i = 0; i < ContactTimes.Count; i++)
        {
            if (ContactTimes[i].target != target) continue;
            if (now - ContactTimes[i].lastReport < ContactReportInterval) return;
            ContactTimes[i] = (target, now);
            Send(target);
            return;
        }
        // Drops the entry added earliest, whose object will then report at once on its next touch.
        if (ContactTimes.Count > 32) ContactTimes.RemoveAt(0);
        ContactTimes.Add((target, now));
        Send(target);
    }

    private void Send(GameObject target)
    {
        var comps = GameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].IsActiveAndEnabled) comps[i].OnParticleCollision(target);
    }
}
