using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>Something in a mission's environment the player has to get to next (a stop, a gate, a destination, a car).</summary>
public interface IGoalSource
{
    /// <summary>The object to lead the player to now, or null when this part has nothing to show.</summary>
    GameObject? CurrentGoal { get; }
}

/// <summary>
/// On a mission environment: the goal parts in the order the player meets them, and the hint the HUD shows while
/// the mission runs. The first part with a goal is where the guidance leads.
/// </summary>
public sealed class MissionGoals : Component
{
    public IGoalSource[] Sources = [];
    /// <summary>What the instruction line says on the way; the goal parts may change it as the run goes on.</summary>
    public string Hint = "";
    /// <summary>These missions have no fires, so the fire bar that accepting shows is put away again.</summary>
    public bool HideFireBar = true;
    private string? _defaultHint;

    public GameObject? CurrentGoal
    {
        get
        {
            for (int i = 0; i < Sources.Length; i++)
            {
                var goal = Sources[i].CurrentGoal;
                if (goal != null && goal.ActiveInHierarchy) return goal;
            }
            return null;
        }
    }

    protected override void OnEnable()
    {
        if (HideFireBar) Gameplay.GameManager.instance?.Fire_Bar?.SetActive(false);
        var label = HintLabel();
        if (label == null) return;
        _defaultHint ??= label.Text;
        label.Text = Hint;
    }

    protected override void OnDisable()
    {
        var label = HintLabel();
        if (label != null && _defaultHint != null) label.Text = _defaultHint;
    }

    /// <summary>Changes the instruction line for the rest of this run.</summary>
    public void SetHint(string text)
    {
        var label = HintLabel();
        if (label != null) label.Text = text;
    }

    private static UiText? HintLabel()
    {
        var instruction = Gameplay.GameManager.instance?.instruction_Text;
        if (instruction == null || instruction.Transform.ChildCount == 0) return null;
        return instruction.Transform.GetChild(0).GameObject.GetComponent<UiText>();
    }
}
