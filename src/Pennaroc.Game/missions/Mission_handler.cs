using System.Globalization;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.Services;

namespace Pennaroc.Game.Missions;

/// <summary>
/// A destination: the truck driving in wins the mission a second later, graded by its kind (<see cref="mission_no"/>);
/// the chased vehicle getting there first loses it.
/// </summary>
public sealed class Mission_handler : Component, IGoalSource
{
    /// <summary>The grading kind: 1, 2, 4, 11 by time left; 3, 5, 10 and 6 by the largest chase distance; 7 always three.</summary>
    public int mission_no;
    public GameObject? camera;
    public Timer? timer;
    public int stars;

    public GameObject? CurrentGoal => GameObject;

    protected override void Awake() => camera = Engine.FindObjectOfType<DrivingCamera>()?.GameObject;

    protected override void OnEnable()
    {
        timer = Engine.FindObjectOfType<Timer>();
        stars = 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (other.GameObject.CompareTag("Player_collider"))
        {
            if (mission_no == 6) gm.violation_bool = true;
            gm.Mission_complete_sound();
            Stars_Got();
            Invoke(nameof(m_Comp), 1f);
            var follow = camera?.GetComponent<DrivingCamera>();
            if (follow != null) follow.Enabled = false;
        }
        else if (other.GameObject.CompareTag("opponent"))
        {
            gm.Mission_Failed_sound();
            gm.Mission_Failed_Fn();
            AdmobManager.instance?.TwoParamAnalyticsFunc("MissionFailed", "Mode", "chaseFail", "LevelNo",
                Engine.Settings.Get(SavedKeys.current_Misson).ToString(CultureInfo.InvariantCulture));
        }
    }

    public void Stars_Got() => stars = StarsFor(mission_no, GameManager.CountdownToGrade(timer)?.CountDown ?? 0, mission3_conditions.max_dist_covered);

    /// <summary>Stars for a destination of a kind, from the seconds left and the largest chase distance.</summary>
    public static int StarsFor(int kind, int secondsLeft, float largestDistance) => kind switch
    {
        1 or 2 or 4 or 11 => secondsLeft >= 21 ? 3 : secondsLeft >= 16 ? 2 : 1,
        3 or 5 or 10 => largestDistance < 35f ? 3 : largestDistance < 40f ? 2 : 1,
        6 => largestDistance < 70f ? 3 : largestDistance < 80f ? 2 : 1,
        7 => 3,
        _ => 0,
    };

    public void m_Comp() => GameManager.instance?.Mission_Completed_Fn(stars);
}
