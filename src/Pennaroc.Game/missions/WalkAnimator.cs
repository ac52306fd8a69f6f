using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>
/// Swings a figure's arms and legs as it walks: each arm with the opposite leg, in step with the ground it covers (so
/// the feet do not skate), easing to rest when the figure stands still.
/// </summary>
public sealed class WalkAnimator : Component
{
    /// <summary>Left leg, right leg, left arm, right arm (pivots at the hips and shoulders).</summary>
    public Transform[] limbs = [];
    public float swingDegrees = 28f;
    /// <summary>Ground covered in one whole stride (a step with each foot).</summary>
    public float strideLength = 1.4f;
    /// <summary>Arms swing this share of the legs' angle.</summary>
    public float armShare = 0.75f;

    private float _phase;
    private float _amount;
    private Vector3 _last;
    private bool _hasLast;

    /// <summary>How far into the walk the limbs are: 0 standing, 1 in full swing.</summary>
    public float Amount => _amount;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var here = Transform.Position;
        float moved = _hasLast ? new Vector2(here.X - _last.X, here.Z - _last.Z).Length() : 0f;
        _last = here;
        _hasLast = true;
        // A jump of metres in one frame is being put back on a mark, not walking.
        if (moved > 1f) moved = 0f;
        float walking = Math.Clamp(moved / dt / 1.0f, 0f, 1f);
        _amount = MathUtil.MoveTowards(_amount, walking, dt * 4f);
        _phase = (_phase + moved / strideLength * MathF.Tau) % MathF.Tau;
        float swing = MathF.Sin(_phase) * swingDegrees * _amount;
        for (int i = 0; i < limbs.Length; i++)
        {
            // Legs 0, 1 swing against each other; each arm (2 left, 3 right) with the opposite leg.
            float angle = i switch { 0 => swing, 1 => -swing, 2 => -swing * armShare, _ => swing * armShare };
            limbs[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathUtil.Deg2Rad);
        }
    }

    protected override void OnDisable()
    {
        _amount = 0f;
        _hasLast = false;
        for (int i = 0; i < limbs.Length; i++) limbs[i].LocalRotation = Quaternion.Identity;
    }
}
