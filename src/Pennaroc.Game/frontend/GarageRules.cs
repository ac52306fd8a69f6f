using System.Globalization;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.Frontend;

/// <summary>
/// What the garage shows for truck n (from 0): nothing is bought, a truck opens once the coin balance or the count
/// of watched videos reaches its threshold, and stays open while either holds.
/// </summary>
public static class GarageRules
{
    /// <summary>An open truck that is not the one the player drives.</summary>
    public const string AvailableText = "Open: Select to drive this truck";
    /// <summary>The truck the player drives: the price line says so rather than asking for Select again.</summary>
    public const string SelectedText = "Your truck: Play to drive it";
    public const string SelectedMarkText = "Selected: you drive this truck";

    public static int CoinThreshold(int n) => 2000 * n;
    public static int VideoThreshold(int n) => 10 * n;

    /// <summary>The starter truck is always open: a balance below zero (a spent or edited save) never takes it away.</summary>
    public static bool IsLocked(int n, int coins, int watchedVideos) =>
        n > 0 && coins < CoinThreshold(n) && watchedVideos < VideoThreshold(n);

    /// <summary>The price message of a locked truck; the gap of ten spaces leaves room for the coin icon.</summary>
    public static string LockedText(int n) => "Collect " + Decimal(CoinThreshold(n)) + "          to unlock or buy";

    public static string VideosNeededText(int n) => Decimal(n) + "0";

    public static string WatchedText(int watched, int n) => Decimal(watched) + "/" + Decimal(n) + "0";

    /// <summary>Progress of the watched videos towards truck n, 0..1 for n ≥ 1.</summary>
    public static float VideoFill(int n, int watched) => 1f / n * watched * 0.1f;

    public static float SpeedFill(int n) => TruckHandling.SpeedStat(n) / 280f;
    public static float EngineFill(int n) => TruckHandling.EngineStat(n) / 135f;
    public static float SteerFill(int n) => TruckHandling.SteerStat(n) / 97f;

    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
