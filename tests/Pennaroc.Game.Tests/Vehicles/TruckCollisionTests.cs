/*
 * Steps the truck's dynamics against a few boxes held in a BoxWorld, with no game running, and
 * checks how contacts resolve. Each test builds its own world and truck, feeds a fixed input step
 * by step, and reads the footprint circles to see whether the body entered a box. The impact
 * values are read straight after each step, so tests that need the hardest or first hit keep it
 * themselves. The cases run from head-on and one-cornered hits to a long scrape and a corner of
 * two walls.
 */
using System.Numerics;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.Tests.Vehicles;

public class TruckCollisionTests
{
    [Theory]
    [InlineData(0, 1f / 60f)]
    [InlineData(5, 1f / 60f)]
    [InlineData(5, 1f / 4f)] // a long hitch frame moves the truck over 9 m in one call
    public void top_speed_into_a_thin_wall_never_gets_past_it(int garageIndex, float dt)
    {
        // Several wall distances, so the last step before the wall ends at different gaps.
        for (int shift = 0; shift < 8; shift++)
        {
            var truck = Drive.Truck(garageIndex);
            // The run-up is 15 s at top speed, so half of the 30 s driven below is left for
            // getting up to speed and pressing on the wall. The shift adds 0 to 1.75 m.
            float nearFace = 15f * truck.Handling.TopSpeed + 0.25f * shift;
            var world = new BoxWorld(BoxWorld.WallAcrossZ(nearFace));
            float hardest = 0f;
            for (int i = (int)(30f / dt); i > 0; i--)
            {
                truck.Step(dt, new TruckInput(1f, 0f), world);
                hardest = MathF.Max(hardest, truck.LastImpactSpeed);
                // The truck starts and stays heading along +Z, so the foremost circle's centre
                // plus its radius is the nose.
                float front = truck.FootprintCentre(truck.FootprintCircleCount - 1).Z + truck.FootprintRadius;
                Assert.True(front <= nearFace + 1e-3f, $"front at {front} went into the wall at {nearFace}");
            }
            // Without this the test would also pass for a truck that stopped short or reached the
            // wall slowly.
            Assert.True(hardest > 0.95f * truck.Handling.TopSpeed, $"impact {hardest} m/s");
            Assert.True(truck.Position.Z > nearFace - truck.Handling.HalfLength - 1f, "it should end up against the wall");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void head_on_hit_reports_the_impact_and_only_static_boxes_bounce(bool movable)
    {
        var wall = BoxWorld.WallAcrossZ(40f);
        var box = new ObstacleBox(wall.Centre, wall.HalfExtents, wall.Yaw, movable);
        var world = new BoxWorld(box);
        var truck = Drive.Truck();
        Drive.For(truck, 3f, new TruckInput(1f, 0f), world);
        float impact = 0f, speedBefore = 0f;
        // Coasts without throttle and stops at the first step that reports an impact, so
        // speedBefore is the speed going into that very step. If nothing is hit in 5 s, impact
        // stays 0 and the range check fails.
        for (int i = Drive.Steps(5f); i > 0 && impact == 0f; i--)
        {
            speedBefore = truck.Speed;
            truck.Step(Drive.Dt, new TruckInput(0f, 0f), world);
            impact = truck.LastImpactSpeed;
        }

        Assert.True(speedBefore > 5f);
        Assert.InRange(impact, 0.95f * speedBefore, speedBefore);
        Assert.Equal(movable, truck.LastImpactMovable);
        // The normal points from the wall back at the truck, which came in along +Z.
        Assert.Equal(-1f, truck.LastImpactNormal.Z, 1e-4f);
        if (movable)
            Assert.InRange(truck.Speed, 0f, 0.1f);
        else
            Assert.True(truck.Speed < -1f, $"speed after bounce {truck.Speed}");
    }

    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(1f, -1)]
    public void clipping_a_post_with_one_corner_turns_the_truck_away(float postX, int expectedYawSign)
    {
        // Heading +Z, a post at -X is on the truck's right: the nose is shoved left (yaw up).
        var world = new BoxWorld(new ObstacleBox(new Vector2(postX, 25f), new Vector2(0.2f, 0.2f), 0f, false));
        var truck = Drive.Truck();
        Drive.For(truck, 6f, new TruckInput(0.6f, 0f), world);
        Assert.Equal(expectedYawSign, MathF.Sign(truck.Yaw));
        Assert.True(MathF.Abs(truck.Yaw) > 0.02f, $"yaw {truck.Yaw}");
    }

    [Theory]
    [InlineData(0f, 12.5f, 40f, 0.5f, 0f, 0f, 1.1f)]   // along the long face of a wall across Z
    [InlineData(-8f, 40f, 3f, 30f, 0f, 10f, -0.35f)]   // along the side (X) face of a long block
    public void glancing_hit_scrapes_along_and_does_not_depend_on_scene_orientation(
        float boxX, float boxZ, float halfX, float halfZ, float startX, float startZ, float startYaw)
    {
        // The same glancing hit, once with an axis-aligned box and once with the whole scene
        // turned: the results must be the same scene turned, which pins down the box rotation.
        const float turn = 0.9f;
        var box = new ObstacleBox(new Vector2(boxX, boxZ), new Vector2(halfX, halfZ), 0f, false);
        // The centre, the box's yaw and the truck's start and heading must all turn by the same
        // angle, or the two runs are no longer the same scene.
        var turnedBox = new ObstacleBox(Drive.Rotate(box.Centre, turn), box.HalfExtents, turn, false);
        var plain = Drive.Truck();
        var turned = Drive.Truck();
        plain.Reset(new Vector3(startX, 0f, startZ), startYaw);
        var start = Drive.Rotate(new Vector2(startX, startZ), turn);
        turned.Reset(new Vector3(start.X, 0f, start.Y), startYaw + turn);

        var plainWorld = new BoxWorld(box);
        var turnedWorld = new BoxWorld(turnedBox);
        float hardest = 0f;
        for (int i = Drive.Steps(6f); i > 0; i--)
        {
            var input = new TruckInput(1f, 0f);
            plain.Step(Drive.Dt, input, plainWorld);
            turned.Step(Drive.Dt, input, turnedWorld);
            hardest = MathF.Max(hardest, plain.LastImpactSpeed);
            for (int c = 0; c < plain.FootprintCircleCount; c++)
            {
                var p = plain.FootprintCentre(c);
                Assert.True(DistanceToAabb(new Vector2(p.X, p.Z), box) >= plain.FootprintRadius - 0.01f,
                    $"circle {c} is inside the box");
            }
        }

        var expected = Drive.Rotate(new Vector2(plain.Position.X, plain.Position.Z), turn);
        Assert.Equal(expected.X, turned.Position.X, 0.02f);
        Assert.Equal(expected.Y, turned.Position.Z, 0.02f);
        Assert.Equal(0f, Drive.AngleDiff(turned.Yaw, plain.Yaw + turn), 1e-3f);

        Assert.True(hardest > 2f, "the box should have been hit");
        Assert.True(plain.Velocity.Length() > 5f, "a glancing hit should leave it sliding along the face");
    }

    private static float DistanceToAabb(Vector2 point, ObstacleBox box)
    {
        // Each component is how far the point lies beyond the box on that axis, negative within
        // its extent. Clamping at zero leaves the gap: point (3, 10) against centre (0, 12.5),
        // half (40, 0.5) gives (-37, 2), so 2 m. A point inside gives 0. Yaw is ignored, so only
        // an unturned box may be passed.
        Vector2 d = Vector2.Abs(point - box.Centre) - box.HalfExtents;
        return Vector2.Max(d, Vector2.Zero).Length();
    }

    [Fact]
    public void wedged_into_a_corner_it_is_pushed_out_of_both_walls()
    {
        // The side wall's inner face is at -6 + 0.25 = -5.75, and it spans Z from -5 to 25, past
        // the wall at 20, so the corner is closed.
        var world = new BoxWorld(
            BoxWorld.WallAcrossZ(20f),
            new ObstacleBox(new Vector2(-6f, 10f), new Vector2(0.25f, 15f), 0f, false));
        var truck = Drive.Truck(5);
        // Negative yaw heads towards -X as well as +Z, into the corner.
        truck.Reset(Vector3.Zero, -0.6f);
        Drive.For(truck, 8f, new TruckInput(1f, 0.3f), world);
        for (int c = 0; c < truck.FootprintCircleCount; c++)
        {
            var centre = truck.FootprintCentre(c);
            Assert.True(centre.Z + truck.FootprintRadius <= 20f + 0.01f, $"circle {c} z {centre.Z}");
            Assert.True(centre.X - truck.FootprintRadius >= -5.75f - 0.01f, $"circle {c} x {centre.X}");
        }
    }
}
