using Pennaroc.Game.Scenes.Modelling;
using static Pennaroc.Game.Scenes.Modelling.SiteThing;

namespace Pennaroc.Game.Scenes;

/// <summary>What burns at each of the thirty sites, fire by fire, as its call text tells it.</summary>
public static class SiteDressing
{
    private static readonly SiteThing[][] Things =
    [
        [Bins, Crates],                 // 1 diner: the kitchen's bins and crates in the yard
        [Crates, Van, Pallets],         // 2 bakery: crates and the delivery van
        [Stall, Shed, Hedge, Bins],     // 3 church: hall curtains on a rail, the churchyard shed
        [Bins, Car],                    // 4 tower block: bins and a parked car
        [Carts, Kiosk, Carts, Bins],    // 5 station: luggage carts and a kiosk
        [Car, Kiosk, Drums, Car],       // 6 petrol station: a car at the pumps, the kiosk
        [Crates, Boat],                 // 7 fish market: crates and nets on the quay
        [Van, Tyres, Tyres, Pallets],   // 8 bus depot: a minibus and tyre stacks
        [Crates, Bales, Bins],          // 9 shopping arcade: boxes behind the arcade
        [Shed, Skip],                   // 10 school: the bike shed and skips
        [Parasol, Parasol, Parasol],    // 11 tea room: parasols on the terrace
        [Car, Car],                     // 12 hotel: two cars in the car park
        [Logs, Logs, Pallets],          // 13 timber yard
        [Pallets, Van, Pallets],        // 14 container yard: pallets and a forklift
        [Bins, Shed],                   // 15 care home: laundry bins and the garden shed
        [Stall, Stall, Drums],          // 16 city hall: market stalls and the generator
        [Parasol, Hedge, Stall],        // 17 pub: barbecue, hedge and awning
        [Crates, Bins],                 // 18 corner shop: storeroom and bins
        [Drums, Drums, Drums],          // 19 chemical works
        [Van, Shed, Carts],             // 20 ferry terminal: a coach, the luggage shed
        [Bins, Bins, Crates],           // 21 cinema: bins behind it
        [Bins, Van, Crates],            // 22 library: book bins and a van
        [Pallets, Skip, Drums],         // 23 gasworks
        [Stall, Stall, Kiosk],          // 24 bandstand: the stage and two stalls
        [Bales, Van, Bales, Pallets],   // 25 loading bay: cardboard bales and a lorry
        [Bales, Bales, Skip],           // 26 recycling centre
        [Shed, Logs, Shed, Hedge],      // 27 allotments: sheds and a compost heap
        [Shed, Bins],                   // 28 school yard: the portable classroom and bins
        [Crates, Boat, Crates, Shed],    // 29 harbourmaster: rope stores and a dinghy
        [Pallets, Drums, Pallets],      // 30 warehouse
    ];

    /// <summary>The thing burning at fire <paramref name="slot"/> (from 1) of mission <paramref name="n"/>.</summary>
    public static SiteThing ThingAt(int n, int slot)
    {
        var list = Things[n - 1];
        return list[(slot - 1) % list.Length];
    }

    public static int Count => Things.Length;
}
