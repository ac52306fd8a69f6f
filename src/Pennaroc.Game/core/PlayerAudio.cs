using Pennaroc.Engine;

namespace Pennaroc.Game.Core;

/// <summary>
/// The player's own loudness: the menu's sound switch ("Sound") times the master slider. It is kept apart from the
/// engine's master volume, which the pause mute owns, so resuming never overrides the player's choice.
/// </summary>
public static class PlayerAudio
{
    public static void Apply(GameEngine engine)
    {
        bool on = engine.Settings.Get(SavedKeys.Sound) == 1;
        float master = engine.Settings.GetInt(OptionTable.MasterVolume.Key, OptionTable.MasterVolume.Default) / 100f;
        engine.Audio.UserVolume = on ? Math.Clamp(master, 0f, 1f) : 0f;
    }
}
