namespace Pennaroc.Game.Scenes;

/// <summary>What each mission's caller reports: the kind of place and what burns there.</summary>
public static class MissionTexts
{
    public readonly record struct Brief(string Scene, string Report);

    public static readonly Brief[] All =
    [
        new("diner kitchen", "A chip pan has gone up in the kitchen and the flames are on the awning. Two fires."),
        new("petrol station", "A car caught fire at the pumps and it is spreading to the kiosk. Three fires — hurry."),
        new("warehouse yard", "Pallets and drums are burning in the loading yard. Four fires, keep clear of the drums."),
        new("parked bus", "A parked bus is on fire at the stop, smoke over the street. Two fires."),
        new("market stalls", "The Saturday market is alight: four stalls burning under the canvas."),
        new("tower block forecourt", "Bins and a car are burning at the foot of the tower block, residents on the balconies. Four fires."),
        new("florist", "A delivery van is burning outside the florist. Two fires."),
        new("timber merchant", "The timber stacks have caught. Four fires and lots of wood."),
        new("school yard", "The bike shed and two skips are burning at the school. Three fires."),
        new("bakery", "The bakery's oven vent set the yard bins alight. Two fires."),
        new("car repair shop", "Two cars and an oil store are burning at the garage. Three fires."),
        new("cafe terrace", "Gas heaters on the terrace have set the parasols alight. Two fires."),
        new("recycling centre", "Paper bales are smouldering and flaring at the recycling centre. Three fires."),
        new("bus depot", "A minibus and two tyre stacks are burning at the depot. Three fires."),
        new("boatyard", "A hull on its cradle is burning at the boatyard. Two fires."),
        new("hotel car park", "Three cars are burning in the hotel car park. Three fires."),
        new("chapel lawn", "The hedge and a marquee caught from fireworks by the chapel. Three fires."),
        new("post office", "The post van and a letterbox area are burning. Two fires."),
        new("sports ground", "The stand's store and two skips are burning at the sports ground. Three fires."),
        new("railway yard", "Sleepers and a wagon are alight in the railway yard. Three fires."),
        new("fish market", "Crates and nets are burning on the quay by the fish market. Three fires."),
        new("scrapyard", "Wrecks are burning in the scrapyard, tyres too. Three fires."),
        new("print works", "Paper rolls are burning outside the print works. Three fires."),
        new("cinema", "The bins behind the cinema set the fire escape alight. Three fires."),
        new("chemists", "Boxes and a van are burning outside the chemist. Four fires."),
        new("hardware store", "Paint tins and a shed are burning at the hardware store. Three fires."),
        new("harbour sheds", "Four fires in the harbour sheds — nets, crates and a forklift."),
        new("pizzeria", "The pizza oven's flue set the back yard alight. Two fires."),
        new("furniture store", "Sofas stacked outside the furniture store are burning. Four fires."),
        new("old mill", "The old mill's yard is burning: hay and a tractor. Three fires."),
    ];
}
