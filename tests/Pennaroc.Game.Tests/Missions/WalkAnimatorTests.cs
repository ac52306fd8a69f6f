using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Missions;

namespace Pennaroc.Game.Tests.Missions;

/// <summary>A bystander's limbs: swinging in a walking gait while it walks, at rest while it stands.</summary>
public class WalkAnimatorTests
{
    /// <summary>The swing of a limb about its pivot's x axis, in degrees.</summary>
    private static float Angle(Transform limb)
    {
        var down = Vector3.Transform(-Vector3.UnitY, limb.LocalRotation);
        return MathF.Atan2(-down.Z, -down.Y) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void Limbs_swing_in_step_while_the_figure_walks_and_come_to_rest_when_it_stands()
    {
        WalkAnimator animator = null!;
        Transform[] limbs = null!;
        // One walk point 4 m away: the figure walks there (2.5 s at 1.6 m/s) and then stands on it.
        using var tiny = new TinyScene(scene =>
        {
            var mark = scene.Create("Point");
            mark.Transform.Position = new Vector3(0f, 0f, 4f);
            var figure = scene.Create("Bystander");
            limbs = new Transform[4];
            for (int i = 0; i < 4; i++)
            {
                limbs[i] = scene.Create("Limb" + i, figure.Transform).Transform;
                limbs[i].LocalPosition = new Vector3(i % 2 == 0 ? -0.2f : 0.2f, i < 2 ? 0.9f : 1.4f, 0f);
            }
            figure.AddComponent(new Waypoints { waypoints = [mark], speed = 1.6f });
            animator = figure.AddComponent(new WalkAnimator { limbs = limbs });
        });
        float widest = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            tiny.Frames(1);
            float leftLeg = Angle(limbs[0]);
            widest = MathF.Max(widest, MathF.Abs(leftLeg));
            // The legs against each other; each arm with the opposite leg, so the left arm goes with the right leg.
            Assert.Equal(-leftLeg, Angle(limbs[1]), 2);
            if (MathF.Abs(leftLeg) > 5f)
            {
                Assert.Equal(MathF.Sign(Angle(limbs[1])), MathF.Sign(Angle(limbs[2])));
                Assert.Equal(MathF.Sign(leftLeg), MathF.Sign(Angle(limbs[3])));
            }
        }
        Assert.True(widest > 20f, $"the legs swung only {widest:F1}°");

        // Arrived and standing: still enabled, the limbs settle and stay straight.
        tiny.Frames(120);
        Assert.True(animator.Enabled);
        Assert.Equal(0f, animator.Amount);
        foreach (var limb in limbs) Assert.InRange(Angle(limb), -0.01f, 0.01f);

        // Stopped by the game (walking switched off), they stand straight at once.
        animator.Enabled = false;
        tiny.Frames(1);
        foreach (var limb in limbs) Assert.Equal(Quaternion.Identity, limb.LocalRotation);
    }
}
