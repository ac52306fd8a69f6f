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
    public const float HitStep = 0.15f;
    public static collision? instance;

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
        if (slot == 0) return;
        var flames = other.GetComponent<ParticleSystem>();
        SetLastHit(slot, flames);
        float rate = RateOf(slot);
        if (rate <= 0f) return;
        rate -= HitStep;
        SetRate(slot, rate);
        int n = Engine.Settings.Get(SavedKeys.current_Misson);
        var gm = GameManager.instance;
        if (slot <= 4 && gm?.fire_bar_image != null)
        {
            float step = BarStep(n);
            if (step > 0f) gm.fire_bar_image.FillAmount -= step;
        }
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

    public static float BarStep(int n) => n switch
    {
        1 or 4 or 7 or 10 or 12 or 15 or 18 or 28 => 0.0074f,
        2 or 9 or 11 or 13 or 14 or 16 or 17 or 19 or 20 or 21 or 22 or 23 or 24 or 26 or 30 => 0.005f,
        3 or 5 or 6 or 8 or 25 or 27 or 29 => 0.0037f,
        _ => 0f,
    };

    /// <summary>One released thing: a debris index, the prop itself (-1) or a prop child (-10 - k).</summary>
    public const int Prop = -1;
    public static int PropChild(int k) => -10 - k;
    /// <summary>Marks a debris index released by <see cref="calother"/> 0.3 s later.</summary>
    public const int Delayed = -100;

    /// <summary>What goes when the fire of a slot goes out, in order, by mission.</summary>
    public static int[] DebrisFor(int n, int slot)
    {
        int c0 = PropChild(0), c1 = PropChild(1), c2 = PropChild(2);
        return (n, slot) switch
        {
            (1, 1) => [0, Prop, c0, c2], (1, 2) => [22],
            (2, 1) => [c0, c1, c2], (2, 2) => [23], (2, 3) => [1],
            (3, 2) => [3, Prop, c0, c2], (3, 3) => [2],
            (4, 1) => [24], (4, 2) => [4, Prop, c0, c2],
            (5, 1) => [5], (5, 3) => [Prop, c0], (5, 4) => [25],
            (6, 1) => [6], (6, 2) => [7, Prop, c0, c2],
            (7, 1) => [8, Delayed],
            (8, 1) => [Prop, c0], (8, 2) => [27], (8, 3) => [9],
            (9, 1) => [38], (9, 2) => [10], (9, 3) => [Prop, c0, c2],
            (10, 2) => [11, Delayed],
            (11, 1) => [29], (11, 2) => [12], (11, 3) => [Prop, c0, c1],
            (12, 1) => [21, Delayed], (12, 2) => [Prop, c0, c2],
            (13, 1) => [31], (13, 2) => [13],
            (14, 1) => [32], (14, 2) => [14], (14, 3) => [c0, c1, c2],
            (15, 1) => [15], (15, 2) => [33],
            (16, 1) => [16], (16, 2) => [34], (16, 3) => [Prop, c0, c2],
            (17, 1) => [17], (17, 2) => [35], (17, 3) => [Prop, c0],
            (18, 1) => [18, Delayed],
            (19, 1) => [19], (19, 3) => [37],
            (20, 1) => [66], (20, 2) => [67], (20, 3) => [Prop, c0],
            (21, 1) => [39], (21, 2) => [40, 41], (21, 3) => [43, 42],
            (22, 1) => [44], (22, 2) => [45], (22, 3) => [46, 47],
            (23, 1) => [48, 49], (23, 2) => [50, 51, 52], (23, 3) => [53, Prop, c0, c2],
            (24, 1) => [54, 55], (24, 2) => [56, 57], (24, 3) => [58, 59, 60],
            (25, 1) => [61], (25, 2) => [62, 63], (25, 3) => [64], (25, 4) => [65],
            (26, 1) => [68, 69, 70, 71], (26, 2) => [72], (26, 3) => [73, 74, Prop, c0, c2],
            (27, 1) => [75], (27, 2) => [76, 77], (27, 3) => [78, 79, 80], (27, 4) => [81, 82, 83, 84],
            (28, 1) => [Prop, c0, c2],
            (29, 1) => [85, 86], (29, 2) => [87], (29, 3) => [88, 89], (29, 4) => [90, 91, 92, 93],
            (30, 1) => [95, 96, 97, 98, Prop, c0, c2], (30, 2) => [99],
            _ => [],
        };
    }

    /// <summary>The index <see cref="calother"/> releases for a mission, or -1.</summary>
    public static int DelayedDebrisFor(int n) => n switch { 7 => 26, 10 => 28, 12 => 30, 18 => 36, _ => -1 };

    private void ReleaseDebris(int n, int slot)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        foreach (int entry in DebrisFor(n, slot))
        {
            if (entry == Delayed) { Invoke(nameof(calother), 0.3f); continue; }
            if (entry >= 0) { Release(gm.fallings_object[entry]); continue; }
            var prop = gm.newLevelsProbs;
            if (prop == null || prop.IsDestroyed) continue;
            if (entry == Prop) Release(prop);
            else
            {
                int child = -10 - entry;
                if (child < prop.Transform.ChildCount) Release(prop.Transform.GetChild(child).GameObject);
            }
        }
    }

    private static void Release(GameObject? piece) => piece?.GetComponent<FallingObjects>()?.trigger();

    public void calother()
    {
        int index = DelayedDebrisFor(Engine.Settings.Get(SavedKeys.current_Misson));
        if (index >= 0 && GameManager.instance != null) Release(GameManager.instance.fallings_object[index]);
    }

    protected override void Update()
    {
        int n = Engine.Settings.Get(SavedKeys.current_Misson);
        if (n is < 1 or > 30) return;
        var gm = GameManager.instance;
        if (gm == null || GameManager.fire_value != GameManager.FireCount(n) || !gm.fire_bool) return;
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
        stars = c >= 21 ? 3 : c >= 11 ? 2 : 1;
        Invoke(nameof(missioncomple), 3.5f);
        gm.fire_bool = false;
    }

    public void missioncomple()
    {
        Log.Info("vomplete");
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.test_value = my - 1;
        gm.Mission_complete_sound();
        gm.Mission_Completed_Fn(stars);
    }
}
