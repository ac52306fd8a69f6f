/*
 * Plays whole fire missions the way a player would: accept the call, drive there, get out, spray
 * the fires, continue, and do it again in the same game. DriveTo steers through the input axes and
 * AimAt turns the figure on foot, while the tests call GameManager for what the buttons would do.
 * The second round depends on what the first one left behind, so it shows whether continuing
 * restores the fires and the mission state. A second test covers only the switch between truck and
 * foot.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.Character;

namespace Pennaroc.Game.Tests.Gameplay;

public class WholeMissionTests
{
    /// <summary>Steers the truck at a point with the player's own inputs, braking as it gets close.</summary>
    private static void DriveTo(GameHarness game, Vector3 target, float stopWithin, double maxSeconds)
    {
        var input = game.Engine.Input;
        var truck = game.Gm.PlayerController!;
        // The limit is in game time. Running out of it raises nothing here, so the caller has to
        // check where the truck ended up.
        double until = game.Engine.Time.Time + maxSeconds;
        while (game.Engine.Time.Time < until)
        {
            var to = target - truck.Transform.Position;
            // Height is dropped so that distance and heading are measured on the ground.
            to.Y = 0;
            float dist = to.Length();
            if (dist < stopWithin && MathF.Abs(truck.Dynamics.Speed) < 1f) break;
            float want = MathF.Atan2(to.X, to.Z);
            // Unwrapped, headings of 3.0 and -3.0 would differ by 6.0 and lock the steering hard
            // over, although they lie only about 0.28 apart.
            float err = MathUtil.WrapAngle(want - truck.Dynamics.Yaw);
            // Positive steer turns right, i.e. towards lower yaw in this world.
            input.SetAxis(GameAxis.Steer, Math.Clamp(-err * 2f, -1f, 1f));
            // Speed falls with distance: 14 from 35 m out, 8 at 20 m, and 0 once inside the
            // stopping distance.
            float speedWanted = dist < stopWithin ? 0f : Math.Clamp(dist * 0.4f, 3f, 14f);
            // A speed error of 2 or more gives full throttle or full reverse; smaller errors give
            // a proportional share.
            input.SetAxis(GameAxis.Throttle, Math.Clamp((speedWanted - truck.Dynamics.Speed) * 0.5f, -1f, 1f));
            game.Engine.Step();
        }
        // Axes keep their last value until set again, so they are released to stop the truck
        // driving on.
        input.SetAxis(GameAxis.Steer, 0);
        input.SetAxis(GameAxis.Throttle, 0);
    }

    /// <summary>
    /// Only the heading follows the target; the pitch is a fixed value, so the height of the fire
    /// has no effect on the aim.
    /// </summary>
    private static void AimAt(GameHarness game, Vector3 fireBase)
    {
        var man = game.Gm.fps_Object!;
        var fpc = man.GetComponent<FirstPersonController>()!;
        var to = fireBase - man.Transform.Position;
        fpc.Yaw = MathF.Atan2(to.X, to.Z);
        fpc.Pitch = 0.1f;
    }

    [Fact]
    public void Accept_drive_get_out_spray_win_continue_and_play_it_again()
    {
        using var game = new GameHarness();
        game.InTown();
        var gm = game.Gm;
        // Both rounds use one harness, so anything the first mission fails to put back shows up in
        // the second.
        for (int round = 0; round < 2; round++)
        {
            game.AcceptMission(1);
            game.Frames(1);
            var arrival = gm.missions_Pos[0].Transform.Position;
            // Start one block west of the site on its own street and drive there, with the street to ourselves.
            game.Gm.Traffic!.Simulation.Clear();
            var truck = gm.PlayerController!;
            // The truck starts 110 m towards negative X and faces positive X, since a yaw of zero
            // looks along positive Z.
            truck.Dynamics.Reset(arrival - new Vector3(110f, 0f, 0f), MathF.PI / 2);
            game.Frames(1);
            DriveTo(game, arrival, 12f, 40);
            Assert.True(Vector3.Distance(truck.Transform.Position, arrival) < 25f,
                $"truck ended at {truck.Transform.Position}, site road point {arrival}");
            Assert.True(gm.instruction_Text!.Transform.GetChild(1).GameObject.ActiveSelf, "the arrival text shows");

            gm.fps_Object_On();
            game.Frames(1);
            Assert.True(gm.fps_Object!.ActiveSelf);
            Assert.True(gm.water_fire!.ActiveInHierarchy);
            var man = gm.fps_Object.Transform;
            gm.fire_watre();
            var fires = gm.m1;
            foreach (var fire in fires)
            {
                // The fire's box collider serves as the sign that it still burns: the loop below
                // ends when it is disabled or after 15 seconds.
                var at = fire.Transform.Position;
                var stand = at - new Vector3(0f, 0f, 9f);
                man.Position = stand with { Y = 0f };
                AimAt(game, at);
                double began = game.Engine.Time.Time;
                while (game.Engine.Time.Time < began + 15 && fire.GetComponent<BoxCollider>()!.Enabled) game.Engine.Step();
                Assert.False(fire.GetComponent<BoxCollider>()!.Enabled, $"fire {fire.Name} went out");
                // Steady aim puts a full fire out in a few seconds: long enough to feel, short enough not to bore.
                Assert.InRange(game.Engine.Time.Time - began, 4.0, 8.0);
            }
            game.Seconds(4);
            Assert.True(gm.M_complete_Panel!.ActiveSelf);
            Assert.True(gm.mystars >= 1);
            gm.ContinueAD_Complete();
            game.Frames(1);
            gm.fps_Object_On(); // back in
            game.Frames(1);
            Assert.False(gm.fps_Object.ActiveSelf);
            Assert.Equal(0, game.Store.Get(SavedKeys.current_Misson));
            // Continuing must light the fires again, or the next round would have nothing to put
            // out.
            foreach (var fire in fires) Assert.True(fire.GetComponent<BoxCollider>()!.Enabled);
            Assert.Equal(10f, collision.instance!.Rate);
            Assert.True(gm.fallings_object[0]!.GetComponent<Rigidbody>()!.IsKinematic);
        }
        Assert.Empty(game.Errors());
        // One completion per round: a win reported twice would fail here as surely as a missing
        // one.
        Assert.Equal(2, game.Analytics.Recent.Count(e => e.Name == "MissionCompletd"));
    }

    [Fact]
    public void Getting_out_and_back_in_switches_controls_input_and_the_jet()
    {
        using var game = new GameHarness();
        game.InTown();
        var gm = game.Gm;
        var truck = gm.PlayerController!;
        gm.fps_Object_On();
        game.Frames(1);
        Assert.True(gm.joystick_controls!.ActiveSelf);
        Assert.False(gm.mobile_controls!.ActiveSelf);
        Assert.False(truck.canControl);
        Assert.False(gm.camera_main!.ActiveSelf);
        Assert.True(gm.water_Hose);
        Assert.Equal(0, game.Store.Get(SavedKeys.adsoff));
        var exit = gm.Player.Transform.Find("GetOutPosition")!.Position;
        Assert.True(Vector3.Distance(exit, gm.fps_Object!.Transform.Position) < 0.01f);
        gm.fire_watre();
        Assert.True(gm.water_Object!.GetComponent<ParticleSystem>()!.IsEmitting);
        // The same call that got the figure out puts it back in. The jet was left running on
        // purpose, so getting in must be what stops it.
        gm.fps_Object_On();
        game.Frames(1);
        Assert.False(gm.water_Object.GetComponent<ParticleSystem>()!.IsEmitting);
        Assert.True(truck.canControl);
        Assert.True(truck.IsEngineRunning);
        Assert.True(gm.camera_main.ActiveSelf);
        Assert.Equal(1, game.Store.Get(SavedKeys.adsoff));
    }
}
