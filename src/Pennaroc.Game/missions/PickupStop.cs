using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;

namespace Pennaroc.Game.Missions;

/// <summary>
/// A pick-up on a start trigger: the trigger stops the truck, the crew loads up for a few seconds, then the engine
/// starts again and the run's destination appears.
/// </summary>
public sealed class PickupStop : Component, IGoalSource
{
    public float LoadSeconds = 4f;
    /// <summary>Shown once the truck is loaded (the destination), hidden until then.</summary>
    public GameObject? Then;
    public MissionGoals? Goals;
    public string LoadingHint = "";
    public string LoadedHint = "";
    /// <summary>What is waiting at the stop (the casualty, the crates); it goes with the load.</summary>
    public GameObject? Waiting;
    public bool Loaded { get; private set; }
    private bool _loading;

    public GameObject? CurrentGoal => Loaded ? null : GameObject;

    protected override void OnEnable()
    {
        Loaded = _loading = false;
        Then?.SetActive(false);
        Waiting?.SetActive(true);
        SetArmed(true);
    }

    protected override void OnDisable() => CancelInvoke(nameof(FinishLoading));

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player_collider") || _loading || Loaded || !GameManager.mission_continue) return;
        _loading = true;
        Goals?.SetHint(LoadingHint);
        Invoke(nameof(FinishLoading), LoadSeconds);
    }

    public void FinishLoading()
    {
        _loading = false;
        if (!GameManager.mission_continue) return;
        Loaded = true;
        GameManager.instance?.PlayerController?.StartEngine();
        Then?.SetActive(true);
        Waiting?.SetActive(false);
        // The stop is done: driving back through it must not stop the truck again.
        SetArmed(false);
        Goals?.SetHint(LoadedHint);
    }

    private void SetArmed(bool armed)
    {
        var volume = GetComponent<BoxCollider>();
        if (volume != null) volume.Enabled = armed;
    }
}
