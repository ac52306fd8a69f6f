/*
 * Puts out a mission's tagged fires with water and declares the win. Each particle contact goes
 * through Hit, which lowers the slot's rate and, once that reaches zero, retires the fire, raises
 * the static GameManager.fire_value and hands over to ReleaseDebris. Update compares that count
 * with the mission's number of fires every frame, grades the countdown and schedules
 * missioncomple. The two halves meet in GameManager's state: fire_value carries the progress, and
 * fire_bool must be true for a win, which then clears it.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Minimap;

namespace Pennaroc.Game.Missions;

/// <summary>
/// Sits on the water jet: each water particle that touches a tagged fire weakens that fire's slot by 0.15.
/// A fire at 0 is out: its collider and icon go, it counts, and its debris falls. When the mission's number of fires
/// is out, the mission is won 3.5 s later, graded by the time left.
/// </summary>
public sealed class collision : Component
{
    /// <summary>
    /// A slot starting at 10 takes 67 contacts: 66 leave about 0.1, and the next takes it below
    /// zero.
    /// </summary>
    public const float HitStep = 0.15f;
    /// <summary>
    /// Thread-static, so a thread sees only a component whose Awake ran on it, and the latest Awake
    /// wins.
    /// </summary>
    [ThreadStatic] public static collision? instance;

    /// <summary>
    /// One number per fire tag, not per object: two objects sharing a tag drain the same slot.
    /// </summary>
    public float Rate = 10f, Rate2 = 10f, Rate3 = 10f, Rate4 = 10f, Rate5 = 10f, Rate6 = 10f;
    public ParticleSystem? ps, ps2, ps3, ps4, ps5, ps6;
    public int stars;
    public Timer? timer;
    public int my;

    private static readonly string[] SlotTags = ["fire_1", "fire_2", "fire_3", "fire_4", "fire_5", "fire_6"];

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        stars = 0;
        timer = Engine.FindObjectOfType<Timer>();
    }

    protected override void Start() => my = Engine.Settings.Get(SavedKeys.current_Misson);

    public float RateOf(int slot) => slot switch { 1 => Rate, 2 => Rate2, 3 => Rate3, 4 => Rate4, 5 => Rate5, 6 => Rate6, _ => 0f };

    private void SetRate(int slot, float value)
    {
        switch (slot)
        {
            case 1: Rate = value; break;
            case 2: Rate2 = value; break;
            case 3: Rate3 = value; break;
            case 4: Rate4 = value; break;
            case 5: Rate5 = value; break;
            case 6: Rate6 = value; break;
        }
    }

    private void SetLastHit(int slot, ParticleSystem? system)
    {
        switch (slot)
        {
            case 1: ps = system; break;
            case 2: ps2 = system; break;
            case 3: ps3 = system; break;
            case 4: ps4 = system; break;
            case 5: ps5 = system; break;
            case 6: ps6 = system; break;
        }
    }

    protected override void OnParticleCollision(GameObject other) => Hit(other);

    /// <summary>One water contact with <paramref name="other"/>.</summary>
    public void Hit(GameObject other)
    {
        int slot = 0;
        for (int i = 0; i < SlotTags.Length; i++)
            if (other.CompareTag(SlotTags[i])) { slot = i + 1; break; }
        // Slots count from 1, so 0 means no tag matched and the water hit something else.
        if (slot == 0) return;
        var flames = other.GetComponent<ParticleSystem>();
        SetLastHit(slot, flames);
        float rate = RateOf(slot);
        // A fire already out ends here, so late particles cannot lower the bar or raise fire_value
        // a second time.
        if (rate <= 0f) return;
        rate -= HitStep;
        SetRate(slot, rate);
        int n = Engine.Settings.Get(SavedKeys.current_Misson);
        var gm = GameManager.instance;
        // Slots 5 and 6 leave the bar alone, and on going out they lose their collider and count,
        // with no icon or debris handled.
        if (slot <= 4 && gm?.fire_bar_image != null)
        {
            float step = FireMissions.BarStep(n);
            if (step > 0f) gm.fire_bar_image.FillAmount -= step;
        }
        // The slot's rate doubles as the particle emission rate, so the flames thin out with each
        // contact.
        if (flames != null) flames.EmissionRate = rate;
        if (rate > 0f) return;

        Log.Info("box of " + slot);
        var box = other.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        if (slot <= 4)
        {
            var icon = other.GetComponent<MiniMapIcon>();
            if (icon != null) icon.Enabled = false;
        }
        GameManager.fire_value++;
        if (slot <= 4) ReleaseDebris(n, slot);
    }

    private void ReleaseDebris(int n, int slot)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        foreach (int entry in FireMissions.DebrisFor(n, slot))
        {
            // Tested before the index and prop cases, so the delayed marker is never taken for
            // either; calother looks up its own piece later.
            if (entry == Released.Delayed) { Invoke(nameof(calother), 0.3f); continue; }
            if (entry >= 0) { Release(gm.fallings_object[entry]); continue; }
            var prop = gm.newLevelsProbs;
            if (prop == null || prop.IsDestroyed) continue;
            if (entry == Released.Prop) Release(prop);
            else
            {
                // Child pieces are coded downwards from -10: -10 gives child 0, -12 gives child 2.
                // A child the prop does not have is skipped.
                int child = -10 - entry;
                if (child < prop.Transform.ChildCount) Release(prop.Transform.GetChild(child).GameObject);
            }
        }
    }

    private static void Release(GameObject? piece) => piece?.GetComponent<FallingObjects>()?.trigger();

    public void calother()
    {
        int index = FireMissions.DelayedDebrisFor(Engine.Settings.Get(SavedKeys.current_Misson));
        if (index >= 0 && GameManager.instance != null) Release(GameManager.instance.fallings_object[index]);
    }

    protected override void Update()
    {
        int n = Engine.Settings.Get(SavedKeys.current_Misson);
        if (n < 1 || n > FireMissions.Count) return;
        var gm = GameManager.instance;
        // The count must match exactly, and fire_bool must still be set.
        if (gm == null || GameManager.fire_value != FireMissions.FireCount(n) || !gm.fire_bool) return;
        switch (n)
        {
            case 1: Log.Info("win 1"); break;
            case 2: Log.Info("win 2"); Log.Info("win 1"); break;
            case 3: Log.Info("win 3"); Log.Info("win 1"); break;
            case 4: Log.Info("win 4"); break;
            case 5: Log.Info("win 5"); break;
            case 6: Log.Info("win 6"); break;
            default: Log.Info("win 7"); break;
        }
        if (gm.fire_bar_image != null) gm.fire_bar_image.FillAmount = 0f;
        int c = GameManager.CountdownToGrade(timer)?.CountDown ?? 0;
        // 21 or more earns three stars, 11 to 20 two, anything lower one; a missing countdown
        // reads as 0 and so earns one.
        stars = c >= 21 ? 3 : c >= 11 ? 2 : 1;
        // The mission being won, read now: the one read before the jet's first frame is 0 when the player got out
        // with the hose before accepting, and the call's "not the same one again" would then compare with -1.
        my = n;
        Invoke(nameof(missioncomple), 3.5f);
        // Without this the condition would hold again next frame and schedule another completion.
        gm.fire_bool = false;
    }

    public void missioncomple()
    {
        Log.Info("vomplete");
        var gm = GameManager.instance;
        if (gm == null) return;
        // Stored zero-based, so mission 3 gives 2, and set before Mission_Completed_Fn runs.
        gm.test_value = my - 1;
        gm.Mission_complete_sound();
        gm.Mission_Completed_Fn(stars);
    }
}
