namespace Pennaroc.Game.Core;

/// <summary>The game's volume channels, one a slider in the settings; sources name theirs by these numbers.</summary>
public static class SoundChannels
{
    public const int Effects = 0;
    public const int Music = 1;
    public const int Siren = 2;
}
