/*
 * Drives the garage view: browsing the trucks, showing stats and lock, choosing a truck and
 * earning one through videos. OpenGarage is the shared redraw, used by the menu entry, the arrows
 * and a paid video, and it works out the lock afresh from the saved coins and watched videos
 * through GarageRules. PlayerToSelect is the truck being viewed, while the saved PlayerNo is the
 * one driven; SelectPlayer copies the first to the second if the truck is open.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.TextAnimation;
using Pennaroc.Game.Services;

namespace Pennaroc.Game.Frontend;

/// <summary>The garage: one truck at a time on the turntable, its number, name and stats, its lock and select.</summary>
public sealed partial class MainMenu_handler
{
    public GameObject[] DummyCars = [];
    /// <summary>The trucks' names, beside their numbers.</summary>
    public string[] CarNames = [];
    /// <summary>
    /// Counted from 0 and left as it is by CloseGarage, so it can differ from the saved PlayerNo
    /// after browsing without Select.
    /// </summary>
    public int PlayerToSelect;
    public GameObject? VehicleSelectionPanel;
    public GameObject? GarageObj;
    public GameObject? LockObj;
    public GameObject? LockImg;
    public GameObject? CancelWarning;
    public GameObject? SelectPlayerBtn;
    public GameObject? playBtn;
    public GameObject? coinImage;
    public GameObject? iasGarage;
    public UiText? CarNoText;
    public UiText? CarNameText;
    public UiText? SpeedStat, EngineStat, SteerStat;
    public UiImage? SpeedStatImg, EngineStatImg, SteerStatImg;
    public UiText? PriceTxt;
    public TextAnimator? PriceTxtAnimation;
    public UiText? PriceVideosText;
    public UiText? TotalVidesWatched;
    public UiImage? VideosFillImg;
    public float ValueForVideoFillBar;
    /// <summary>Shown once a truck has been chosen with Select, until another is browsed to.</summary>
    public GameObject? SelectedMark;

    /// <summary>
    /// This is -1 for an empty garage; Nexts and Previouss return before using it in that case.
    /// </summary>
    private int LastIndex => DummyCars.Length - 1;

    /// <summary>
    /// Either threshold opens a truck: index 3 needs 6000 coins or 30 watched videos, and index 0
    /// is never locked.
    /// </summary>
    public bool IsLocked(int n) =>
        GarageRules.IsLocked(n, Engine.Settings.Get(SavedKeys.GameScore), Engine.Settings.Get(SavedKeys.TotalWatchedVideos));

    public void OnClickGarage()
    {
        Click();
        newMainMenu?.SetActive(false);
        OpenGarage(PlayerToSelect);
    }

    public void OnClickGarage2() => OnClickGarage();

    /// <summary>
    /// No feeds the texts, stats and lock, while the model switched on is the one at
    /// PlayerToSelect, so the callers here pass PlayerToSelect to keep both on the same truck. The
    /// previous model is not hidden here; Nexts and Previouss do that before they move the index.
    /// </summary>
    public void OpenGarage(int No)
    {
        if (DummyCars.Length == 0) return;
        if ((uint)PlayerToSelect < (uint)DummyCars.Length) DummyCars[PlayerToSelect]?.SetActive(true);
        LockImg?.SetActive(false);
        newMainMenu?.SetActive(false);

        SetText(CarNoText, GarageRules.Decimal(No + 1));
        if ((uint)No < (uint)CarNames.Length) SetText(CarNameText, CarNames[No]);
        SetText(SpeedStat, GarageRules.Decimal(Platform.Vehicles.TruckHandling.SpeedStat(No)));
        SetText(EngineStat, GarageRules.Decimal(Platform.Vehicles.TruckHandling.EngineStat(No)));
        SetText(SteerStat, GarageRules.Decimal(Platform.Vehicles.TruckHandling.SteerStat(No)));
        if (SpeedStatImg != null) SpeedStatImg.FillAmount = GarageRules.SpeedFill(No);
        if (EngineStatImg != null) EngineStatImg.FillAmount = GarageRules.EngineFill(No);
        if (SteerStatImg != null) SteerStatImg.FillAmount = GarageRules.SteerFill(No);

        var store = Engine.Settings;
        int watched = store.Get(SavedKeys.TotalWatchedVideos);
        bool locked = GarageRules.IsLocked(No, store.Get(SavedKeys.GameScore), watched);
        LockObj?.SetActive(locked);
        GarageObj?.SetActive(true);
        VehicleSelectionPanel?.SetActive(true);
        // The lock wins over the saved choice: a chosen truck whose coins and videos are both
        // below the thresholds is shown as locked, not as driven.
        bool driven = !locked && store.Get(SavedKeys.PlayerNo) == No;
        SelectedMark?.SetActive(driven);

        if (!locked)
        {
            iasGarage?.SetActive(true);
            playBtn?.SetActive(true);
            coinImage?.SetActive(false);
            SelectPlayerBtn?.SetActive(true);
            SetPrice(driven ? GarageRules.SelectedText : GarageRules.AvailableText);
            IAS_Manager.Instance?.ResetMainBanners();
            return;
        }
        CancelWarning?.SetActive(false);
        LockImg?.SetActive(true);
        playBtn?.SetActive(false);
        coinImage?.SetActive(true);
        SetPrice(GarageRules.LockedText(No));
        SelectPlayerBtn?.SetActive(false);
        SetText(PriceVideosText, GarageRules.VideosNeededText(No));
        SetText(TotalVidesWatched, GarageRules.WatchedText(watched, No));
        // No is at least 1 here, because index 0 is never locked, so the division is by a nonzero
        // number. For No 2 with 5 videos watched the bar shows 0.5 * 5 * 0.1 = 0.25, which is 5 of
        // the 20 needed.
        ValueForVideoFillBar = 1f / No;
        if (VideosFillImg != null) VideosFillImg.FillAmount = ValueForVideoFillBar * watched * 0.1f;
        iasGarage?.SetActive(false);
    }

    private void SetPrice(string text)
    {
        SetText(PriceTxt, text);
        PriceTxtAnimation?.Restart();
    }

    private static void SetText(UiText? label, string text)
    {
        if (label != null) label.Text = text;
    }

    public void Nexts()
    {
        if (DummyCars.Length == 0) return;
        Click();
        // The old model must be hidden before the index moves, as OpenGarage only switches the new
        // one on.
        DummyCars[PlayerToSelect]?.SetActive(false);
        // Wraps around: with 5 trucks, index 4 is followed by 0, and Previouss goes from 0 to 4.
        PlayerToSelect = PlayerToSelect >= LastIndex ? 0 : PlayerToSelect + 1;
        OpenGarage(PlayerToSelect);
    }

    public void Previouss()
    {
        if (DummyCars.Length == 0) return;
        Click();
        DummyCars[PlayerToSelect]?.SetActive(false);
        PlayerToSelect = PlayerToSelect <= 0 ? LastIndex : PlayerToSelect - 1;
        OpenGarage(PlayerToSelect);
    }

    public void CloseGarage()
    {
        newMainMenu?.SetActive(true);
        VehicleSelectionPanel?.SetActive(false);
        GarageObj?.SetActive(false);
        IAS_Manager.Instance?.ResetMainBanners();
    }

    public void SelectPlayer()
    {
        // A locked truck left on the turntable (closed with Esc, then Play on the menu) must not slip through:
        // the stored choice stays as it was.
        if (IsLocked(PlayerToSelect))
        {
            Log.Info($"truck {PlayerToSelect + 1} is locked; keeping truck {Engine.Settings.Get(SavedKeys.PlayerNo) + 1}");
            return;
        }
        Engine.Settings.Set(SavedKeys.PlayerNo, PlayerToSelect);
        coinImage?.SetActive(false);
        // The choice is saved by now; the mark and price are updated only when the garage panel is
        // showing.
        if (!Shown(VehicleSelectionPanel)) return;
        SelectedMark?.SetActive(true);
        SetPrice(GarageRules.SelectedText);
    }

    public void WatchVideoAdForFreeCar()
    {
        var store = Engine.Settings;
        // Leaves just the truck flag at 1 before the video is requested, so a flag from an earlier
        // fuel or coin request does not stay on beside it.
        store.Set(SavedKeys.AdForCar, 1);
        store.Set(SavedKeys.AdForFuel, 0);
        store.Set(SavedKeys.AdForCoin, 0);
        RequestVideo();
    }

    /// <summary>A truck video paid out: one more watched, and the view shows what that opened.</summary>
    public void RewardForCar()
    {
        // Counting comes first, because OpenGarage reads the saved total: for index 1 the tenth
        // video makes 10 of 10, and the redraw shows the truck open.
        AdmobManager.CountTruckVideo(Engine.Settings);
        OpenGarage(PlayerToSelect);
        AdmobManager.instance?.RequestRewardedVideo();
    }
}
