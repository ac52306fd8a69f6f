using System.Globalization;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Services;

namespace Pennaroc.Game.Missions;

/// <summary>
/// A mission's countdown in whole seconds, shown on the HUD as minutes and seconds. Accepting a mission starts the
/// one in <see cref="instance"/>; one placed on a trigger volume starts when the truck drives in.
/// </summary>
public sealed class Timer : Component
{
    [ThreadStatic] public static Timer? instance;

    public int CountDown;
    public int temp;
    public GameObject? Timer_text;

    protected override void Awake()
    {
        temp = CountDown;
        Timer_text = GameManager.instance?.Timer_text_obj;
        instance = this;
    }

    protected override void OnEnable()
    {
        CountDown = temp;
        ShowCount();
        Timer_text?.SetActive(true);
    }

    protected override void OnDisable()
    {
        // Its own flag, not whether it shows: the win panel hides the HUD above it, and a countdown left switched on
        // there comes back frozen with the HUD once the tick that would have hidden it is cancelled here.
        if (Timer_text != null && Timer_text.ActiveSelf) Timer_text.SetActive(false);
        CancelInvoke(nameof(Timer_Start));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player_collider")) return;
        Timer_text?.SetActive(true);
        Time_Count();
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }

    /// <summary>Starts the count, showing the whole time at once rather than "00" until the first tick.</summary>
    public void Time_Count()
    {
        ClockText.Prepare(CountDown);
        ShowCount();
        InvokeRepeating(nameof(Timer_Start), 1f, 1f);
    }

    public void Stop_Timer() => CancelInvoke(nameof(Timer_Start));

    /// <summary>Raises the count to <paramref name="seconds"/> (never lowers it) and shows it at once.</summary>
    public void TopUpTo(int seconds)
    {
        if (seconds <= CountDown) return;
        CountDown = seconds;
        ClockText.Prepare(CountDown);
        ShowCount();
    }

    public void Timer_Start()
    {
        if (CountDown <= 0 || !GameManager.mission_continue)
        {
            // The count ran out while the mission still runs, or the mission was failed by something that reports
            // nothing itself (a chase lost by distance): only those are a lost mission with its sound and event.
            // A tick after a win or an abort just stops the countdown.
            bool lostHere = CountDown <= 0 && GameManager.mission_continue;
            bool silentFailure = !GameManager.mission_continue && GameManager.instance != null && GameManager.instance.FailedWithoutReport;
            Stop_Timer();
            Timer_text?.SetActive(false);
            CountDown = temp;
            var gm = GameManager.instance;
            if (gm != null)
            {
                gm.Mission_Failed_Fn();
                if (lostHere || silentFailure)
                {
                    gm.FailedWithoutReport = false;
                    gm.Mission_Failed_sound();
                    AdmobManager.instance?.TwoParamAnalyticsFunc("MissionFailed", "Mode", "TimeEnd", "LevelNo",
                        Engine.Settings.Get(SavedKeys.current_Misson).ToString(CultureInfo.InvariantCulture));
                }
            }
        }
        else
        {
            CountDown--;
        }
        ShowCount();
    }

    private void ShowCount() => SetLabel(ClockText.Of(CountDown));

    private void SetLabel(string text)
    {
        if (Timer_text == null || Timer_text.Transform.ChildCount == 0) return;
        var label = Timer_text.Transform.GetChild(0).GameObject.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }
}
