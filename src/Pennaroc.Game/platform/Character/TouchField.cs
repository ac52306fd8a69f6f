using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Platform.Character;

/// <summary>
/// The screen area that reports a drag since the last frame, in screen pixels (x right, y down). On the desktop the
/// right stick stands in for the finger; the mouse is read by the character itself, as a mouse.
/// </summary>
public sealed class TouchField : Component
{
    /// <summary>Drag a fully pushed stick makes each frame.</summary>
    public float StickPixelsPerFrame = 14f;
    public Vector2 TouchDist { get; private set; }

    protected override void Update()
    {
        var input = Engine.Input;
        // The look axes are positive up; a drag down the screen is positive y.
        TouchDist = new Vector2(input.Axis(GameAxis.LookX), -input.Axis(GameAxis.LookY)) * StickPixelsPerFrame;
    }
}
