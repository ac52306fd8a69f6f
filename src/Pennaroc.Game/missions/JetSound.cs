/*
 * Compares the jet's emission with its audio source every frame, and does nothing if either
 * component is missing.
 */
using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>Plays the hiss while the jet runs.</summary>
public sealed class JetSound : Component
{
    private ParticleSystem? _jet;
    private AudioSource? _source;

    protected override void Awake()
    {
        _jet = GetComponent<ParticleSystem>();
        _source = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (_jet == null || _source == null) return;
        // Acting only on a mismatch keeps Play from being called again while the sound runs.
        if (_jet.IsEmitting && !_source.IsPlaying) _source.Play();
        else if (!_jet.IsEmitting && _source.IsPlaying) _source.Stop();
    }
}
