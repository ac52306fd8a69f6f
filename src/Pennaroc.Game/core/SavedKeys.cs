using Pennaroc.Engine.Storage;

namespace Pennaroc.Game.Core;

/// <summary>An integer key of the saved progress with the value a reader gets while it was never written.</summary>
public readonly record struct IntKey(string Name, int Absent);

/// <summary>A text key of the saved progress.</summary>
public readonly record struct TextKey(string Name, string Absent);

/// <summary>
/// Every key the game keeps between scenes and runs, with its default. Readers always pass the key's own default,
/// so it is written here once.
/// </summary>
public static class SavedKeys
{
    public static readonly IntKey GameScore = new("GameScore", 100);
    public static readonly IntKey PlayerNo = new("PlayerNo", 0);
    public static readonly IntKey current_Misson = new("current_Misson", 0);
    public static readonly IntKey home = new("home", 0);
    public static readonly IntKey Sound = new("Sound", 1);
    public static readonly IntKey review = new("review", 0);
    public static readonly IntKey FuelTank = new("FuelTank", 0);
    public static readonly IntKey TotalWatchedVideos = new("TotalWatchedVideos", 0);
    public static readonly IntKey AdForCar = new("AdForCar", 0);
    public static readonly IntKey AdForCoin = new("AdForCoin", 0);
    public static readonly IntKey AdForFuel = new("AdForFuel", 0);
    public static readonly IntKey ads_for_fuel = new("ads_for_fuel", 0);
    public static readonly IntKey MainMenu = new("MainMenu", 0);
    public static readonly IntKey gameplay = new("gameplay", 0);
    public static readonly IntKey adsoff = new("adsoff", 0);
    public static readonly IntKey morvetan = new("morvetan", 0);
    public static readonly IntKey Start = new("Start", 0);
    public static readonly IntKey npa = new("npa", 1);
    public static readonly IntKey PolicyCheck = new("PolicyCheck", 0);
    public static readonly IntKey ad_per = new("ad_per", 0);
    public static readonly IntKey yesCallpref = new("yesCallpref", 0);
    public static readonly IntKey identifier = new("identifier", 0);
    public static readonly TextKey LastChestOpen = new("LastChestOpen", "");
    public static readonly IntKey ChestsOpened = new("ChestsOpened", 0);
    /// <summary>The cross-promotion feed's address; empty for the feed shipped with the game.</summary>
    public static readonly TextKey IAS_FeedURL = new("IAS_FeedURL", "");

    /// <summary>Rotation position of a cross-promotion screen's main banner (screens numbered from 1).</summary>
    public static IntKey IAS_ADSlot(int screenNumber) =>
        new("IAS_ADSlot_" + (screenNumber - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);

    public static IReadOnlyList<IntKey> AllIntKeys { get; } =
    [
        GameScore, PlayerNo, current_Misson, home, Sound, review, FuelTank, TotalWatchedVideos, AdForCar, AdForCoin,
        AdForFuel, ads_for_fuel, MainMenu, gameplay, adsoff, morvetan, Start, npa, PolicyCheck, ad_per, yesCallpref,
        identifier, ChestsOpened,
    ];

    public static int Get(this SettingsStore store, IntKey key) => store.GetInt(key.Name, key.Absent);
    public static void Set(this SettingsStore store, IntKey key, int value) => store.SetInt(key.Name, value);
    public static string Get(this SettingsStore store, TextKey key) => store.GetString(key.Name, key.Absent);
    public static void Set(this SettingsStore store, TextKey key, string value) => store.SetString(key.Name, value);
}
