/*
 * Runs the chest cycle from two saved values, the time of the last claim and the number of the due
 * chest, and shows it as one panel entry per chest. Start repairs those values, builds the entries
 * and marks their state; Update then checks the clock until the due button can be clicked. The
 * click leads to ChestClick, which saves the claim, moves on to the next chest and redraws, after
 * which Update counts down again. LastChestOpen mirrors the saved claim time, so code that changes
 * one must change the other.
 */
using System.Globalization;
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// The daily chests: one can be claimed once the wait since the last claim (or the first start) has passed; its
/// coins go to the balance at once, the next chest's wait starts, and a notification is set for when it ends.
/// After the last chest the cycle starts again. The wait runs on the local clock, so time with the game closed counts.
/// </summary>
public sealed class Daily_Reward_Manager : Component
{
    /// <summary>
    /// Thread-static, so the instance set in Awake is seen on that thread alone; another thread
    /// reads null here and gets the fallbacks of Coins.
    /// </summary>
    [ThreadStatic] public static Daily_Reward_Manager? Instance;

    public List<DailyRewardInfo> TotalReward = new();
    public GameObject? DailyRewardPanel;
    public GameObject? DailyRewardContainer;
    public Prefab? DailyRewardPrefab;
    public UiText? mainTimer;
    public UiText? DisplayCurrencyAmount;
    /// <summary>
    /// In milliseconds: the default 5000 is a five second wait, which WaitSeconds turns into 5 for
    /// the notification.
    /// </summary>
    public float msToWait = 5000f;
    public AudioClip? buttonClickSound;
    public AudioClip? CurrentRewardAudioClip;
    public AudioSource? audioSource;
    public List<UiButton> chestButton = new();
    /// <summary>
    /// Local-clock ticks of 100 ns, held as a number so the check in Update need not parse the
    /// saved text.
    /// </summary>
    public ulong LastChestOpen;
    public UiText? chestTimer;

    /// <summary>A claimed chest's picture and status: greyed, with the status in green, so it reads as done.</summary>
    public Rgba CollectedImageColor = new(105, 110, 124);
    public Rgba CollectedStatusColor = new(120, 220, 130);
    public Rgba StatusColor = Rgba.White;

    public const string ClaimText = "CLAIM";
    public const string CollectedText = "COLLECTED";
    public const string ComingSoonText = "COMING SOON!";

    /// <summary>
    /// The hours, minutes and seconds last written to the timers. A countdown never gives (-1, -1,
    /// -1), so storing that makes the next countdown frame write its text again.
    /// </summary>
    private (int, int, int) _shownCountdown = (-1, -1, -1);
    private GiftIconPulse? _gift;

    /// <summary>
    /// Without an Instance on this thread, reading gives the key's Absent value and assigning does
    /// nothing.
    /// </summary>
    public static int Coins
    {
        get => Instance?.Engine.Settings.Get(SavedKeys.GameScore) ?? SavedKeys.GameScore.Absent;
        set => Instance?.Engine.Settings.Set(SavedKeys.GameScore, value);
    }

    public string LastChestOpenString
    {
        get => Engine.Settings.Get(SavedKeys.LastChestOpen);
        set => Engine.Settings.Set(SavedKeys.LastChestOpen, value);
    }

    public int CheckCollected
    {
        get => Engine.Settings.Get(SavedKeys.ChestsOpened);
        set => Engine.Settings.Set(SavedKeys.ChestsOpened, value);
    }

    private ulong NowTicks => (ulong)Engine.Calendar.LocalNow.Ticks;
    private int WaitSeconds => DailyRewardCountdown.WaitSeconds(msToWait);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the field only while it still points here, so destroying an older manager after a
        // newer one has run Awake keeps the newer one.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        // On the first start the time goes into the saved text alone, and the parse below loads it
        // into LastChestOpen; the first chest therefore has to be waited for too.
        if (LastChestOpenString.Length == 0)
        {
            LastChestOpenString = NowTicks.ToString(CultureInfo.InvariantCulture);
            MobilePushNotificationManager.Instance?.SendNotification(WaitSeconds);
        }
        // NumberStyles.None admits digits only, so a sign or a space counts as damage too. A
        // failed parse leaves LastChestOpen at 0, which would make the chest ready at once if
        // RestartWait did not replace it.
        if (!ulong.TryParse(LastChestOpenString, NumberStyles.None, CultureInfo.InvariantCulture, out LastChestOpen))
        {
            // Only the game writes this key, so this is outside damage: the wait starts again from now.
            Log.Info($"the last chest claim time '{Shorten(LastChestOpenString)}' is not a number; the wait starts again from now");
            RestartWait();
        }
        // Must come before anything is drawn, because UpdateDayInfo indexes TotalReward with this
        // number and relies on it not being negative. With 7 chests, 0 to 6 pass, while -1 or 7
        // goes back to 0.
        int due = CheckCollected;
        if (due < 0 || due >= TotalReward.Count)
        {
            Log.Info($"the due chest {due} is not one of the {TotalReward.Count}; the cycle starts again");
            CheckCollected = 0;
        }
        // The entries come first, since UpdateDailyRewardInfo walks the buttons and labels made
        // here.
        PopulateAllDaysRewards();
        UpdateDailyRewardInfo();
        UpdateCurrency();
        _gift = MainMenu_handler.instance?.giftIcon?.GetComponent<GiftIconPulse>();
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>
    /// Sets the field and the saved text from one clock reading, so the same wait goes on after the
    /// game is restarted.
    /// </summary>
    private void RestartWait()
    {
        LastChestOpen = NowTicks;
        LastChestOpenString = LastChestOpen.ToString(CultureInfo.InvariantCulture);
    }

