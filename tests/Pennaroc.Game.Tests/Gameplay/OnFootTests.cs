/*
 * Puts the firefighter on foot in town and checks looking, walking into solids, the hose jet and
 * the view on getting out. Tests feed the input or set yaw and pitch directly, step the engine,
 * then measure positions and directions. Yaw is the angle from +Z toward +X, so a heading is (sin
 * yaw, cos yaw) in X and Z; turning right lowers yaw and looking down lowers pitch. fps_Object_On
 * and fire_watre are switches: calling them again undoes them.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Character;
using Pennaroc.Game.World;

namespace Pennaroc.Game.Tests.Gameplay;

public class OnFootTests
{
    /// <summary>
    /// Returns the game with the firefighter out of the truck and the traffic cleared, so that no
    /// car gets in the way. The caller has to dispose the harness, which the tests do with a using
    /// on the first item. The two frames let the change to walking take hold.
    /// </summary>
    private static (GameHarness Game, FirstPersonController Fpc) OnFoot(Action<Engine.Storage.SettingsStore>? seed = null)
    {
        var game = new GameHarness(seed: seed);
        game.InTown();
        game.Gm.Traffic!.Simulation.Clear();
        game.Gm.fps_Object_On();
        game.Frames(2);
        return (game, game.Gm.fps_Object!.GetComponent<FirstPersonController>()!);
    }

    [Fact]
    public void moving_the_mouse_right_turns_the_view_right_and_down_looks_down()
    {
        var (game, fpc) = OnFoot();
        using var _ = game;
        var head = fpc.Head!;
        var before = head.Forward;
        var right = fpc.Transform.Right;
        game.Engine.Input.LookDelta = new Vector2(60f, 0f);
        game.Engine.Step();
        // The change in the view is measured along the right-hand direction taken before the turn,
        // so a turn to the left would come out negative.
        Assert.True(Vector3.Dot(head.Forward - before, right) > 0.05f, "mouse right should turn the view to the right");

        float pitchBefore = head.Forward.Y;
        game.Engine.Input.LookDelta = new Vector2(0f, 40f);
        game.Engine.Step();
        Assert.True(head.Forward.Y < pitchBefore - 0.02f, "mouse down should look down");
    }

    [Theory]
    // sensitivity %, inverted, degrees 100 px right should turn, degrees 100 px down should look down
    [InlineData(100, false, 15f, 15f)]
    [InlineData(200, false, 30f, 30f)]
    [InlineData(50, true, 7.5f, -7.5f)]
    public void the_turn_follows_the_mouse_and_the_settings_alone_however_the_movement_is_split(int sensitivity, bool invert,
        float yawDegrees, float pitchDegrees)
    {
        // Both settings go in as the harness is made, so they are stored before the firefighter
        // exists. At 100 % a pixel is worth 0.15°, so 100 px turn 15°; 50 % halves that, and
        // inverting changes the sign of the pitch alone.
        var (game, fpc) = OnFoot(s =>
        {
            s.SetInt(OptionTable.MouseSensitivity.Key, sensitivity);
            s.SetInt(OptionTable.InvertMouseY.Key, invert ? 1 : 0);
        });
        using var _ = game;
        // One step of 100 px and four of 25 px have to turn equally far, so the turn cannot hang
        // on the number of frames.
        foreach (int pieces in new[] { 1, 4 })
        {
            // Read afresh on each pass, because the second starts from where the first left the
            // view.
            float yaw = fpc.Yaw, pitch = fpc.Pitch;
            for (int i = 0; i < pieces; i++)
            {
                game.Engine.Input.LookDelta = new Vector2(100f, 100f) / pieces;
                game.Engine.Step();
            }
            // Negated because right is toward lower yaw. The wrap keeps a turn across the ±180°
            // seam from reading as nearly a full circle.
            Assert.Equal(yawDegrees, -MathUtil.WrapAngle(fpc.Yaw - yaw) / MathUtil.Deg2Rad, 0.01f);
            Assert.Equal(pitchDegrees, -(fpc.Pitch - pitch) / MathUtil.Deg2Rad, 0.01f);
        }
    }

    [Theory]
    // heading across the wall's face, degrees from straight at it: straight on stops, at a slant slides along it
    [InlineData(0f)]
    [InlineData(40f)]
    public void walking_into_a_wall_stops_at_its_face_and_slides_along_it(float slant)
    {
        var (game, fpc) = OnFoot();
        using var _ = game;
        var (wall, face, into) = WallAhead(game, fpc, 2.5f);
        fpc.Yaw = MathF.Atan2(into.X, into.Z) + slant * MathUtil.Deg2Rad;
        var start = fpc.Transform.Position;
        game.Engine.Input.Hold(GameAction.MoveForward, true);
        game.Seconds(2.0);
        game.Engine.Input.Hold(GameAction.MoveForward, false);
        var at = fpc.Transform.Position;
        // Distance from the body's middle to the wall's face, positive on the near side. Stopped
        // at the face, it equals the body's radius, give or take 5 cm.
        float gap = Vector3.Dot(face - at, into);
        Assert.InRange(gap, FirstPersonController.BodyRadius - 0.05f, FirstPersonController.BodyRadius + 0.05f);
        // Tested a metre up, well inside the wall's height, since the feet are level with its
        // lower edge.
        Assert.False(wall.ContainsPoint(at + Vector3.UnitY));
        // Taking the part toward the wall out of the movement leaves the slide: next to nothing
        // when walking straight on, over 3 m at a slant of 40°.
        float along = (at - start - into * Vector3.Dot(at - start, into)).Length();
        Assert.True(slant == 0f ? along < 0.05f : along > 3f, $"slid {along:0.00} m along the wall");
    }

    [Fact]
    public void a_firefighter_standing_in_a_solid_walks_out_of_it()
    {
        var (game, fpc) = OnFoot();
        using var _ = game;
        // At -1 the near face is a metre behind the firefighter. The wall is 2 m thick, so they
        // stand in its middle, and the yaw set next turns them toward that face.
        var (wall, _, into) = WallAhead(game, fpc, -1f);
        fpc.Yaw = MathF.Atan2(-into.X, -into.Z);
        game.Engine.Input.Hold(GameAction.MoveForward, true);
        game.Seconds(1.5);
        Assert.False(wall.ContainsPoint(fpc.Transform.Position + Vector3.UnitY));
    }

    /// <summary>A solid wall standing <paramref name="ahead"/> metres from the firefighter (negative: round them).</summary>
    private static (BoxCollider Wall, Vector3 Face, Vector3 Into) WallAhead(GameHarness game, FirstPersonController fpc, float ahead)
    {
        // Flattened so that the wall stands upright whatever the pitch; a view straight up or down
        // would leave no direction to normalize.
        var into = Vector3.Normalize(fpc.Transform.Forward with { Y = 0f });
        var face = fpc.Transform.Position with { Y = 0f } + into * ahead;
        var go = game.Engine.Scenes.Active!.Create("TestWall");
        // The centre lies half the thickness beyond the face and half the height above the ground:
        // 1 m of 2 and 3 m of 6. A change to the collider's size has to be matched here, or the
        // face returned is no longer the wall's.
        go.Transform.Position = face + into * 1f + Vector3.UnitY * 3f;
        go.Transform.Rotation = MathUtil.Yaw(MathF.Atan2(into.X, into.Z));
        var wall = go.AddComponent(new BoxCollider { Size = new Vector3(40f, 6f, 2f) });
        // The wall is added to a town already running, so the physics has to be told that its
        // static solids have changed.
        game.Engine.Physics.InvalidateStatic();
        return (wall, face, into);
    }

    [Theory]
    [InlineData(0f, 14f, 22f)]     // level: the jet arcs out well past the crosshair's foot
    [InlineData(0.3f, 22f, 40f)]   // held up: about as far as a real hose throws
    public void the_jet_reaches_as_far_as_a_hose_and_its_landing_is_shown(float pitch, float least, float most)
    {
        var (game, fpc) = OnFoot();
        using var _ = game;
        // Face along the open street the truck stands on, away from the station.
        fpc.Yaw = game.Gm.Player!.GetComponent<Platform.Vehicles.TruckController>()!.Dynamics.Yaw;
        fpc.Pitch = pitch;
        game.Gm.fire_watre();
        // Time for the first water to fly its arc and come down before the landing is read.
        game.Seconds(1.5);
        var aim = game.Gm.water_Object!.GetComponent<JetAim>()!;
        Assert.True(aim.HasLanding);
        var eye = fpc.Head!.Position;
        // Measured over the ground from the eye, leaving height out, as the farthest splash is
        // below, so the two can be compared.
        float reach = Vector2.Distance(new Vector2(aim.Landing.X, aim.Landing.Z), new Vector2(eye.X, eye.Z));
        Assert.InRange(reach, least, most);
        Assert.True(aim.Marker!.ActiveSelf);
        // The water really lands there: the farthest splash is near the marker.
        float farthest = 0f;
        var jet = game.Gm.water_Object!.GetComponent<ParticleSystem>()!;
        for (int i = 0; i < 60; i++)
        {
            // ImpactsThisStep holds the hits of a single step, so the farthest has to be gathered
            // step by step.
            game.Engine.Step();
            foreach (var hit in jet.ImpactsThisStep)
                farthest = MathF.Max(farthest, Vector2.Distance(new Vector2(hit.X, hit.Z), new Vector2(eye.X, eye.Z)));
        }
        Assert.InRange(farthest, reach - 4f, reach + 4f);

        game.Gm.fire_watre();
        game.Frames(2);
        Assert.False(aim.Marker.ActiveSelf);
    }

    [Fact]
    public void aimed_at_the_feet_the_landing_is_known_but_no_ring_covers_the_view()
    {
        var (game, fpc) = OnFoot();
        using var _ = game;
        // In radians, about 86° below level, so the jet lands almost at the feet, closer than
        // NearestShown.
        fpc.Pitch = -1.5f;
        game.Gm.fire_watre();
        game.Seconds(1.0);
        var aim = game.Gm.water_Object!.GetComponent<JetAim>()!;
        Assert.True(aim.HasLanding);
        Assert.True(Vector3.Distance(aim.Landing, aim.Transform.Position) < aim.NearestShown);
        Assert.False(aim.Marker!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void the_jet_and_its_sound_stop_when_the_mission_ends(bool won)
    {
        // Built by hand and not through OnFoot, because the mission is accepted before getting
        // out.
        using var game = new GameHarness();
        game.InTown();
        game.AcceptMission(4);
        game.Gm.fps_Object_On();
        game.Frames(2);
        game.Gm.fire_watre();
        game.Frames(5);
        var jet = game.Gm.water_Object!.GetComponent<ParticleSystem>()!;
        var sound = game.Gm.water_Object.GetComponent<AudioSource>()!;
        // Both have to be running first, or finding them stopped at the end would prove nothing.
        Assert.True(jet.IsEmitting && sound.IsPlaying);

        if (won) game.Gm.Mission_Completed_Fn(2); else game.Gm.Mission_Failed_Fn();
        game.Frames(2);
        Assert.True(won ? game.Gm.M_complete_Panel!.ActiveSelf : game.Gm.M_failed_Panel!.ActiveSelf);
        Assert.False(jet.IsEmitting);
        Assert.False(sound.IsPlaying);
    }

    /// <summary>
    /// Out beside the truck the view looks away from it, toward the fire when the fire is on that side: whichever
    /// way the truck stands to the fire, the first 12 m of the line of sight never cross the truck's body.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(180f)]
    [InlineData(225f)]
    [InlineData(270f)]
    [InlineData(315f)]
    public void getting_out_looks_away_from_the_truck_toward_the_fire_as_far_as_the_truck_allows(float truckYaw)
    {
        using var game = new GameHarness();
        game.InTown();
        game.Gm.Traffic!.Simulation.Clear();
        game.AcceptMission(1);
        var gm = game.Gm;
        var site = gm.missions_Pos[0].Transform.Position;
        // The truck stands on the mission's own spot at the yaw under test, so the eight rows put
        // the fire on different sides of it.
        gm.PlayerController!.PlaceAt(site, truckYaw * MathUtil.Deg2Rad);
        game.Frames(2);
        gm.fps_Object_On();
        game.Frames(1);
        var man = gm.fps_Object!.Transform;
        float lookYaw = MathUtil.YawOf(man.Rotation);
        var look = new Vector2(MathF.Sin(lookYaw), MathF.Cos(lookYaw));
        var eye = new Vector2(man.Position.X, man.Position.Z);

        var body = gm.Player.Transform.Find("Player_collider")!;
        // The collider's X is the truck's width and its Z the length, matched below by the across
        // and along directions.
        var half = body.GameObject.GetComponent<BoxCollider>()!.Size / 2f;
        float truck = MathUtil.YawOf(gm.Player.Transform.Rotation);
        var across = new Vector2(MathF.Cos(truck), -MathF.Sin(truck));
        var along = new Vector2(MathF.Sin(truck), MathF.Cos(truck));
        var centre = new Vector2(body.Position.X, body.Position.Z);
        for (float d = 0f; d <= 12f; d += 0.25f)
        {
            // A point on the line of sight, taken from the truck's middle. It is in the body when
            // it is within half the width and half the length at once; checking every 0.25 m out
            // to 12 m makes 49 points.
            var p = eye + look * d - centre;
            bool inside = MathF.Abs(Vector2.Dot(p, across)) < half.X && MathF.Abs(Vector2.Dot(p, along)) < half.Z;
            Assert.False(inside, $"with the truck at {truckYaw}° the view runs into it {d:0.0} m out");
        }

        var fire = gm.NearestBurningFire(man.Position)!.Transform.Position;
        float fireYaw = MathF.Atan2(fire.X - man.Position.X, fire.Z - man.Position.Z);
        // The way straight out from the truck on the side where the firefighter stands, found from
        // which side of its middle the eye is on.
        var outward = Vector2.Dot(eye - centre, across) > 0f ? across : -across;
        // Signed angle from straight out to the fire: 0 is directly away from the truck, ±π right
        // across it. Beyond the limit the view has to stop short of the fire on the same side:
        // with the fire at 2.0 and the view at 1.5, (1.5 - 2.0) × 2.0 is below 0. Past 3.1 either
        // side is about as near, so both pass.
        float fireOff = MathUtil.WrapAngle(fireYaw - MathF.Atan2(outward.X, outward.Y));
        // A fire on the open side is looked at; one beyond the truck is looked for along its flank, on its side.
        if (MathF.Abs(fireOff) < RCC_EnterExitCar.MostTurnFromTruck)
            Assert.True(MathF.Abs(MathUtil.WrapAngle(lookYaw - fireYaw)) < 0.02f, $"looking {lookYaw} with the fire at {fireYaw}");
        else
            Assert.True(MathUtil.WrapAngle(lookYaw - fireYaw) * fireOff < 0f || MathF.Abs(fireOff) > 3.1f, "turned away from the fire");
    }
}
