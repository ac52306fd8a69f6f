using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>Changes the mission's instruction line once the truck drives into this volume (the start of a chase).</summary>
public sealed class HintOnEntry : Component
{
    public MissionGoals? Goals;
    public string Hint = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player_collider") && Gameplay.GameManager.mission_continue) Goals?.SetHint(Hint);
    }
}
