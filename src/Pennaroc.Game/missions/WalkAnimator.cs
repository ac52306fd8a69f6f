using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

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