    public void OpenDailyReward()
    {
        PlayClickAudioSound();
        DailyRewardPanel?.SetActive(true);
    }

    public void CloseDailyReward()
    {
        PlayClickAudioSound();
        DailyRewardPanel?.SetActive(false);
    }

    private void PlayClickAudioSound() => audioSource?.PlayOneShot(buttonClickSound);
    private void PlayCollectRewardAudioClip() => audioSource?.PlayOneShot(CurrentRewardAudioClip);

    public void UpdateCurrency()
    {
        if (DisplayCurrencyAmount != null)
            DisplayCurrencyAmount.Text = Engine.Settings.Get(SavedKeys.GameScore).ToString(CultureInfo.InvariantCulture);
        MainMenu_handler.instance?.RefreshCoins();
    }

    private void PopulateAllDaysRewards()
    {
        chestButton = new List<UiButton>(TotalReward.Count);
        // Without a prefab or container the button list stays empty, so DueButton is null and
        // Update does nothing.
        if (DailyRewardPrefab == null || DailyRewardContainer == null) return;
        for (int i = 0; i < TotalReward.Count; i++)
        {
            var record = TotalReward[i];
            var entry = Engine.Instantiate(DailyRewardPrefab, Vector3.Zero, Quaternion.Identity, DailyRewardContainer.Transform);
            entry.Transform.LocalScale = Vector3.One;
            var t = entry.Transform;
            // Children are found by position: 0 the day, 1 the amount, 2 the picture and 3 the
            // status read by StatusLabel. Reordering the prefab breaks these lookups.
            SetLabel(t.GetChild(0).GameObject, record.DayInfo);
            SetLabel(t.GetChild(1).GameObject, record.RewardAmount.ToString(CultureInfo.InvariantCulture));
            var image = t.GetChild(2).GameObject.GetComponent<UiImage>();
            if (image != null) { image.Icon = record.RewardImage; image.Color = record.RewardImageColor; }
            var button = entry.GetComponent<UiButton>()!;
            chestButton.Add(button);
            // Every button shares one handler, which pays the due chest rather than asking which
            // button was clicked; that is why only the due button is ever made interactable.
            button.AddListener(ChestClick);
        }
    }

    private static void SetLabel(GameObject go, string text)
    {
        var label = go.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }

    /// <summary>
    /// A chest's number is its place among the container's children, so the entries must come first
    /// there, in TotalReward order.
    /// </summary>
    private UiText? StatusLabel(int chest) =>
        DailyRewardContainer != null && chest < DailyRewardContainer.Transform.ChildCount
            ? DailyRewardContainer.Transform.GetChild(chest).GetChild(3).GameObject.GetComponent<UiText>()
            : null;

    public void UpdateDayInfo()
    {
        int due = CheckCollected;
        chestTimer = StatusLabel(due);
        CurrentRewardAudioClip = due < TotalReward.Count ? TotalReward[due].RewardCollectAudioClip : null;
    }

    public void UpdateDailyRewardInfo()
    {
        UpdateDayInfo();
        int due = CheckCollected;
        for (int i = 0; i < chestButton.Count; i++)
        {
            SetClaimable(chestButton[i], false);
            var label = StatusLabel(i);
            // The due chest gets the collected word here as well; with _shownCountdown reset
            // below, the next Update replaces it with the countdown or CLAIM.
            if (label != null) label.Text = i > due ? ComingSoonText : CollectedText;
            ShowCollected(i, i < due);
        }
        _shownCountdown = (-1, -1, -1);
    }

