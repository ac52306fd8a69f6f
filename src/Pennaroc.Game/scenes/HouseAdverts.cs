/*
 * Holds the town's five adverts as plain data, each with a sponsor, a headline, a text, two
 * colours and an icon name, in the order of the array.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Platform.Ads;

namespace Pennaroc.Game.Scenes;

/// <summary>The town's own adverts, which the sponsor screen and the banner strip run in turn.</summary>
public static class HouseAdverts
{
    /// <summary>
    /// Readonly guards the reference and not the elements, so a caller that writes to an entry
    /// changes it for the other readers too. The last advert quotes 200 coins a star and at most
    /// three stars; HudBuilder repeats the rate in HelpText and builds three star pictures, so
    /// change these together.
    /// </summary>
    public static readonly SponsorAdvert[] All =
    [
        new("Pennaroc Fire Service", "Fire-Safety Week",
            "Test your smoke alarm once a month. It takes ten seconds, and it gives your family the minutes they need to get out.",
            new Rgba(120, 22, 18), new Rgba(255, 170, 60), "flame"),
        new("Pennaroc Fire Station Garage", "New trucks in the garage",
            "Faster pumps, longer ladders, louder sirens. Unlock them with the coins you earn on call, or by watching videos.",
            new Rgba(24, 40, 78), new Rgba(240, 90, 60), "truck"),
        new("River Pen Rescue Team", "Keep away from the river edge",
            "Cold water takes your breath away. If someone is in trouble, call the rescue line and throw them something that floats.",
            new Rgba(14, 58, 92), new Rgba(120, 200, 255), "water"),
        new("Pennaroc Town Hall", "Keep the hydrants clear",
            "A car parked on a hydrant costs the crew minutes they do not have. Leave five metres free on both sides.",
            new Rgba(46, 46, 56), new Rgba(250, 210, 60), "siren"),
        new("Pennaroc Fire Rescue", "Every call pays",
            "Put the fires out before the countdown ends: up to three stars a mission, and 200 coins for every star.",
            new Rgba(30, 70, 40), new Rgba(250, 210, 60), "coin"),
    ];
}
