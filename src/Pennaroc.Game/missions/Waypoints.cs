/*
 * Walks in a straight line towards one waypoint at a time, drawing a new one on arrival, while the
 * trigger methods attach a passenger or switch the walker off.
 */
using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>A bystander who wanders between random points of a set; carries an object standing in its volume.</summary>
public sealed class Waypoints : Component
{
    public GameObject[] waypoints = [];
    public float speed = 1.4f;
    public float WPradius = 1f;
    public int current;
    public GameObject? player;

    protected override void Update()
    {
        if (waypoints.Length == 0) return;
        var here = Transform.Position;
        // The draw may give the same point again; the walker is then still within WPradius, so the
        // next frame simply draws once more.
        if (System.Numerics.Vector3.Distance(waypoints[current].Transform.Position, here) < WPradius)
            current = Engine.Random.Range(0, waypoints.Length);
        var target = waypoints[current].Transform.Position;
        var next = MathUtil.MoveTowards(here, target, speed * Time.DeltaTime);
        var step = next - here;
        // Turns only for steps longer than 0.0001, since a zero step has no direction and Atan2(0,
        // 0) would snap the heading to 0.
        if (step.LengthSquared() > 1e-8f)
            Transform.Rotation = MathUtil.Yaw(MathF.Atan2(step.X, step.Z));
        Transform.Position = next;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (player != null && other.GameObject == player) player.Transform.SetParent(Transform);
        if (other.GameObject.CompareTag("hit")) GameObject.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (player != null && other.GameObject == player) player.Transform.SetParent(null);
    }
}