    /// <summary>A chest before the due one was claimed in this cycle: its coin goes grey, not only its word.</summary>
    private void ShowCollected(int chest, bool collected)
    {
        if (DailyRewardContainer == null || chest >= DailyRewardContainer.Transform.ChildCount || chest >= TotalReward.Count) return;
        var entry = DailyRewardContainer.Transform.GetChild(chest);
        var image = entry.GetChild(2).GameObject.GetComponent<UiImage>();
        if (image != null) image.Color = collected ? CollectedImageColor : TotalReward[chest].RewardImageColor;
        var label = StatusLabel(chest);
        if (label != null) label.Color = collected ? CollectedStatusColor : StatusColor;
    }

    private UiButton? DueButton
    {
        get
        {
            int due = CheckCollected;
            // The cast turns a negative number into a huge one, so a single comparison covers both
            // ends of the range.
            return (uint)due < (uint)chestButton.Count ? chestButton[due] : null;
        }
    }

    protected override void Update()
    {
        var button = DueButton;
        // An interactable due button means the claim is already open, so there is nothing to count
        // until a claim or a redraw turns it off.
        if (button == null || button.Interactable) return;
        if (IsChestReady())
        {
            SetClaimable(button, true);
            button.Enabled = true;
            return;
        }
        float x = RemainingSeconds();
        var parts = DailyRewardCountdown.Parts(x);
        // The text changes once a second; it is built only then, so the frame allocates nothing.
        if (parts != _shownCountdown)
        {
            _shownCountdown = parts;
            var text = DailyRewardCountdown.Format(parts);
            if (chestTimer != null) chestTimer.Text = text;
            if (mainTimer != null) mainTimer.Text = text;
        }
        if (_gift != null) _gift.Playing = false;
    }

    /// <summary>Only the chest that can be claimed shows its key.</summary>
    private static void SetClaimable(UiButton button, bool claimable)
    {
        button.Interactable = claimable;
        button.ShowsKey = claimable;
    }

    /// <summary>
    /// More than a query: when the clock is behind the last claim it saves a new start time and
    /// returns the full wait.
    /// </summary>
    public float RemainingSeconds()
    {
        ulong now = NowTicks;
        if (now < LastChestOpen)
        {
            // The clock was set back past the last claim: rather than a wrapped difference making the chest ready
            // at once, the wait starts again from now.
            Log.Info("the clock is earlier than the last chest claim; the wait starts again from now");
            RestartWait();
            now = LastChestOpen;
            _shownCountdown = (-1, -1, -1);
        }
        return DailyRewardCountdown.RemainingSeconds(msToWait, LastChestOpen, now);
    }

    /// <summary>
    /// Also writes CLAIM and starts the gift icon when the answer is yes. The limit is strict: with
    /// a 5000 ms wait, 5000 ms elapsed gives 0 and is not ready, 5001 ms gives about -0.001 and is.
    /// </summary>
    public bool IsChestReady()
    {
        if (RemainingSeconds() >= 0f) return false;
        if (chestTimer != null) chestTimer.Text = ClaimText;
        if (mainTimer != null) mainTimer.Text = ClaimText;
        if (_gift != null) _gift.Playing = true;
        return true;
    }

    public void ChestClick()
    {
        int due = CheckCollected;
        if ((uint)due >= (uint)TotalReward.Count) return;
        PlayCollectRewardAudioClip();
        ulong now = NowTicks;
        var store = Engine.Settings;
        // The claim's time, its coins and the next chest reach the disk together.
        store.Transaction(s =>
        {
            LastChestOpen = now;
            s.Set(SavedKeys.LastChestOpen, now.ToString(CultureInfo.InvariantCulture));
            s.AddCoins(TotalReward[due].RewardAmount, Log);
            // With 7 chests, claiming number 5 makes 6 due, and claiming 6, the last, makes 0 due.
            s.Set(SavedKeys.ChestsOpened, due < TotalReward.Count - 1 ? due + 1 : 0);
        });
        // Uses the number read before the transaction, because CheckCollected already names the
        // next chest by now.
        Toasts.Paid(this, TotalReward[due].RewardAmount, TotalReward[due].DayInfo.ToLowerInvariant() + " chest");
        var button = (uint)due < (uint)chestButton.Count ? chestButton[due] : null;
        if (button != null) SetClaimable(button, false);
        if (chestTimer != null) chestTimer.Text = "Collected";
        UpdateCurrency();
        UpdateDailyRewardInfo();
        UpdateDayInfo();
        // The wait has just started again, so its full length is the right delay for the
        // notification.
        MobilePushNotificationManager.Instance?.SendNotification(WaitSeconds);
    }

    /// <summary>Back to the first chest (the end of a cycle).</summary>
    public void ResetValues()
    {
        // The last claim time is left alone, so a wait under way simply goes on for the first
        // chest.
        CheckCollected = 0;
        UpdateDailyRewardInfo();
    }
}
