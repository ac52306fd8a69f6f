using Pennaroc.Engine.Storage;

namespace Pennaroc.Game.Core;

/// <summary>The most stars each mission has been won with, kept under a key of its own per mission.</summary>
public static class MissionRecords
{
    public static string KeyFor(int mission) => "best_stars_" + mission.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static int BestStars(SettingsStore store, int mission) => Math.Clamp(store.GetInt(KeyFor(mission), 0), 0, 3);

    /// <summary>Keeps the better of the stored and the new result.</summary>
    public static void Record(SettingsStore store, int mission, int stars)
    {
        if (mission < 1 || stars < 1) return;
        if (Math.Min(stars, 3) > BestStars(store, mission)) store.SetInt(KeyFor(mission), Math.Min(stars, 3));
    }
}
