using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>Throws up a little spray wherever the jet's water lands.</summary>
public sealed class JetSplashes : Component
{
    public ParticleSystem? Splashes;
    /// <summary>Where the landing water leaves the ground dark for a while.</summary>
    public WetPatches? Wet;
    private ParticleSystem? _jet;

    protected override void Awake() => _jet = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (_jet == null || Splashes == null) return;
        var impacts = _jet.ImpactsThisStep;
        for (int i = 0; i < impacts.Count; i++)
        {
            Splashes.Emit(impacts[i], 2);
            // Only what lands on the ground soaks it.
            if (Wet != null && impacts[i].Y < 0.4f) Wet.Hit(impacts[i]);
        }
    }
}
