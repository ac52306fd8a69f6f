using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>Throws up spray wherever the jet's water lands, and now and then a puff of mist that hangs and drifts.</summary>
public sealed class JetSplashes : Component
{
    public ParticleSystem? Splashes;
    /// <summary>Soft white puffs over where the water lands: one per <see cref="MistEvery"/> landings.</summary>
    public ParticleSystem? Mist;
    public int MistEvery = 4;
    /// <summary>Where the landing water leaves the ground dark for a while.</summary>
    public WetPatches? Wet;
    private ParticleSystem? _jet;
    private int _landings;

    protected override void Awake() => _jet = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (_jet == null || Splashes == null) return;
        var impacts = _jet.ImpactsThisStep;
        for (int i = 0; i < impacts.Count; i++)
        {
            Splashes.Emit(impacts[i], 2);
            if (Mist != null && ++_landings >= MistEvery)
            {
                _landings = 0;
                Mist.Emit(impacts[i], 1);
            }
            // Only what lands on the ground soaks it.
            if (Wet != null && impacts[i].Y < 0.4f) Wet.Hit(impacts[i]);
        }
    }
}
