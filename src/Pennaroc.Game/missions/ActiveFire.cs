using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>Shows a fire's close-up effects only while the truck is near.</summary>
public sealed class ActiveFire : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player_collider") && Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("Player_collider") && Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(false);
    }
}
