using System.Globalization;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Services;

namespace Pennaroc.Game.Gameplay;

/// <summary>The per-frame HUD: coins, the back key, the too-far warning, the arrival check, the banner.</summary>
public sealed partial class GameManager
{
    public bool water_Hose;
    public GameObject? fps_Object;
    public GameObject? warning_Far;
    public bool distance_bool;
    public GameObject[] missions_Pos = new GameObject[FireMissions.Count];
    public GameObject? indicator_Arrow;
    public GameObject? smartBanner;
    public AudioClip? horn, button_sound;
    public bool ExtraFueling;
    public UiImage? fill_Image;
    public bool violation_bool;
    public GameObject? loading_advert_panel;
    public GameObject? water_respwan_panel;

    /// <summary>
    /// Starts at a value no normal balance has, so the first Update writes the text even when the
    /// balance is 0.
    /// </summary>
    private int _shownScore = int.MinValue;

    protected override void Update()
    {
        var store = Engine.Settings;
        int score = store.Get(SavedKeys.GameScore);
        if (score != _shownScore && Cash_text != null)
        {
            // Same text every frame; only rebuilt when the balance changes, so the frame allocates nothing.
            Cash_text.Text = score.ToString(CultureInfo.InvariantCulture);
            _shownScore = score;
        }

        if (water_Hose && fps_Object != null && warning_Far != null)
        {
            bool far = System.Numerics.Vector3.Distance(fps_Object.Transform.Position, Player.Transform.Position) >= 100f;
            if (far && !warning_Far.ActiveSelf) Log.Info("don't go so far from player");
            warning_Far.SetActive(far);
        }

        if (distance_bool) ArrivalCheck(store.Get(SavedKeys.current_Misson));

        if (store.Get(SavedKeys.adsoff) == 1)
        {
            smartBanner?.SetActive(true);
            if (store.Get(SavedKeys.morvetan) == 0)
            {
                AdmobManager.instance?.HideBannerAd();
                store.Set(SavedKeys.morvetan, 1);
            }
        }
    }

    /// <summary>
    /// Esc on the driving screen asks to quit, unless a call or a mission's end waits for its answer there. The
    /// screens over it (pause, board, covers, questions) take their own Esc from the screen stack.
    /// </summary>
    public void BackKey()
    {
        if (IsShown(loading_advert_panel) || IsShown(mission_Call_Object) || IsShown(M_failed_Panel) || IsShown(M_complete_Panel)) return;
        Quit();
    }

    private static bool IsShown(GameObject? go) => go != null && go.ActiveInHierarchy;

    private void ArrivalCheck(int n)
    {
        if (instruction_Text == null || instruction_Text.Transform.ChildCount < 2) return;
        var arrived = instruction_Text.Transform.GetChild(1).GameObject;
        var onTheWay = instruction_Text.Transform.GetChild(0).GameObject;
        bool withFigures = FireMissions.HasBystanders(n);
        if (FireMissions.ShowsArrival(n))
        {
            var point = missions_Pos[n - 1];
            if (point == null) return;
            // Whoever is moving: a player who left the truck and walked on has arrived too.
            bool onFoot = water_Hose && fps_Object != null;
            var mover = onFoot ? fps_Object!.Transform : Player.Transform;
            float d = System.Numerics.Vector3.Distance(mover.Position, point.Transform.Position);
            if (d <= 50f)
            {
                Log.Info("yes call it plz");
                arrived.SetActive(true);
                onTheWay.SetActive(false);
                // The truck's arrow; on foot the walking view shows its own.
                indicator_Arrow?.SetActive(!onFoot);
                distance_bool = false;
            }
            // Checked every frame in range; logged only on the frame the bystanders set off.
            if (withFigures && d >= 50f && d <= 100f && StartFigures(mission_environment[m_value]))
                Log.Info("yes call it plz for run");
        }
        else
        {
            arrived.SetActive(false);
            onTheWay.SetActive(true);
            indicator_Arrow?.SetActive(false);
        }
    }

    /// <summary>Sets the mission's two bystanders walking; true when one of them was still standing.</summary>
    private static bool StartFigures(GameObject? environment)
    {
        if (environment == null || environment.Transform.ChildCount < 6) return false;
        bool started = false;
        for (int child = 4; child <= 5; child++)
        {
            var figure = environment.Transform.GetChild(child).GameObject;
            var walker = figure.GetComponent<Waypoints>();
            if (walker != null && !walker.Enabled) { walker.Enabled = true; started = true; }
            var animator = figure.GetComponent<WalkAnimator>();
            if (animator != null && !animator.Enabled) { animator.Enabled = true; started = true; }
        }
        return started;
    }

    public void Horn() => source?.PlayOneShot(horn, 0.29f);
    public void SireOnOff() => PS?.AlarmSet();
    public void GetBoxSound() => source?.PlayOneShot(button_sound, 1f);
    public void bool_Off() => violation_bool = false;

    public void WatchVideoAdForFreeFuel()
    {
        // Only the fuel flag: one left from a coin video elsewhere would pay its coins too.
        Engine.Settings.Set(SavedKeys.AdForFuel, 1);
        Engine.Settings.Set(SavedKeys.AdForCar, 0);
        Engine.Settings.Set(SavedKeys.AdForCoin, 0);
        AdmobManager.instance?.ShowRewardBasedVideo();
        Log.Info("watch video ad for fuel free");
    }

    public void DoubleFuel() => AdmobManager.instance?.ShowRewardBasedVideo();

    public void RewardedFuel()
    {
        if (fill_Image2 != null) fill_Image2.FillAmount = 1f;
        ExtraFueling = true;
        if (fill_Image != null) fill_Image.FillAmount = 1f;
        VideoIconFor2xFuel?.SetActive(false);
        Frontend.Toasts.Show(this, "Reserve tank filled: twice the fuel");
        // The counted video and the cleared flags land together: a crash between them would pay twice.
        var store = Engine.Settings;
        store.Transaction(static s =>
        {
            s.Set(SavedKeys.TotalWatchedVideos, s.Get(SavedKeys.TotalWatchedVideos) + 1);
            s.Set(SavedKeys.AdForFuel, 0);
            s.Set(SavedKeys.AdForCar, 0);
        });
        store.Save();
    }
}
