using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Platform.Character;

/// <summary>The screen area that reports the pointer's drag since the last frame (mouse or right stick here).</summary>
public sealed class TouchField : Component
{
    public float StickPixelsPerSecond = 900f;
    public Vector2 TouchDist { get; private set; }

    protected override void Update()
    {
        var input = Engine.Input;
        var stick = new Vector2(input.Axis(GameAxis.LookX), input.Axis(GameAxis.LookY)) * StickPixelsPerSecond * Time.UnscaledDeltaTime;
        TouchDist = input.LookDelta + stick;
    }
}
