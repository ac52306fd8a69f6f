using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>Makes its mission's countdown the one that accepting starts (it is activated with the mission).</summary>
public sealed class CountdownSelector : Component
{
    public Timer? Countdown;
    protected override void OnEnable() { if (Countdown != null) Timer.instance = Countdown; }
}
