using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>
/// What a crash feels like: a thud, a burst of sparks where the truck hit and a shake of the chase camera, all
/// scaled by how hard it hit. Knocking a prop over gives a lighter knock.
/// </summary>
public sealed class CrashFeedback : Component
{
    public Func<TruckController?>? TruckSource;
    public DrivingCamera? Camera;
    public ParticleSystem? Sparks;
    public AudioSource? Source;
    public AudioClip? Thud;
    /// <summary>Impacts slower than this (m/s) are a nudge: nothing to show.</summary>
    public float MinImpact = 2f;
    /// <summary>An impact this fast (m/s) or more is as hard as it gets.</summary>
    public float HardImpact = 14f;
    /// <summary>Seconds after one crash before the next shows, so grinding along a wall is not a drum roll.</summary>
    public float QuietTime = 0.35f;

    private float _quiet;

    /// <summary>How hard the last shown crash was, 0..1 (for tests and the HUD).</summary>
    public float LastStrength { get; private set; }
    public int Crashes { get; private set; }

    protected override void LateUpdate()
    {
        if (_quiet > 0f) _quiet -= Time.DeltaTime;
        var truck = TruckSource?.Invoke();
        if (truck == null || Time.DeltaTime <= 0f) return;
        float wall = truck.LastImpactSpeed;
        float knock = truck.LastKnockSpeed * 0.4f;
        float impact = MathF.Max(wall, knock);
        if (impact < MinImpact || _quiet > 0f) return;
        _quiet = QuietTime;
        float strength = Math.Clamp((impact - MinImpact) / (HardImpact - MinImpact), 0.1f, 1f);
        LastStrength = strength;
        Crashes++;
        Source?.PlayOneShot(Thud, 0.35f + 0.65f * strength);
        Camera?.Shake(strength * (wall >= knock ? 1f : 0.4f));
        if (Sparks != null && wall >= knock)
        {
            Sparks.Emit(ContactPoint(truck), 6 + (int)(30 * strength));
        }
    }

    /// <summary>The point of the footprint's edge the last hard contact pushed on, a little above the ground.</summary>
    private static Vector3 ContactPoint(TruckController truck)
    {
        var d = truck.Dynamics;
        var n = d.LastImpactNormal;
        var f = d.Forward;
        var right = new Vector3(-f.Z, 0f, f.X);
        float reach = MathF.Abs(Vector3.Dot(f, n)) * d.Handling.HalfLength + MathF.Abs(Vector3.Dot(right, n)) * d.Handling.HalfWidth;
        return truck.Transform.Position - n * reach + Vector3.UnitY * 0.9f;
    }
}
