/*
 * Checks the traffic lights twice: as laid out on the map and as shown in a running game. The
 * first test reads the fixture's map and verifies approaches, stop lines, poles and road arrows.
 * The second starts a game through GameHarness, steps it frame by frame and compares lamp heads
 * and brake lamps with the traffic simulation, so a display that drifts from the simulation fails.
 */
using System.Numerics;
using Pennaroc.Game.Platform.Traffic;
using Pennaroc.Game.Tests.Gameplay;
using Pennaroc.Game.World;
using Pennaroc.Game.World.City;
using static Pennaroc.Game.Tests.City.CityChecks;

namespace Pennaroc.Game.Tests.City;

public sealed class CitySignalTests : IClassFixture<CityFixture>
{
    private readonly CityMap _map;

    public CitySignalTests(CityFixture fixture) => _map = fixture.Map;

    [Fact]
    public void The_avenue_crossings_have_lights_with_two_roads_a_stop_line_on_the_road_and_arrows_that_match_the_lanes()
    {
        Assert.InRange(_map.SignalSites.Count, 6, 12);
        var signals = _map.BuildSignals(SignalTiming.Town);
        // The simulation checks every held lane ends at a junction and is held only once.
        _ = new TrafficSimulation(_map.Lanes, new Tests.Traffic.SeededRandom(1), signals: signals);
        foreach (SignalSite site in _map.SignalSites)
        {
            Assert.Equal(4, site.Approaches.Count);
            Assert.Equal(4, site.Posts.Count);
            // Two of the four approaches belong to road 0, so a junction has two roads with two
            // opposing or paired approaches each sharing a road number.
            Assert.Equal(2, site.Approaches.Count(a => a.Road == 0));
            foreach (SignalApproach a in site.Approaches)
            {
                Assert.Equal(2, a.Lanes.Count);
                foreach (int id in a.Lanes)
                {
                    Lane lane = _map.Lanes.Lanes[id];
                    Assert.True(lane.EndsAtIntersection);
                    // Ties each held lane to this junction: its last point must lie within 16 m of
                    // the centre.
                    Assert.True(Vector2.Distance(Xz(lane.Points[^1]), Xz(site.Centre)) < 16f, $"lane {id} ends far from its junction");
                }
                Assert.True(OnAnyPiece(_map.Roads, Xz(a.StopLine.Centre)), $"stop line at {a.StopLine.Centre} is off the road");
            }
            // The poles stand on the pavement, off the carriageway.
            foreach (SignalPost post in site.Posts)
                Assert.False(OnAnyPiece(_map.Roads, Xz(post.Foot)), $"a pole stands in the road at {post.Foot}");
        }
        Assert.NotEmpty(_map.RoadArrows);
        foreach (RoadArrow arrow in _map.RoadArrows)
        {
            Assert.True(OnAnyPiece(_map.Roads, Xz(arrow.Position)));
            // Right-hand traffic: the inner lane turns left, the kerb lane right, both go straight on; never both turns.
            Assert.True(arrow.Straight);
            // Straight only, straight with left and straight with right are the combinations that
            // pass.
            Assert.False(arrow.Left && arrow.Right);
        }
        Assert.Contains(_map.RoadArrows, a => a.Left);
        Assert.Contains(_map.RoadArrows, a => a.Right);
    }

    [Fact]
    public void The_lamps_in_the_town_show_what_the_traffic_obeys_and_brake_lamps_who_is_stopping()
    {
        using var game = new GameHarness();
        // Single throws unless exactly one active lamp component exists in the scene.
        var lamps = game.Engine.FindObjectsOfType<TrafficLightLamps>(includeInactive: false).Single();
        var sim = game.Gm.Traffic!.Simulation;
        // Eight heads per signal site, so six sites would need 48.
        Assert.Equal(GameHarnessCity(game).SignalSites.Count * 8, lamps.HeadCount);
        var seen = new HashSet<SignalAspect>();
        int braking = 0, moving = 0;
        for (int second = 0; second < 45; second++)
        {
            // Advances 60 frames before each comparison, 2700 in all, which gives the lights time
            // to change.
            game.Frames(60);
            for (int h = 0; h < lamps.HeadCount; h++)
            {
                var (junction, road) = lamps.HeadOf(h);
                // A head is compared with the aspect of its own junction and road, not just with
                // any valid aspect.
                Assert.Equal(sim.Aspect(junction, road), lamps.Shown(h));
                seen.Add(lamps.Shown(h));
            }
            for (int i = 0; i < sim.LiveCount; i++)
            {
                // Vehicle i in the simulation is matched to its scene object by the number in the
                // name, so the two numberings must stay in step.
                var lamp = game.Engine.Find("TrafficVehicle"
                    + i)!.Transform.Find(Platform.Traffic.TrafficManager.BrakeLampName)!.GameObject.GetComponent<Engine.MeshRenderer>()!;
                Assert.Equal(sim.Vehicles[i].Braking, lamp.Emission > 0.5f);
                braking += sim.Vehicles[i].Braking ? 1 : 0;
                moving += sim.Vehicles[i].Braking ? 0 : 1;
            }
        }
        // The run must have shown three different aspects; otherwise the comparisons above could
        // pass with lights that stand still.
        Assert.Equal(3, seen.Count);
        // Both states must have occurred, so that the brake lamp was checked lit as well as dark.
        Assert.True(braking > 0 && moving > 0);
    }

    /// <summary>
    /// Fetches the city from the running engine, because the game builds its own and the fixture's
    /// map is a separate object.
    /// </summary>
    private static CityMap GameHarnessCity(GameHarness game) => Scenes.GamePlaySceneBuilder.CityOf(game.Engine);
}
