using System.Globalization;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Services;
using Timer = Pennaroc.Game.Missions.Timer;

namespace Pennaroc.Game.Gameplay;

/// <summary>The incoming call, the mission board, accepting a mission and its end.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Static per thread, so engines running on different threads don't share these values.
    /// </summary>
    [ThreadStatic] public static int fire_value;
    [ThreadStatic] public static int win_stars;

    public int m_value;
    public int m_int;
    public int timer_value;
    public bool tovel_missions;
    public bool fire_bool;
    public bool respawn_bool;
    public int mystars;
    public GameObject? newLevelsProbs;
    public int timeOfGamePlay = 90;
    /// <summary>Set by a failure that plays no sound and logs nothing itself, so the countdown's next tick does.</summary>
    public bool FailedWithoutReport;

    public GameObject[] mission_environment = new GameObject[MissionCatalog.Count];
    public GameObject? mission_Call_Object;
    public GameObject[] missions_Text_Object = new GameObject[MissionCatalog.Count];
    public GameObject? missions_panel;
    public GameObject? description_panel;
    public GameObject[] missions_Text_Object_new = new GameObject[MissionCatalog.Count];
    public Prefab?[] newProbs = new Prefab?[MissionCatalog.PropSlots];
    public GameObject?[] newPos = new GameObject?[MissionCatalog.PropSlots];
    public GameObject? Fire_Bar;
    public UiImage? fire_bar_image;
    public GameObject? AbortButton;
    public GameObject? MissionsButton;
    public GameObject? instruction_Text;
    public GameObject? M_complete_Panel;
    public GameObject? M_failed_Panel;
    public GameObject[] stars = new GameObject[3];
    public UiText? cash_on_MC;
    public UiText? Cash_text;
    public GameObject? reward_video_panel;
    public AudioClip? MC_sound, MF_sound, MAssign_sound, btn_click;
    public UiText? timerText;
    public GameObject? blackScreen;
    public GameObject? Timer_text_obj;
    /// <summary>
    /// The countdown the running mission's <see cref="Accept"/> started. Goal components grade by it: the one they
    /// looked up when they were last activated can belong to an earlier mission (the jet stays active while the
    /// player keeps the hose between missions).
    /// </summary>
    public Timer? AcceptedCountdown;

    /// <summary>The countdown to grade the running mission by: the accepted one, else the one looked up.</summary>
    public static Timer? CountdownToGrade(Timer? lookedUp) => instance?.AcceptedCountdown ?? lookedUp;

    public void Mission_Call()
    {
        // Only free driving counts: closing the board mid-mission clears the offer flag, and a call on top of a
        // running mission would start a second one over it.
        if (tovel_missions || mission_continue) return;
        timer_value++;
        // Only the 25th counted call makes an offer. The offer sets tovel_missions, which holds
        // the count at 25 until Decline or Accept puts it back to 0.
        if (timer_value != 25) return;
        if (blackScreen != null && blackScreen.ActiveInHierarchy)
        {
            // A call can't be shown over the black screen, so it counts as declined and the next
            // chance comes 25 calls later.
            Decline();
            return;
        }
        mission_Call_Object?.SetActive(true);
        m_value = DrawCalledMission();
        // A single redraw makes the index in test_value less likely but doesn't rule it out, as
        // the second draw may give it again.
        if (m_value == test_value) m_value = DrawCalledMission();
        Log.Info("mission value is " + m_value.ToString(CultureInfo.InvariantCulture));
        missions_Text_Object[m_value]?.SetActive(true);
        tovel_missions = true;
    }

    /// <summary>The call offers fire missions 1 to 29; the last fire and the runs, courses and chases are on the board only.</summary>
    public static int CalledMissions => FireMissions.Count - 1;

    /// <summary>A random mission index for the call, every called mission equally likely.</summary>
    private int DrawCalledMission() => Engine.Random.Range(0, CalledMissions);

    public void Decline()
    {
        timer_value = 0;
        mission_Call_Object?.SetActive(false);
        missions_Text_Object[m_value]?.SetActive(false);
        tovel_missions = false;
    }

    public void OpenMissions_Panel()
    {
        _boardFromDriving = false;
        missions_panel?.SetActive(true);
        PausePanel?.SetActive(false);
    }

    /// <summary>
    /// The board straight from driving (M, the Missions button): the game stops beneath it as under the pause panel,
    /// but Back goes back to driving, where the player came from, not to a pause panel never asked for.
    /// </summary>
    public void OpenBoardFromDriving()
    {
        Pause_Resume();
        OpenMissions_Panel();
        _boardFromDriving = true;
    }

    private bool _boardFromDriving;

    public void Open_Description_panel(int i)
    {
        // The unsigned comparison rejects negative indexes too, as -1 turns into a number far
        // above the length.
        if ((uint)i >= (uint)mission_environment.Length) { Log.Error($"no mission with index {i}"); return; }
        Log.Info(i.ToString(CultureInfo.InvariantCulture));
        description_panel?.SetActive(true);
        missions_Text_Object_new[i]?.SetActive(true);
        tovel_missions = true;
        // The choice waits in m_int because m_value still belongs to the running mission, and
        // ArrivalCheck indexes the environments with it.
        m_int = i;
    }

    /// <summary>
    /// Leaves tovel_missions set, since the board behind is still open and no call may come over
    /// it; OpenMissions_Panel_close clears the flag.
    /// </summary>
    public void close_description_panel()
    {
        description_panel?.SetActive(false);
        missions_Text_Object_new[m_int]?.SetActive(false);
    }

    public void OpenMissions_Panel_close()
    {
        timer_value = 0;
        tovel_missions = false;
        missions_panel?.SetActive(false);
        PausePanel?.SetActive(true);
        // Opened from driving, the pause panel the board came up over goes too, and the game runs on.
        if (_boardFromDriving && PausePanel != null)
        {
            _boardFromDriving = false;
            Pause_Resume();
        }
    }

    public void Select_Mission()
    {
        // The description, the board and the pause beneath them all close: the mission starts in the town.
        var screens = Engine.Ui.Screens;
        while (screens.Screens.Count > 1) screens.Exit(screens.Current!);
        _boardFromDriving = false;
        Time.TimeScale = 1f;
        m_value = m_int;
        missions_Text_Object_new[m_int]?.SetActive(false);
        Engine.Audio.MasterVolume = 1f;
        GamePlay?.SetActive(true);
        timer_value = 0;
        tovel_missions = true;
        Accept();
    }

    public void Accept()
    {
        mission_continue = true;
        distance_bool = true;
        if (fire_bar_image != null) fire_bar_image.FillAmount = 1f;
        Fire_Bar?.SetActive(true);
        AbortButton?.SetActive(true);
        MissionsButton?.SetActive(false);
        if (!ExtraFueling) VideoIconFor2xFuel?.SetActive(false);
        mission_Call_Object?.SetActive(false);
        missions_Text_Object[m_value]?.SetActive(false);
        mission_environment[m_value]?.SetActive(true);
        Engine.Settings.Set(SavedKeys.current_Misson, m_value + 1);
        MissionRecords.MarkPlayed(Engine.Settings, m_value + 1);
        Daylights.Apply(_lights, Daylights.ForMission(m_value + 1));
        Log.Info(Engine.Settings.Get(SavedKeys.current_Misson).ToString(CultureInfo.InvariantCulture));
        instruction_Text?.SetActive(true);
        if (instruction_Text != null && instruction_Text.Transform.ChildCount > 0)
            instruction_Text.Transform.GetChild(0).GameObject.SetActive(true);
        var countdown = Timer.instance;
        AcceptedCountdown = countdown;
        if (countdown != null)
        {
            countdown.Timer_text?.SetActive(true);
            AllowForTheDrive(countdown);
            countdown.Time_Count();
        }
        fire_bool = true;
        respawn_bool = false;
        fire_value = 0;
        RestoreFireStrengths();
        ShowMiniMap();
        timer_value = 0;
        int k = FireMissions.PropFor(m_value + 1);
        if (k >= 0 && newProbs[k] != null && newPos[k] != null)
        {
            var at = newPos[k]!.Transform;
            newLevelsProbs = Engine.Instantiate(newProbs[k]!, at.Position, at.Rotation);
        }
        FailedWithoutReport = false;
        ChaseWinDeclared = false;
    }

    public void Mission_Completed_Fn(int stars)
    {
        if (!mission_continue) return;
        HideMiniMap();
        M_complete_Panel?.SetActive(true);
        GamePlay?.SetActive(false);
        Fire_Bar?.SetActive(false);
        PlayerController?.StopEngine();
        StopJet();
        if (stars is >= 1 and <= 3)
            for (int i = 0; i < 3; i++) this.stars[i]?.SetActive(i == stars - 1);
        mystars = stars;
        MissionRecords.Record(Engine.Settings, Engine.Settings.Get(SavedKeys.current_Misson), stars);
        OfferDoubleCoins();
        mission_continue = false;
        var store = Engine.Settings;
        store.AddCoins(stars * 200, Log);
        if (cash_on_MC != null) cash_on_MC.Text = "You won " + (stars * 200).ToString(CultureInfo.InvariantCulture);
        update_cash();
        if (mainCamera != null) mainCamera.Transform.Position += new System.Numerics.Vector3(0f, 10f, 0f);
        AdmobManager.instance?.TwoParamAnalyticsFunc("MissionCompletd", "Mode", "WinPanel", "LevelNo",
            store.Get(SavedKeys.current_Misson).ToString(CultureInfo.InvariantCulture));
        IAS_Manager.Instance?.ResetMainBanners();
    }

    public void Mission_Failed_Fn()
    {
        if (!mission_continue) return;
        HideMiniMap();
        M_failed_Panel?.SetActive(true);
        GamePlay?.SetActive(false);
        Fire_Bar?.SetActive(false);
        PlayerController?.StopEngine();
        StopJet();
        mission_continue = false;
        IAS_Manager.Instance?.ResetMainBanners();
    }

    public void Abort()
    {
        // Comes before the check because AbortConfirm stops time and hides its question before
        // calling here; returning first would leave the game frozen.
        Time.TimeScale = 1f;
        if (!mission_continue) return;
        HideMiniMap();
        if (!ExtraFueling) VideoIconFor2xFuel?.SetActive(true);
        Engine.Audio.MasterVolume = 1f;
        PausePanel?.SetActive(false);
        Fire_Bar?.SetActive(false);
        GamePlay?.SetActive(true);
        mission_continue = false;
        // Leaves by the same way as ContinueAD_Complete, but with no coins paid and no stars
        // recorded.
        Continue_Complete();
    }

    public void ContinueAD_Complete() => Continue_Complete();
    public void ContinueAD_Fail() => Continue();

    public void Restart_Mission()
    {
        source?.PlayOneShot(btn_click, 1f);
        Engine.Scenes.LoadScene(2);
    }

    public void Mission_complete_sound() => Sting(MC_sound, WinStingVolume);
    public void Mission_Failed_sound() => Sting(MF_sound, FailStingVolume);

    /// <summary>
    /// The stings' levels, set by ear and meter: the fail sting's low, long notes read louder than the win's bright
    /// ones at one volume, and a win must never sound smaller than a loss.
    /// </summary>
    public const float WinStingVolume = 0.75f, FailStingVolume = 0.34f;

    private void Sting(AudioClip? clip, float volume)
    {
        if (clip == null) return;
        source?.PlayOneShot(clip, volume);
        Mix?.Sting(clip.Length);
    }
    public void Mission_Assign_sound() => source?.PlayOneShot(MAssign_sound, 1f);

    public void update_cash()
    {
        if (Cash_text != null) Cash_text.Text = Engine.Settings.Get(SavedKeys.GameScore).ToString(CultureInfo.InvariantCulture);
    }

    public void Reward_Panel() => reward_video_panel?.SetActive(true);
    public void back() => reward_video_panel?.SetActive(false);
    public void CallAd() { }

    // The optional lap countdown: nothing in the scene flow starts it; kept for scene bindings.

    public void Dummyloadingoff_park()
    {
        StartDummyLoading?.SetActive(false);
        GamePlay?.SetActive(true);
        Invoke(nameof(callTime), 0.1f);
    }

    public void callTime()
    {
        ClockText.Prepare(timeOfGamePlay);
        InvokeRepeating(nameof(timer), 1f, 1f);
    }
    public void stopTimer() => CancelInvoke(nameof(timer));

    public void timer()
    {
        if (timeOfGamePlay >= 1)
        {
            timeOfGamePlay--;
            if (timerText != null)
            {
                timerText.Text = ClockText.Of(timeOfGamePlay);
                if (timeOfGamePlay == 10) timerText.Color = new Rgba(230, 40, 30);
            }
        }
        if (timeOfGamePlay == 0)
        {
            stopTimer();
            PlayerController?.StopEngine();
            GamePlay?.SetActive(false);
            Invoke(nameof(CallFail), 2f);
        }
    }

    /// <summary>The lap countdown ran out: that fails the running mission like any other loss.</summary>
    public void CallFail()
    {
        // The mission may have been won or aborted in the two seconds before this runs, and then
        // neither sound nor failure may follow.
        if (!mission_continue) return;
        Mission_Failed_sound();
        Mission_Failed_Fn();
    }

    public void stars_got()
    {
        int t = timeOfGamePlay;
        int coins;
        // Grades by the seconds left on the lap countdown: 31 or more give 3 stars and 300 coins,
        // 21 to 30 give 2 and 200, and 20 or fewer give 1 and 100.
        if (t > 50 || t >= 31) { win_stars = 3; coins = 300; }
        else if (t >= 21) { win_stars = 2; coins = 200; }
        else { win_stars = 1; coins = 100; }
        Engine.Settings.AddCoins(coins, Log);
    }
}
