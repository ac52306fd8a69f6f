using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>A piece of debris that hangs frozen until its fire is out, then falls with a small push and spin.</summary>
public sealed class FallingObjects : Component
{
    [ThreadStatic] public static FallingObjects? instance;

    protected override void Awake() => instance = this;

    public void trigger()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        body.IsKinematic = false;
        body.Velocity = Engine.Random.InsideUnitSphere * 0.1f;
        body.AngularVelocity = Engine.Random.InsideUnitSphere * 0.1f;
        body.WakeUp();
    }
}
