using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>One gate of a course: the truck driving through counts it, shows the next gate and puts this one away.</summary>
public sealed class checkPoint_course : Component
{
    /// <summary>Gates passed in the running course; every course that starts sets it back to 0.</summary>
    [ThreadStatic] public static int checkPointCrossed;
    public Handle_checkPoint? hc;
    /// <summary>Played as the gate is taken.</summary>
    public AudioClip? Chime;
    /// <summary>The way the course runs through this gate; a truck driving through against it does not take it. Zero: either way.</summary>
    public System.Numerics.Vector3 Forward;
    /// <summary>Moving against the course faster than this (m/s) does not count; a truck at rest in the gate does.</summary>
    public const float AgainstSpeed = 0.5f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player_collider")) return;
        var truck = Gameplay.GameManager.instance?.PlayerController;
        if (truck != null && Forward != default)
        {
            var v = truck.Dynamics.Velocity;
            if (v.X * Forward.X + v.Z * Forward.Z < -AgainstSpeed) return;
        }
        checkPointCrossed += 1;
        Gameplay.GameManager.instance?.source?.PlayOneShot(Chime, 0.8f);
        hc?.Counter();
        hc?.Active_next();
        GameObject.SetActive(false);
    }
}
