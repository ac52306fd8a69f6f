using System.Globalization;
using System.Text;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Scenes;

namespace Pennaroc.Game.Review;

/// <summary>
/// The fixed set of views the game's look is reviewed by (--screenshots DIR): each truck at the station, the
/// station, a street, the river, every mission site burning and the jet on a fire. The run is a script of the
/// ordinary automation steps, so the pictures show the game exactly as it plays.
/// </summary>
public static class Gallery
{
    public static readonly string[] TruckShots = Enumerable.Range(0, TruckModels.Names.Length).Select(i => $"truck-{i}").ToArray();
    public static readonly string[] PlaceShots =
        ["station", "street", "junction", "signals", "river", "park", "parked", "trees", "edge", "shops", "houses", "skyline",
            "dusk"];
    public const string PeopleShot = "people";
    /// <summary>The mission whose onlookers the close-up shows.</summary>
    public const int PeopleMission = 3;
    public static readonly string[] SiteShots = Enumerable.Range(1, Missions.FireMissions.Count).Select(n => $"site-{n:00}").ToArray();
    public const string JetShot = "jet";

    /// <summary>Every picture the gallery makes, by file name without the extension.</summary>
    public static IEnumerable<string> AllShots => TruckShots.Concat(PlaceShots).Append(PeopleShot).Concat(SiteShots).Append(JetShot);

    /// <summary>The line the gallery's run logs first, naming every picture it will write (a check reads it).</summary>
    public const string ViewsLine = "gallery views:";

    /// <summary>Readies a booted engine for the gallery's run: the town gets the director the script calls.</summary>
    public static void Start(GameEngine engine)
    {
        engine.Scenes.SceneActivated += scene =>
        {
            if (scene.Name == GameScenes.GamePlaySceneName)
                scene.Create("GalleryDirector").AddComponent(new GalleryDirector { City = GamePlaySceneBuilder.CityOf(engine) });
        };
    }

    public static string Script(string folder)
    {
        var s = new StringBuilder();
        string Shot(string name) => Path.Combine(folder, name + ".png");
        void Line(string text) => s.Append(text).Append('\n');
        Line("set PlayerNo 0");
        // Every truck open, so each one the gallery asks for is the one that spawns rather than the starter truck.
        Line(string.Create(CultureInfo.InvariantCulture,
            $"set {SavedKeys.TotalWatchedVideos.Name} {GarageRules.VideoThreshold(TruckShots.Length - 1)}"));
        Line("wait 3.5");
        Line("click StartButton");
        Line("click PlayButton");
        for (int i = 0; i < TruckShots.Length; i++)
        {
            if (i > 0)
            {
                Line(string.Create(CultureInfo.InvariantCulture, $"set PlayerNo {i}"));
                Line("call GameManager Restart_Mission");
            }
            Line("wait 2.5");
            if (i == 0) Line("call GalleryDirector Views");
            Line(string.Create(CultureInfo.InvariantCulture, $"call GalleryDirector Truck {i}"));
            Line("wait 0.3");
            Line("screenshot " + Shot(TruckShots[i]));
        }
        foreach (var place in PlaceShots)
        {
            Line("call GalleryDirector Place " + place);
            Line("wait 0.6");
            Line("screenshot " + Shot(place));
        }
        Line(string.Create(CultureInfo.InvariantCulture, $"call GalleryDirector People {PeopleMission}"));
        Line("wait 1.5");
        Line(string.Create(CultureInfo.InvariantCulture, $"call GalleryDirector FramePeople {PeopleMission}"));
        Line("wait 0.05");
        Line("screenshot " + Shot(PeopleShot));
        Line(string.Create(CultureInfo.InvariantCulture, $"call GalleryDirector EndSite {PeopleMission}"));
        for (int n = 1; n <= SiteShots.Length; n++)
        {
            Line(string.Create(CultureInfo.InvariantCulture, $"call GalleryDirector Site {n}"));
            Line("wait 1.2");
            Line("screenshot " + Shot(SiteShots[n - 1]));
            Line(string.Create(CultureInfo.InvariantCulture, $"call GalleryDirector EndSite {n}"));
        }
        Line("call GalleryDirector Jet");
        // Long enough for the fire to steam and the ground to get wet.
        Line("wait 4");
        Line("screenshot " + Shot(JetShot));
        Line("quit");
        return s.ToString();
    }
}
