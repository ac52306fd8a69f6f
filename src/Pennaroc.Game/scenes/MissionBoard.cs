using Pennaroc.Game.Missions;

namespace Pennaroc.Game.Scenes;

/// <summary>A mission as the call panel and the board show it: a short name, the place, the call text and the report.</summary>
public readonly record struct BoardEntry(string Scene, string Place, string Call, string Report);

/// <summary>The board's entries, in mission order, from the mission catalog.</summary>
internal static class MissionBoard
{
    /// <param name="sites">The fire missions' yards as the town placed them (their districts come from there).</param>
    public static List<BoardEntry> Entries(IReadOnlyList<SiteSpot> sites)
    {
        var board = new List<BoardEntry>(MissionCatalog.Count);
        foreach (var row in MissionCatalog.All)
        {
            // A fire's call names the district too: the yard is somewhere in it, not on a road the player knows.
            string call = row.Kind is FireMission
                ? $"{sites[row.Number - 1].Place}, {sites[row.Number - 1].District}.\n{row.Report}"
                : $"{row.Place}.\n{row.Report}";
            board.Add(new BoardEntry(row.Board, row.Place, call, row.Report));
        }
        return board;
    }
}
