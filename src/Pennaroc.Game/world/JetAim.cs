using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.World;

/// <summary>
/// While the hose sprays, a marker shows where the jet comes down: the jet's arc from the nozzle is followed until it
/// meets a solid or the ground.
/// </summary>
public sealed class JetAim : Component
{
    public GameObject? Marker;
    /// <summary>Nearer than this the marker is not shown: at the feet the water is in plain view, and the ring would fill it.</summary>
    public float NearestShown = 4f;
    public float StepSeconds = 1f / 30f;
    private ParticleSystem? _jet;

    /// <summary>Where the jet comes down, valid while <see cref="HasLanding"/>.</summary>
    public Vector3 Landing { get; private set; }
    public bool HasLanding { get; private set; }

    protected override void Awake() => _jet = GetComponent<ParticleSystem>();

    protected override void LateUpdate()
    {
        Vector3 at = default;
        HasLanding = _jet != null && _jet.IsEmitting && TryFindLanding(out at);
        if (HasLanding) Landing = at;
        if (Marker == null) return;
        if (HasLanding && Vector3.Distance(Landing, Transform.Position) >= NearestShown)
        {
            Marker.Transform.Position = Landing + new Vector3(0f, 0.06f, 0f);
            if (!Marker.ActiveSelf) Marker.SetActive(true);
        }
        else if (Marker.ActiveSelf) Marker.SetActive(false);
    }

    private bool TryFindLanding(out Vector3 at)
    {
        var jet = _jet!;
        var p = Transform.Position;
        var v = Transform.Forward * jet.StartSpeed;
        var gravity = PhysicsWorld.Gravity * jet.GravityModifier;
        var physics = Engine.Physics;
        for (float t = 0f; t < jet.Lifetime; t += StepSeconds)
        {
            var next = p + v * StepSeconds;
            v += gravity * StepSeconds;
            var step = next - p;
            float length = step.Length();
            if (length > 1e-4f && physics.Raycast(p, step, length, out float hit, out _))
            {
                at = p + step / length * hit;
                return true;
            }
            p = next;
        }
        at = default;
        return false;
    }
}
