using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;

namespace Pennaroc.Game.Missions;

/// <summary>A start trigger: the truck driving in is stopped (inputs cleared, a chime, the engine off).</summary>
public sealed class mission_assign : Component
{
    /// <summary>The mission this stop belongs to; for the scene's bookkeeping only.</summary>
    public int mission_Assign_no;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player_collider")) return;
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.reset_all_inputs();
        gm.Mission_Assign_sound();
        gm.PlayerController?.StopEngine();
    }
}
