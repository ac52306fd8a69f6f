/*
 * Holds the fixed wording for the missions: a table of thirty short names with the caller's report
 * for each, and the four-part entry that the call panel and board show. The table supplies only
 * two of those four parts, the name and the report; nothing here fills in the place or the call
 * text, or joins the two types. All of it is plain data, built once when the table's class is
 * first initialised and then shared by every reader. The readonly field fixes the array reference
 * but not its elements, so a write to one slot would change that text for all readers.
 */
namespace Pennaroc.Game.Scenes;

/// <summary>A mission as the call panel and the board show it: a short name, the place, the call text and the report.</summary>
public readonly record struct BoardEntry(string Scene, string Place, string Call, string Report);

/// <summary>What each mission's caller reports: a short name for the board and what burns there.</summary>
public static class MissionTexts
{
    /// <summary>
    /// One row of the table below. It carries no mission number, so its position is the only link
    /// to a mission: counting from zero, "diner" is 0 and "station" is 4, and a row inserted
    /// between them would move "station" and everything after it along by one. Add, remove or
    /// reorder rows only together with the town's layout. The number of fires is written out as
    /// words inside Report ("Two fires." for the diner), so it is not computed and must be edited
    /// by hand if a mission's fires change. A default Brief has null for both strings.
    /// </summary>
    public readonly record struct Brief(string Scene, string Report);

    /// <summary>In mission order; each fits the place the town puts that mission (see the city's layout table).</summary>
    public static readonly Brief[] All =
    [
        new("diner", "A chip pan has gone up in the diner's kitchen and the flames are on the yard. Two fires."),
        new("bakery", "The bakery's oven vent set the crates and the delivery van alight. Three fires."),
        new("church", "Candles caught the hall curtains and the fire spread into the churchyard shed. Four fires."),
        new("tower block", "Bins and a parked car are burning at the foot of the tower block. Two fires."),
        new("station", "Luggage carts and a kiosk are burning on the station forecourt. Four fires — hurry."),
        new("petrol station", "A car caught fire at the pumps and it is spreading to the kiosk. Four fires — keep clear of the pumps."),
        new("fish market", "Crates and nets are burning on the quay by the fish market. Two fires."),
        new("bus depot", "A minibus and two tyre stacks are burning in the depot yard. Four fires."),
        new("shopping arcade", "Boxes stacked behind the arcade are alight, smoke in the walkways. Three fires."),
        new("school", "The bike shed and two skips are burning in the school yard. Two fires."),
        new("tea room", "Gas heaters on the tea room terrace set the parasols alight. Three fires."),
        new("hotel", "Two cars are burning in the Grand Hotel's car park. Two fires."),
        new("timber yard", "The timber stacks have caught. Three fires and lots of wood."),
        new("container yard", "Pallets and a forklift are burning between the containers. Three fires."),
        new("care home", "The laundry bins and the garden shed at the care home are on fire. Two fires."),
        new("city hall", "The market stalls on the plaza caught from a generator. Three fires."),
        new("pub", "The beer garden's barbecue set the hedge and the awning alight. Three fires."),
        new("corner shop", "The shop's storeroom and the bins outside are burning. Two fires."),
        new("chemical works", "Drums are burning in the works' yard — stay upwind. Three fires."),
        new("ferry terminal", "A coach and the luggage shed are burning at the terminal. Three fires."),
        new("cinema", "The bins behind the cinema set the fire escape alight. Three fires."),
        new("library", "Book bins and a van are burning in the library's yard. Three fires."),
        new("gasworks", "Pallets and a skip are burning by the old gasholders. Three fires."),
        new("bandstand", "Fireworks set the bandstand's stage and two stalls alight. Three fires."),
        new("loading bay", "Cardboard bales and a lorry are burning in the loading bay. Four fires."),
        new("recycling centre", "Paper bales are smouldering and flaring at the recycling centre. Three fires."),
        new("allotments", "Sheds and a compost heap are burning on the allotments. Four fires."),
        new("school yard", "The school's portable classroom and its bins are on fire. Two fires."),
        new("harbourmaster", "Rope stores and a dinghy are burning by the harbourmaster's office. Four fires."),
        new("warehouse", "Pallets and drums are burning outside the Quay Street warehouse. Three fires."),
    ];
}
