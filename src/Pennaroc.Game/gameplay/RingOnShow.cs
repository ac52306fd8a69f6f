using Pennaroc.Engine;

namespace Pennaroc.Game.Gameplay;

/// <summary>Plays a sound each time its object is shown (the ring of the incoming call).</summary>
public sealed class RingOnShow : Component
{
    public AudioClip? Clip;
    protected override void OnEnable() => GameManager.instance?.source?.PlayOneShot(Clip, 0.5f);
}
