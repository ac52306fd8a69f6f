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
    /// <summary>The grading kind (<see cref="Grading"/>): which star table the arrival is graded by.</summary>
    public int mission_no;
    public GameObject? camera;
    public Timer? timer;
    public int stars;
    /// <summary>A chase's roadblock: until that chase has started, the truck driving through it wins nothing.</summary>
    public mission3_conditions? Chase;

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
            if (Chase != null && !Chase.Started) return;
            if (mission_no == Grading.WideChase) gm.violation_bool = true;
            gm.ChaseWinDeclared = true;
            gm.Mission_complete_sound();
            Stars_Got();
            Invoke(nameof(m_Comp), 1f);
            var follow = camera?.GetComponent<DrivingCamera>();
            if (follow != null) follow.Enabled = false;
        }
        else if (other.GameObject.CompareTag("opponent"))
        {
            // The truck got here first (or the catch was made): the car arriving in the wait before the win
            // panel changes nothing. After the panel it is still reported, as before.
            if (gm.ChaseWinDeclared && GameManager.mission_continue) return;
            gm.Mission_Failed_sound();
            gm.Mission_Failed_Fn();
            AdmobManager.instance?.TwoParamAnalyticsFunc("MissionFailed", "Mode", "chaseFail", "LevelNo",
                Engine.Settings.Get(SavedKeys.current_Misson).ToString(CultureInfo.InvariantCulture));
        }
    }

    public void Stars_Got() =>
        stars = Grading.Stars(mission_no, GameManager.CountdownToGrade(timer)?.CountDown ?? 0, mission3_conditions.max_dist_covered);

    public void m_Comp() => GameManager.instance?.Mission_Completed_Fn(stars);
}
