/*
 * Flashes the truck's lights and runs its siren sound. Awake builds one SirenTiming per entry in
 * Sirens; Update counts them down by index and flips each flare when its time is up, and the last
 * in the list restarts them all. moop_enabled is the shared switch: AlarmSet and ToggleSirens flip
 * it together with the sound, while AlarmOff and AlarmOn touch only the sound and do nothing while
 * it is false. Changes to the strobe option arrive through an event held from Awake to OnDestroy.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;

namespace Pennaroc.Game.World;

/// <summary>One light's flash timer.</summary>
public sealed class SirenTiming
{
    /// <summary>
    /// Cleared when the countdown runs out, so the flare cannot flip again until ResetTimings sets
    /// it.
    /// </summary>
    public bool enabled { get; set; }
    public float timer { get; set; }
}

/// <summary>
/// The truck's emergency lights and siren. Lit lights flash every 0.2 s, all in step; the siren button switches
/// lights and siren together.
/// </summary>
public sealed class policeSirens : Component
{
    public const float Interval = 0.2f;
    private const float TimerTolerance = 1e-5f;
    [ThreadStatic] public static policeSirens? Instance;

    public bool moop_enabled = true;
    public float brightness = 3f;
    public List<LensFlare> Sirens = new();
    public List<SirenTiming> SirenTimer = new();
    public int vehicleID;
    public AudioSource? sirenAudio;

    /// <summary>The player's reduced-strobe setting: the lamps flip every half second, at half brightness.</summary>
    public bool ReducedStrobe;
    public const float ReducedInterval = 0.5f;
    /// <summary>
    /// Kept in a field because OnDestroy must remove the same delegate that Awake added.
    /// </summary>
    private Action<OptionRow, int>? _optionChanged;

    /// <summary>
    /// Read only when a countdown is set, so after an option change the running countdown still
    /// finishes at its old length.
    /// </summary>
    private float FlipInterval => ReducedStrobe ? ReducedInterval : Interval;

    protected override void Awake()
    {
        Instance = this;
        if (GameOptions.Of(Engine) is { } options)
        {
            ReducedStrobe = options.IsOn(OptionTable.ReducedStrobe);
            _optionChanged = (row, value) => { if (row == OptionTable.ReducedStrobe) ReducedStrobe = value != 0; };
            options.Changed += _optionChanged;
        }
        vehicleID = 1;
        sirenAudio = GetComponent<AudioSource>();
        // Sirens must be filled before this runs, since Update looks up a timer for each flare by
        // the same index. ReducedStrobe is read earlier so that the first countdown already has
        // the right length.
        for (int i = 0; i < Sirens.Count; i++)
            SirenTimer.Add(new SirenTiming { enabled = true, timer = FlipInterval });
        if (Engine.Scenes.ActiveSceneName == "Dunmarsh 3") sirenAudio?.PlayDelayed(1f);
        else if (sirenAudio != null)
        {
            sirenAudio.Stop();
            sirenAudio.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_optionChanged != null && GameOptions.Of(Engine) is { } options) options.Changed -= _optionChanged;
        // A newer component may have taken the slot, and its reference must survive this one's
        // end.
        if (Instance == this) Instance = null;
    }

    private void ResetTimings()
    {
        for (int i = 0; i < SirenTimer.Count; i++)
        {
            SirenTimer[i].enabled = true;
            SirenTimer[i].timer = FlipInterval;
        }
    }

    protected override void Update()
    {
        // While switched off, the countdowns keep their remaining time and the flares their last
        // brightness.
        if (!moop_enabled) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < Sirens.Count; i++)
        {
            var timing = SirenTimer[i];
            if (timing.enabled) timing.timer -= dt;
            // Twelve steps of 1/60 s leave a rounding crumb above zero; that still counts as the 0.2 s being up.
            if (timing.timer <= TimerTolerance && timing.enabled)
            {
                timing.enabled = false;
                // The timers start equal and lose the same dt, so they run out in the same frame;
                // waiting for the last index lets every flare flip before the restart.
                if (i == Sirens.Count - 1) ResetTimings();
                var flare = Sirens[i];
                // Full cycle at the normal rate: 0.2 s at 3, then 0.2 s at 0. With reduced strobe
                // it is 0.5 s at 1.5, then 0.5 s at 0.
                flare.Brightness = flare.Brightness > 0f ? 0f : ReducedStrobe ? brightness * 0.5f : brightness;
            }
        }
    }

    public void AlarmSet()
    {
        var offPicture = GameManager.instance?.SirenOffPng;
        if (moop_enabled)
        {
            moop_enabled = false;
            if (sirenAudio != null)
            {
                sirenAudio.Stop();
                sirenAudio.Enabled = false;
            }
            offPicture?.SetActive(false);
            for (int i = 0; i < Sirens.Count; i++) Sirens[i].GameObject.SetActive(false);
        }
        else
        {
            moop_enabled = true;
            if (sirenAudio != null)
            {
                sirenAudio.Enabled = true;
                sirenAudio.PlayDelayed(1f);
            }
            offPicture?.SetActive(true);
            for (int i = 0; i < Sirens.Count; i++) Sirens[i].GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Unlike AlarmSet, this switches the flare components and leaves their objects active, and the
    /// sound starts without the one-second delay.
    /// </summary>
    public void ToggleSirens()
    {
        moop_enabled = !moop_enabled;
        for (int i = 0; i < Sirens.Count; i++) Sirens[i].Enabled = moop_enabled;
        if (sirenAudio != null)
        {
            sirenAudio.Enabled = moop_enabled;
            if (moop_enabled) sirenAudio.Play();
        }
    }

    /// <summary>
    /// Silences the siren but leaves moop_enabled true, so the lights go on flashing.
    /// </summary>
    public void AlarmOff()
    {
        if (!moop_enabled || sirenAudio == null) return;
        sirenAudio.Stop();
        sirenAudio.Enabled = false;
    }

    public void AlarmOn()
    {
        if (!moop_enabled || sirenAudio == null) return;
        sirenAudio.Enabled = true;
        sirenAudio.PlayDelayed(1f);
    }
}
