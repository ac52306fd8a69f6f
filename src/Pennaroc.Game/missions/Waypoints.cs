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
        if (System.Numerics.Vector3.Distance(waypoints[current].Transform.Position, here) < WPradius)
            current = Engine.Random.Range(0, waypoints.Length);
        var target = waypoints[current].Transform.Position;
        var next = MathUtil.MoveTowards(here, target, speed * Time.DeltaTime);
        var step = next - here;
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

/// <summary>Swings a figure's arms and legs while it walks.</summary>
public sealed class WalkAnimator : Component
{
    public Transform[] limbs = [];
    public float swingDegrees = 28f;
    public float stepsPerSecond = 1.8f;
    private float _phase;

    protected override void Update()
    {
        _phase += Time.DeltaTime * stepsPerSecond * MathF.PI * 2f;
        float swing = MathF.Sin(_phase) * swingDegrees;
        for (int i = 0; i < limbs.Length; i++)
            limbs[i].LocalRotation = MathUtil.FromEulerDegrees(new System.Numerics.Vector3((i % 2 == 0 ? swing : -swing), 0, 0));
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < limbs.Length; i++) limbs[i].LocalRotation = System.Numerics.Quaternion.Identity;
    }
}

/// <summary>Shows a fire's close-up effects only while the truck is near.</summary>
public sealed class ActiveFire : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player_collider") && Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("Player_collider") && Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(false);
    }
}
