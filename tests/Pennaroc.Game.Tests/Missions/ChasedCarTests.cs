using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Platform.PathMovement;

namespace Pennaroc.Game.Tests.Missions;

/// <summary>A chased car on its path, held up by what stands in its way.</summary>
public class ChasedCarTests
{
    /// <summary>A vehicle standing on the path 12 m on, as traffic or as the truck.</summary>
    private sealed class StandingInTheWay(bool isTraffic) : IPathObstacles
    {
        private const float At = 12f, HalfLength = 2f;

        public float GapAhead(GameObject self, Vector2 position, Vector2 forward, float halfWidth, float reach, bool traffic = true)
        {
            bool heeded = !isTraffic || traffic;
            return heeded && position.Y < At + HalfLength ? MathF.Max(0f, At - HalfLength - position.Y) : float.MaxValue;
        }
    }

    [Theory]
    // Traffic that waits for the car while the car waits for it (a junction): the car gives up waiting and goes on.
    [InlineData(true, true)]
    // The truck parked in its way is the player's doing: the car does not drive through it.
    [InlineData(false, false)]
    public void a_car_held_up_by_traffic_goes_on_after_a_while_but_never_through_the_truck(bool byTraffic, bool movesOn)
    {
        using var store = SettingsStore.InMemory();
        using var log = new Log(echoToConsole: false);
        var engine = new GameEngine(new EngineServices { Settings = store, Log = log });
        PathMover? mover = null;
        engine.Scenes.Register(new SceneDefinition(0, "Road", s =>
        {
            mover = s.Create("opponent").AddComponent(new PathMover
            {
                Points = [Vector3.Zero, new Vector3(0f, 0f, 200f)],
                Obstacles = new StandingInTheWay(byTraffic),
            });
        }));
        engine.Scenes.LoadImmediately(0);
        void Seconds(float s) { for (int i = 0; i < (int)(s * 60f); i++) engine.Step(); }
        Seconds(mover!.WaitLimit - 0.5f);
        // Pulled up a car length behind it.
        float stoodAt = mover.Travelled;
        Assert.Equal(0f, mover.CurrentSpeed);
        Assert.True(mover.StoodFor > 0f);
        Seconds(10f);
        if (movesOn)
        {
            // Past the traffic and on along its path, heeding traffic again once through.
            Assert.True(mover.Travelled > 2f * mover.PushThrough, $"travelled {mover.Travelled:0.0} m");
            Assert.False(mover.Pushing);
            Assert.True(mover.CurrentSpeed > 5f);
        }
        else Assert.Equal(stoodAt, mover.Travelled);
    }
}
