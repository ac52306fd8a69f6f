using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>
/// A third-person chase camera: follows the truck smoothly from behind and above, with a look-back key and a second,
/// closer view on the camera key. While disabled it stays where it is.
/// </summary>
public sealed class DrivingCamera : Component
{
    public GameObject? Target;
    public float Distance = 14f;
    public float Height = 6.5f;
    public float CloseDistance = 8f;
    public float CloseHeight = 3.6f;
    public float Sharpness = 6f;
    public bool CloseView;

    protected override void LateUpdate()
    {
        var target = Target ?? Gameplay.GameManager.instance?.Player;
        if (target == null) return;
        var input = Engine.Input;
        if (input.WasPressed(GameAction.Camera)) CloseView = !CloseView;
        bool lookBack = input.IsDown(GameAction.LookBack);
        var t = target.Transform;
        var forward = t.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        float dist = CloseView ? CloseDistance : Distance;
        float height = CloseView ? CloseHeight : Height;
        var back = lookBack ? forward : -forward;
        var pivot = t.Position + Vector3.UnitY * 2.5f;
        var offset = back * dist + Vector3.UnitY * (height - 2.5f);
        // Pull in in front of walls so the view never ends up inside a building.
        float reach = offset.Length();
        if (Engine.Physics.Raycast(pivot, offset, reach, out float hit, out _) && hit > 0f)
        {
            // Closer behind, and higher, so the truck stays in view from above rather than filling the screen.
            float keep = MathF.Max(0.3f, (hit - 0.8f) / reach);
            offset = new Vector3(offset.X * keep, offset.Y + (1f - keep) * 6f, offset.Z * keep);
        }
        var desired = pivot + offset;
        float k = lookBack ? 1f : MathUtil.SmoothDampFactor(Sharpness, Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, desired, k);
        Transform.LookAt(t.Position + Vector3.UnitY * 1.8f + (lookBack ? -forward : forward) * 4f);
    }

    protected override void Start() => Snap();

    /// <summary>Jumps behind the target at once (after a respawn or scene start).</summary>
    public void Snap()
    {
        var target = Target ?? Gameplay.GameManager.instance?.Player;
        if (target == null) return;
        var f = target.Transform.Forward;
        Transform.Position = target.Transform.Position - f * Distance + Vector3.UnitY * Height;
        Transform.LookAt(target.Transform.Position + Vector3.UnitY * 1.8f);
    }
}
