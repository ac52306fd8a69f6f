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
    /// <summary>What the failed panel says for this mission instead of its fire text; empty keeps it.</summary>
    public string FailText = "";
    private string? _defaultHint, _defaultFail;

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
        var fail = FailLabel();
        if (fail != null && FailText.Length > 0)
        {
            _defaultFail ??= fail.Text;
            fail.Text = FailText;
        }
        var label = HintLabel();
        if (label == null) return;
        _defaultHint ??= label.Text;
        label.Text = Hint;
    }

    protected override void OnDisable()
    {
        var label = HintLabel();
        if (label != null && _defaultHint != null) label.Text = _defaultHint;
        var fail = FailLabel();
        if (fail != null && _defaultFail != null) fail.Text = _defaultFail;
    }

    /// <summary>Changes the instruction line for the rest of this run.</summary>
    public void SetHint(string text)
    {
        var label = HintLabel();
        if (label != null) label.Text = text;
    }

    /// <summary>The failed panel's line under its title (its child named "Text").</summary>
    private static UiText? FailLabel()
    {
        var panel = Gameplay.GameManager.instance?.M_failed_Panel;
        if (panel == null) return null;
        for (int i = 0; i < panel.Transform.ChildCount; i++)
        {
            var child = panel.Transform.GetChild(i).GameObject;
            if (child.Name == "Text") return child.GetComponent<UiText>();
        }
        return null;
    }

    private static UiText? HintLabel()
    {
        var instruction = Gameplay.GameManager.instance?.instruction_Text;
        if (instruction == null || instruction.Transform.ChildCount == 0) return null;
        return instruction.Transform.GetChild(0).GameObject.GetComponent<UiText>();
    }
}
