using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Missions;

namespace Pennaroc.Game.Gameplay;

/// <summary>
/// Keeps the arrival instruction and the truck's arrival arrow in step with the fire mission: get out with the hose,
/// then spray the fires with a count of those out, then back into the truck; and says "Fire out! (1/3)" for a moment
/// whenever one goes out. With no mission it says what to do while driving.
/// </summary>
public sealed class MissionHint : Component
{
    public GameManager? Manager;
    /// <summary>The instruction shown once the truck is there (the controller switches it on).</summary>
    public UiText? Arrived;
    public GameObject? FireOutPanel;
    public UiText? FireOutText;
    public float FireOutSeconds = 2.5f;
    /// <summary>Shown while driving with no mission and no call: a call will come, or the board has one now.</summary>
    public GameObject? FreeDriving;
    public UiText? FreeDrivingLabel;

    /// <summary>The free-driving line, with the key that opens the board as bound.</summary>
    public static string FreeDrivingText(string boardKey) => $"Drive around: a call will come in. {boardKey}: mission board";

    private int _seenOut;
    private int _shownOut = -1, _shownFires = -1, _shownStage = -1;
    private float _fireOutLeft;
    private static readonly string[] Counts = BuildCounts();

    private static string[] BuildCounts()
    {
        var texts = new string[6 * 6];
        for (int k = 0; k < 6; k++)
            for (int n = 0; n < 6; n++)
                texts[k * 6 + n] = $"({k}/{n})";
        return texts;
    }

    private void ShowFreeDriving(GameManager gm)
    {
        if (FreeDriving == null) return;
        bool show = !GameManager.mission_continue && !gm.water_Hose && !IsShown(gm.mission_Call_Object) && !IsShown(gm.instruction_Text);
        if (show == FreeDriving.ActiveSelf) return;
        // Built only when it comes up, so the key shown is the one bound now and steady frames allocate nothing.
        if (show && FreeDrivingLabel != null)
            FreeDrivingLabel.Text = FreeDrivingText(Engine.Services.Controls.KeyCap((int)GameAction.Board) ?? "M");
        FreeDriving.SetActive(show);
    }

    private static bool IsShown(GameObject? go) => go != null && go.ActiveSelf;

    public static string Count(int done, int of) =>
        (uint)done < 6 && (uint)of < 6 ? Counts[done * 6 + of] : $"({done}/{of})";

    protected override void Update()
    {
        var gm = Manager;
        if (gm == null) return;
        ShowFreeDriving(gm);
        int n = Engine.Settings.Get(SavedKeys.current_Misson);
        int fires = GameManager.mission_continue ? FireMissions.FireCount(n) : 0;
        int done = Math.Min(GameManager.fire_value, fires);
        if (fires > 0 && done > _seenOut && done > 0)
        {
            if (FireOutText != null) FireOutText.Text = "Fire out! " + Count(done, fires);
            FireOutPanel?.SetActive(true);
            _fireOutLeft = FireOutSeconds;
        }
        _seenOut = done;
        if (_fireOutLeft > 0f)
        {
            _fireOutLeft -= Time.DeltaTime;
            if (_fireOutLeft <= 0f) FireOutPanel?.SetActive(false);
        }
        if (Arrived == null || fires == 0) return;
        // Stage: 0 in the truck, 1 on foot with fires left, 2 all out.
        int stage = done >= fires ? 2 : gm.water_Hose ? 1 : 0;
        if (stage == _shownStage && done == _shownOut && fires == _shownFires) return;
        // Back in the truck at the site, its arrival arrow comes back, however the player got there (walking in too).
        if (stage != _shownStage) gm.indicator_Arrow?.SetActive(stage == 0 && Arrived.GameObject.ActiveSelf);
        _shownStage = stage;
        _shownOut = done;
        _shownFires = fires;
        Arrived.Text = stage switch
        {
            0 => done == 0 ? "You're there! Press E to get out with the hose"
                : "Press E to get out and spray the rest " + Count(done, fires),
            1 => "Spray the fires with F or the left button " + Count(done, fires),
            _ => "All fires out! Back in the truck with E",
        };
    }
}
