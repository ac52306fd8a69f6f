using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Platform.Character;

/// <summary>
/// A firefighter on foot: walks with the movement keys or the left stick relative to where they look, and turns the
/// view by <see cref="LookInput"/> (degrees this frame, set by the look control: x right, y down) and by the mouse's own
/// movement, which is scaled by its sensitivity alone, never by frame time.
/// </summary>
public sealed class FirstPersonController : Component
{
    public float WalkSpeed = 4.5f;
    public float EyeHeight = 1.65f;
    public float Yaw;
    public float Pitch;
    public Vector2 LookInput;
    public Transform? Head;
    public float GroundHeight;
    /// <summary>View turn per pixel of mouse movement at 100 % sensitivity, degrees.</summary>
    public float MouseDegreesPerPixel = 0.15f;
    /// <summary>1 is the normal sensitivity.</summary>
    public float MouseSensitivity = 1f;
    public bool InvertMouseY;
    /// <summary>How close the body comes to a wall, metres.</summary>
    public const float BodyRadius = 0.35f;
    // Solids are felt at waist height: kerbs, paving and low props are stepped over.
    private const float WaistHeight = 1f;

    private readonly Collider?[] _near = new Collider?[32];

    protected override void OnEnable()
    {
        Yaw = MathUtil.YawOf(Transform.Rotation);
    }

    /// <summary>Degrees (x right, y down) the view turns for a mouse movement in pixels.</summary>
    public Vector2 MouseTurn(Vector2 pixels)
    {
        var turn = pixels * (MouseDegreesPerPixel * MouseSensitivity);
        if (InvertMouseY) turn.Y = -turn.Y;
        return turn;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        var look = LookInput + MouseTurn(input.LookDelta);
        // Turning right lowers the yaw in this world; dragging or moving the mouse down looks down.
        Yaw = MathUtil.WrapAngle(Yaw - look.X * MathUtil.Deg2Rad);
        Pitch = Math.Clamp(Pitch - look.Y * MathUtil.Deg2Rad, -1.2f, 1.2f);
        LookInput = Vector2.Zero;
        float fwd = (input.IsDown(GameAction.MoveForward) || input.IsDown(GameAction.Accelerate) ? 1f : 0f)
                    - (input.IsDown(GameAction.MoveBack) || input.IsDown(GameAction.Brake) ? 1f : 0f) - input.Axis(GameAxis.MoveY);
        float side = (input.IsDown(GameAction.MoveRight) || input.IsDown(GameAction.SteerRight) ? 1f : 0f)
                     - (input.IsDown(GameAction.MoveLeft) || input.IsDown(GameAction.SteerLeft) ? 1f : 0f) + input.Axis(GameAxis.MoveX);
        var forward = new Vector3(MathF.Sin(Yaw), 0f, MathF.Cos(Yaw));
        var right = new Vector3(-MathF.Cos(Yaw), 0f, MathF.Sin(Yaw));
        var move = forward * Math.Clamp(fwd, -1f, 1f) + right * Math.Clamp(side, -1f, 1f);
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        var start = Transform.Position;
        var pos = start + move * WalkSpeed * Time.DeltaTime;
        pos.Y = GroundHeight;
        pos = KeepOutOfSolids(start with { Y = GroundHeight }, pos);
        Transform.Position = pos;
        Transform.Rotation = MathUtil.Yaw(Yaw);
        if (Head != null)
        {
            Head.LocalPosition = new Vector3(0f, EyeHeight, 0f);
            Head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Pitch);
        }
    }

    /// <summary>
    /// The step from <paramref name="from"/> to <paramref name="to"/> stopped at the static solids' sides (walls, the
    /// station, fences), sliding along them: walking into a building would put the eye inside its walls, which are
    /// drawn from outside only. A solid the body already stands in (a spawn point inside a prop) does not hold it.
    /// </summary>
    private Vector3 KeepOutOfSolids(Vector3 from, Vector3 to)
    {
        var lift = new Vector3(0f, WaistHeight, 0f);
        var reach = new Vector3(BodyRadius + 0.1f, 0.1f, BodyRadius + 0.1f);
        var area = new Bounds(Vector3.Min(from, to) + lift - reach, Vector3.Max(from, to) + lift + reach);
        int n = Engine.Physics.QueryStatic(area, _near);
        for (int i = 0; i < n; i++)
        {
            var c = _near[i]!;
            if (c.IsTrigger || !c.IsActiveAndEnabled || c.ContainsPoint(from + lift)) continue;
            var p = to + lift;
            var away = p - c.ClosestPoint(p);
            away.Y = 0f;
            float d = away.Length();
            if (d >= BodyRadius) continue;
            // Inside it (a fast step): back to where the step began; else out to the radius along the side's normal.
            to = d < 1e-4f ? from : to + away / d * (BodyRadius - d);
        }
        return to;
    }
}
