using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Timer = Pennaroc.Game.Missions.Timer;

namespace Pennaroc.Game.Gameplay;

/// <summary>
/// Each mission board tile shows NEW on a mission the call never offers until it is first played, the stars its
/// mission has been won with and its time limit.
/// </summary>
public sealed class BoardTiles : Component
{
    public GameManager? Manager;
    /// <summary>One label per tile, mission 1 first.</summary>
    public UiText[] Records = [];

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var store = Engine.Settings;
        for (int i = 0; i < Records.Length; i++)
        {
            int stars = MissionRecords.BestStars(store, i + 1);
            int seconds = TimeLimit(i);
            string limit = seconds > 0 ? ClockText.Of(seconds) : "";
            // The call never offers these, so the board points them out until they have been tried.
            string fresh = i >= GameManager.CalledMissions && !MissionRecords.Played(store, i + 1) ? "NEW  " : "";
            Records[i].Text = fresh + new string('★', stars) + new string('☆', 3 - stars) + (limit.Length > 0 ? "  " + limit : "");
        }
    }

    /// <summary>The countdown of the mission's environment, in seconds; 0 when it has none.</summary>
    private int TimeLimit(int index)
    {
        var environments = Manager?.mission_environment;
        if (environments == null || (uint)index >= (uint)environments.Length || environments[index] is not { } env) return 0;
        var timer = env.GetComponentInChildren<Timer>(includeInactive: true);
        return timer?.CountDown ?? 0;
    }
}
