using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.World;

namespace Pennaroc.Game.Gameplay;

/// <summary>
/// The mix in town: the music dips under the siren rather than fighting it, and both dip for a moment under a
/// mission's sting so the news is heard. Moves the channels' ducks only; the player's sliders stay theirs.
/// </summary>
public sealed class SoundMix : Component
{
    /// <summary>The music source's level in town, under the menu's: a bed the engine and the siren sit on.</summary>
    public const float MusicInPlay = 0.6f;
    /// <summary>The music's level while the siren sounds (-4 dB): dipped, still heard.</summary>
    public const float MusicUnderSiren = 0.63f;
    /// <summary>Music and siren while a sting plays (-10 dB).</summary>
    public const float UnderSting = 0.32f;
    /// <summary>How fast a duck moves, per second towards its target (about a quarter second).</summary>
    public const float Rate = 4f;

    private float _music = 1f, _siren = 1f, _stingLeft;

    /// <summary>A sting of this many seconds starts: everything else dips under it.</summary>
    public void Sting(float seconds) => _stingLeft = MathF.Max(_stingLeft, seconds);

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        _stingLeft = MathF.Max(0f, _stingLeft - dt);
        bool siren = policeSirens.Instance?.sirenAudio is { IsPlaying: true };
        float music = _stingLeft > 0f ? UnderSting : siren ? MusicUnderSiren : 1f;
        float sirenDuck = _stingLeft > 0f ? UnderSting : 1f;
        float k = 1f - MathF.Exp(-dt * Rate);
        _music += (music - _music) * k;
        _siren += (sirenDuck - _siren) * k;
        Engine.Audio.SetChannelDuck(SoundChannels.Music, _music);
        Engine.Audio.SetChannelDuck(SoundChannels.Siren, _siren);
    }

    protected override void OnDisable()
    {
        Engine.Audio.SetChannelDuck(SoundChannels.Music, 1f);
        Engine.Audio.SetChannelDuck(SoundChannels.Siren, 1f);
    }
}
