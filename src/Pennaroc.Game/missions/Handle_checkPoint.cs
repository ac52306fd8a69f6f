/*
 * Runs the course on two counters that must stay in step: the shared checkPointCrossed, which is
 * reset and read here but not raised, and temp, the index of the gate on show. OnEnable zeroes
 * both and shows gate 0. For each gate, Counter needs the count already raised, and Active_next
 * moves the shown gate on. At exactly ten, Counter stores the stars and schedules MC to hand them
 * over.
 */
using System.Globalization;
using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;

namespace Pennaroc.Game.Missions;

/// <summary>
/// A course of ten gates taken in order: only the next gate is shown, the HUD counts them, and the tenth brakes the
/// truck hard and wins two seconds later, graded by the time left.
/// </summary>
public sealed class Handle_checkPoint : Component, IGoalSource
{
    public GameObject[] CheckPoints = [];
    public int temp;
    public GameObject? CP_counter;
    public int stars;
    public Timer? timer;
    private static readonly string[] Counts = BuildCounts();

    public GameObject? CurrentGoal => checkPoint_course.checkPointCrossed < 10 && temp < CheckPoints.Length ? CheckPoints[temp] : null;

    protected override void OnEnable()
    {
        for (int i = 0; i < CheckPoints.Length; i++) CheckPoints[i].SetActive(i == 0);
        checkPoint_course.checkPointCrossed = 0;
        temp = 0;
        stars = 0;
        CP_counter = GameManager.instance?.DistanceTextObj;
        if (CP_counter != null)
        {
            CP_counter.SetActive(true);
            SetLabel(0, "00");
            SetLabel(1, "CheckPoint: ");
        }
        timer = Engine.FindObjectOfType<Timer>();
    }

    protected override void OnDisable()
    {
        if (CP_counter != null && CP_counter.ActiveSelf) CP_counter.SetActive(false);
    }

    public void Counter()
    {
        int crossed = checkPoint_course.checkPointCrossed;
        // The prebuilt table covers 0 to 99; any other count is formatted on the spot instead of
        // indexing out of range.
        SetLabel(0, crossed is >= 0 and < 100 ? Counts[crossed] : crossed.ToString("00", CultureInfo.InvariantCulture));
        if (crossed != 10) return;
        var gm = GameManager.instance;
        if (gm == null) return;
        var body = gm.Player?.GetComponent<Rigidbody>();
        if (body != null) body.Drag = 10f;
        gm.Mission_complete_sound();
        // With no timer to grade, c is 0 and earns one star; 21 seconds left earn three, 20 earn
        // two, 10 earn one.
        int c = GameManager.CountdownToGrade(timer)?.CountDown ?? 0;
        stars = c >= 21 ? 3 : c >= 11 ? 2 : 1;
        Invoke(nameof(MC), 2f);
    }

    public void Active_next()
    {
        if (temp < CheckPoints.Length) CheckPoints[temp].SetActive(false);
        // From 8 temp steps to 9, the tenth gate; at 9 it stays, so that gate is hidden and no
        // other appears.
        if (temp <= 8)
        {
            temp++;
            if (temp < CheckPoints.Length) CheckPoints[temp].SetActive(true);
        }
    }

    public void MC() => GameManager.instance?.Mission_Completed_Fn(stars);

    private void SetLabel(int child, string text)
    {
        if (CP_counter == null || CP_counter.Transform.ChildCount <= child) return;
        var label = CP_counter.Transform.GetChild(child).GameObject.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }

    /// <summary>"00" … "99" made once, so counting a gate builds no text.</summary>
    private static string[] BuildCounts()
    {
        var texts = new string[100];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return texts;
    }
}
