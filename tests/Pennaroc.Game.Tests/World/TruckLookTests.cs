using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.World;

namespace Pennaroc.Game.Tests.World;

/// <summary>Wheels, indicators and brake lights follow the driving. In the game collection: the truck's components keep statics.</summary>
public class TruckLookTests
{
    private static (TinyScene tiny, TruckLook look) Truck()
    {
        GameObject? truck = null;
        var tiny = new TinyScene(scene => truck = scene.Instantiate(TruckModels.Truck(0, null), Vector3.Zero, Quaternion.Identity));
        tiny.Frames(1);
        return (tiny, truck!.GetComponent<TruckLook>()!);
    }

    /// <summary>Where the top of a wheel has gone, in the truck's frame, relative to the hub.</summary>
    private static Vector3 TopOf(Transform wheel) => Vector3.Transform(Vector3.UnitY, wheel.LocalRotation);

    [Fact]
    public void Driving_forward_rolls_every_wheel_top_forwards_and_steering_right_turns_only_the_front_ones_right()
    {
        var (tiny, look) = Truck();
        using var _ = tiny;
        var input = tiny.Engine.Input;
        input.Hold(GameAction.Accelerate, true);
        tiny.Frames(20);
        // A little way into a turn of the wheel, the top of each tyre has moved forwards (+z).
        Assert.All(look.Wheels, w => Assert.True(TopOf(w).Z > 0.05f, $"wheel top at {TopOf(w)}"));
        input.Hold(GameAction.SteerRight, true);
        tiny.Frames(20);
        for (int i = 0; i < look.Wheels.Length; i++)
        {
            var axle = Vector3.Transform(Vector3.UnitX, look.Wheels[i].LocalRotation);
            // The axle of a wheel steered right turns so its +x end comes forwards; the rear axles stay square.
            if (look.Steers[i]) Assert.True(axle.Z > 0.1f, $"front wheel {i} axle {axle}");
            else Assert.Equal(0f, axle.Z, 3);
        }
    }

    [Fact]
    public void Indicators_blink_on_the_turning_side_only_and_stop_soon_after_the_wheel_comes_straight()
    {
        var (tiny, look) = Truck();
        using var _ = tiny;
        var input = tiny.Engine.Input;
        input.Hold(GameAction.Accelerate, true);
        input.Hold(GameAction.SteerLeft, true);
        var lit = new List<bool>();
        for (int i = 0; i < 120; i++)
        {
            tiny.Frames(1);
            lit.Add(look.IndicatorLit(right: false));
            Assert.False(look.IndicatorLit(right: true));
        }
        // On and off in turn over two seconds: several separate flashes, neither stuck on nor off.
        int flashes = lit.Zip(lit.Skip(1)).Count(p => !p.First && p.Second);
        Assert.InRange(flashes, 2, 4);
        Assert.InRange(lit.Count(x => x), 40, 80);
        input.Hold(GameAction.SteerLeft, false);
        tiny.Frames(150);
        for (int i = 0; i < 60; i++)
        {
            tiny.Frames(1);
            Assert.False(look.IndicatorLit(right: false));
        }
    }

    [Fact]
    public void Brake_lights_show_while_slowing_and_the_reversing_lamps_while_backing()
    {
        var (tiny, look) = Truck();
        using var _ = tiny;
        var input = tiny.Engine.Input;
        bool Lit(Lamp[] lamps) => lamps[0].Halo!.Brightness > 0f;
        input.Hold(GameAction.Accelerate, true);
        tiny.Frames(90);
        Assert.False(Lit(look.BrakeLights));
        input.Hold(GameAction.Accelerate, false);
        input.Hold(GameAction.Brake, true);
        tiny.Frames(5);
        Assert.True(Lit(look.BrakeLights));
        Assert.False(Lit(look.ReverseLights));
        tiny.Frames(400);
        Assert.True(Lit(look.ReverseLights));
        Assert.False(Lit(look.BrakeLights));
    }
}
