using Pennaroc.Engine.Storage;

namespace Pennaroc.Game.Core;

/// <summary>The most stars each mission has been won with, kept under a key of its own per mission.</summary>
public static class MissionRecords
{
    public static string KeyFor(int mission) => "best_stars_" + mission.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static int BestStars(SettingsStore store, int mission) => Math.Clamp(store.GetInt(KeyFor(mission), 0), 0, 3);

    public static string PlayedKeyFor(int mission) => "played_" + mission.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether the mission has ever been started; the board marks the ones the call never offers until then.</summary>
    public static bool Played(SettingsStore store, int mission) =>
        store.GetInt(PlayedKeyFor(mission), 0) != 0 || BestStars(store, mission) > 0;

    public static void MarkPlayed(SettingsStore store, int mission)
    {
        if (mission >= 1 && !Played(store, mission)) store.SetInt(PlayedKeyFor(mission), 1);
    }

    /// <summary>Keeps the better of the stored and the new result.</summary>
    public static void Record(SettingsStore store, int mission, int stars)
    {
        if (mission < 1 || stars < 1) return;
        if (Math.Min(stars, 3) > BestStars(store, mission)) store.SetInt(KeyFor(mission), Math.Min(stars, 3));
    }
}
