/*
 * Runs the small ambient components for a known number of frames and checks the resulting angles,
 * percentages and object lifetimes. All but the last test build a TinyScene, keep references
 * captured inside its setup callback, and then advance it with Frames. Rotations are read back
 * through AngleAbout, while the two progress-ring tests share the Ring helper. The survivor test
 * drives a GameEngine directly because it has to load scenes one after another, and it resets the
 * static dontDestroy.created before and after itself.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.World;

namespace Pennaroc.Game.Tests.World;

/// <summary>Rotors, spinning props, the progress ring and the one-object-across-scenes marker. Radial and dontDestroy keep
/// statics.</summary>
public class AmbientTests
{
    /// <summary>
    /// Turns a vector perpendicular to the axis by q and measures the signed angle between its old
    /// and new direction. The result lies between -180 and 180 degrees, so a test must keep its
    /// expected turn inside that range or it will read a wrapped value. The axis must have unit
    /// length, since its dot product feeds the sine side of Atan2.
    /// </summary>
    private static float AngleAbout(Quaternion q, Vector3 axis)
    {
        // The signed turn of q about an axis it is known to turn about.
        var v = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var r = Vector3.Transform(v, q);
        float a = MathF.Atan2(Vector3.Dot(Vector3.Cross(v, r), axis), Vector3.Dot(v, r));
        return a * MathUtil.Rad2Deg;
    }

    [Fact]
    public void Rotors_turn_a_fixed_angle_a_frame_about_their_own_axes_and_stand_still_while_the_helicopter_is_inactive()
    {
        Heli_rotate? heli = null;
        GameObject? main = null, tail = null;
        using var tiny = new TinyScene(scene =>
        {
            var body = scene.Create("Heli");
            main = scene.Create("MainRotor", body.Transform);
            tail = scene.Create("TailRotor", body.Transform);
            // The tail rotor sits turned on the boom: its own x axis is not the world's.
            tail.Transform.LocalRotation = MathUtil.Yaw(MathF.PI / 2);
            heli = body.AddComponent(new Heli_rotate { main_rotor = main, back_rotor = tail, Speed = 7 });
        });
        // Taken before any frame runs, so that the tail's preset yaw can be removed from the
        // measurement later.
        var tailStart = tail!.Transform.LocalRotation;
        tiny.Frames(5);
        Assert.Equal(35f, AngleAbout(main!.Transform.LocalRotation, Vector3.UnitY), 2);
        // Multiplying by the inverse of the start on the left leaves the turn made in the rotor's
        // own frame. That is why it can be measured about plain X even though the rotor sits yawed
        // by 90 degrees. Five frames at Speed 7 give 35 degrees, with no frame time involved.
        var tailTurn = Quaternion.Inverse(tailStart) * tail.Transform.LocalRotation;
        Assert.Equal(35f, AngleAbout(tailTurn, Vector3.UnitX), 2);

        // Only the helicopter object is switched off. The rotations are compared exactly
        // afterwards, so even a tiny turn in the 30 frames would fail.
        heli!.GameObject.SetActive(false);
        var mainStill = main.Transform.LocalRotation;
        var tailStill = tail.Transform.LocalRotation;
        tiny.Frames(30);
        Assert.Equal(mainStill, main.Transform.LocalRotation);
        Assert.Equal(tailStill, tail.Transform.LocalRotation);
    }

    [Fact]
    public void Spinning_props_start_at_different_angles_and_turn_by_speed_times_frame_time()
    {
        var props = new List<GameObject>();
        using var tiny = new TinyScene(scene =>
        {
            for (int i = 0; i < 3; i++)
            {
                var p = scene.Create("Fan" + i);
                p.AddComponent(new Rotateobject { speed = 90f });
                props.Add(p);
            }
        });
        // One frame lets the props take up their starting angles; the angles read here are the
        // baseline for the timed part.
        tiny.Frames(1);
        var first = props.Select(p => AngleAbout(p.Transform.LocalRotation, Vector3.UnitY)).ToArray();
        Assert.Equal(3, first.Distinct().Count());
        tiny.Frames(60);
        for (int i = 0; i < 3; i++)
        {
            // Undoing the first reading leaves just the turn since then: 60 frames of 1/60 second
            // make one second, so speed 90 gives 90 degrees whatever angle the prop began at.
            float turned = AngleAbout(Quaternion.Inverse(MathUtil.Yaw(first[i] * MathUtil.Deg2Rad)) * props[i].Transform.LocalRotation,
                Vector3.UnitY);
            Assert.Equal(90f, turned, 1);
        }
    }

    /// <summary>
    /// The turn is counted per frame, not per second: ten frames give 10 degrees with the default
    /// Value and -40 with -4, so the sign sets the direction.
    /// </summary>
    [Fact]
    public void A_rotater_turns_one_degree_a_frame_about_x_unless_told_otherwise()
    {
        GameObject? wheel = null, fast = null;
        using var tiny = new TinyScene(scene =>
        {
            wheel = scene.Create("Wheel");
            wheel.AddComponent<Rotater>();
            fast = scene.Create("Fast");
            fast.AddComponent(new Rotater { Value = -4f });
        });
        tiny.Frames(10);
        Assert.Equal(10f, AngleAbout(wheel!.Transform.LocalRotation, Vector3.UnitX), 2);
        Assert.Equal(-40f, AngleAbout(fast!.Transform.LocalRotation, Vector3.UnitX), 2);
    }

    /// <summary>
    /// Builds a ring with its bar, percentage text and caption, and hands back the live scene,
    /// which the caller must dispose. The caption starts inactive, so finding it active later
    /// proves that Radial switched it on.
    /// </summary>
    private static (TinyScene tiny, Radial radial, UiImage ring, UiText label, GameObject caption) Ring(float start, float speed)
    {
        Radial? radial = null;
        UiImage? ring = null;
        UiText? label = null;
        GameObject? caption = null;
        var tiny = new TinyScene(scene =>
        {
            var bar = scene.Create("Ring");
            ring = bar.AddComponent(new UiImage { FillMethod = FillMethod.Radial });
            var text = scene.Create("Percent");
            label = text.AddComponent<UiText>();
            caption = scene.Create("Caption");
            caption.SetActive(false);
            radial = scene.Create("Radial")
                .AddComponent(new Radial
                {
                    loadingBar = bar,
                    textIndicator = text,
                    textLoading = caption,
                    currentAmount = start,
                    speed = speed,
                });
        });
        return (tiny, radial!, ring!, label!, caption!);
    }

    [Fact]
    public void The_ring_counts_in_whole_percent_then_reads_DONE_and_stays_put()
    {
        // 1.5 percent a frame (90 per second): from 99.5 the frame that crosses 100 still counts and shows 101%.
        var (tiny, radial, ring, label, caption) = Ring(99.5f, 90f);
        using var _ = tiny;
        Assert.Same(radial, Radial.instance);
        tiny.Frames(1);
        Assert.Equal("101%", label.Text);
        Assert.Equal(101f, radial.currentAmount, 3);
        Assert.True(caption.ActiveSelf);
        // The amount is 101, which would be a fill of 1.01, yet the ring must read exactly full.
        Assert.Equal(1f, ring.FillAmount);
        // This frame starts with the amount already past 100, so it ends the count instead of
        // adding another 1.5.
        tiny.Frames(1);
        Assert.Equal("DONE", label.Text);
        Assert.False(caption.ActiveSelf);
        Assert.Equal(101f, radial.currentAmount, 3);
        tiny.Frames(20);
        Assert.Equal(101f, radial.currentAmount, 3);
        Assert.Equal("DONE", label.Text);
    }

    [Fact]
    public void The_ring_truncates_the_percentage_and_fills_in_proportion()
    {
        var (tiny, radial, ring, label, caption) = Ring(10f, 63f);
        using var _ = tiny;
        tiny.Frames(30);
        // 10 + 30 frames × 1.05 percent = 41.5.
        Assert.Equal(41.5f, radial.currentAmount, 2);
        // The fraction is dropped from the text only: 41.5 reads as 41%, while the fill below
        // keeps it as 0.415.
        Assert.Equal("41%", label.Text);
        Assert.Equal(0.415f, ring.FillAmount, 3);
        Assert.True(caption.ActiveSelf);
    }

    [Fact]
    public void The_first_survivor_lives_across_scene_loads_and_later_copies_stay_with_their_scene()
    {
        // The flag is static and outlives an engine, so a value left by an earlier run would make
        // the first keeper count as a later copy.
        dontDestroy.created = false;
        using var store = SettingsStore.InMemory();
        using var log = new Log(echoToConsole: false);
        var engine = new GameEngine(new EngineServices { Settings = store, Log = log });
        engine.Scenes.Register(new SceneDefinition(0, "A", s => s.Create("Keeper").AddComponent<dontDestroy>()));
        engine.Scenes.Register(new SceneDefinition(1, "B", s => s.Create("Other")));
        engine.Scenes.LoadImmediately(0);
        engine.Step();
        Assert.True(dontDestroy.created);
        // Assert.Single also returns the one element, which becomes the reference for the identity
        // checks that follow.
        var first = Assert.Single(engine.PersistentObjects);
        engine.Scenes.LoadImmediately(1);
        engine.Step();
        Assert.Same(first, Assert.Single(engine.PersistentObjects));
        Assert.False(first.IsDestroyed);
        // Loading the first scene again makes a second keeper that belongs to that scene.
        engine.Scenes.LoadImmediately(0);
        engine.Step();
        Assert.Single(engine.PersistentObjects);
        // Single demands exactly one root called Keeper in the active scene, so the persistent one
        // must not be listed there as well.
        var copy = engine.Scenes.Active!.Roots.Single(r => r.Name == "Keeper");
        Assert.NotSame(first, copy);
        // Leaving the scene again separates the two: the copy goes with its scene and the first
        // keeper stays.
        engine.Scenes.LoadImmediately(1);
        engine.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(first.IsDestroyed);
        dontDestroy.created = false;
    }
}
