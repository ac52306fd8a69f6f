/*
 * Checks how loud a source is heard and on which side. Rig builds an engine with one listener and
 * one looping source, which the tests then adjust before asking engine.Audio for Gain,
 * DistanceGain and Pan. Those answers are computed from the current settings and positions, so no
 * further frame has to run between a change and a query.
 */
using System.Numerics;

namespace Pennaroc.Engine.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>
    /// 2,205 samples at 22,050 a second last 0.1 s.
    /// </summary>
    private static readonly AudioClip Tone = new("tone", new float[2205], 22050);

    /// <summary>A listener at the origin looking along +Z, and one source.</summary>
    private static (GameEngine engine, AudioSource source) Rig(Action<AudioSource> setup)
    {
        // Filled inside the scene callback; setup runs there too, so its settings are in place
        // before the first step.
        AudioSource? made = null;
        var engine = TinyScene.EngineWith(s =>
        {
            s.Create("Ears").AddComponent<AudioListener>();
            made = s.Create("Emitter").AddComponent(new AudioSource { Clip = Tone, Loop = true });
            setup(made);
        });
        engine.Steps(1);
        return (engine, made!);
    }

    [Fact]
    public void a_loop_is_heard_at_its_volume_once_from_the_channel_down()
    {
        var (engine, source) = Rig(s => { s.Volume = 0.5f; s.Channel = 2; });
        engine.Audio.SetChannelVolume(2, 0.8f);
        engine.Audio.UserVolume = 0.5f;
        source.Play();
        var play = Assert.Single(engine.Audio.PendingCommands);
        // The command carries no second copy of the source's volume for a host to multiply in again.
        Assert.Equal(1f, play.Volume);
        // Source, channel and user volume multiply: 0.5 × 0.8 × 0.5 = 0.2. The optional second
        // argument scales that result again, and ducking by 0.5 halves it to 0.1.
        Assert.Equal(0.5f * 0.8f * 0.5f, engine.Audio.Gain(source), 5);
        Assert.Equal(0.25f * 0.2f, engine.Audio.Gain(source, 0.25f), 5);
        engine.Audio.SetChannelDuck(2, 0.5f);
        Assert.Equal(0.1f, engine.Audio.Gain(source), 5);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(AudioSystem.MaxChannels)]
    public void channels_are_numbered_from_zero_below_the_limit(int channel)
    {
        var (engine, _) = Rig(_ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Audio.SetChannelVolume(channel, 1f));
    }

    [Theory]
    // x is the listener's left (Transform.Right is -X), so +30 on x is 30 m to the left.
    [InlineData(-30f, 0f, 1f, 0.8f)]
    [InlineData(30f, 0f, 1f, -0.8f)]
    [InlineData(0f, 30f, 1f, 0f)]
    [InlineData(0f, -30f, 1f, 0f)]
    [InlineData(-3f, 0f, 6f, 0.4f)]
    public void spatial_sources_fade_with_distance_and_pan_to_their_side(float x, float z, float expectedNearOver, float pan)
    {
        // At 30 m the gain is near over distance, 6 / 30 = 0.2. Inside the near distance it stays
        // at 1 and the pan shrinks instead: 3 m aside of 6 gives 0.8 × 3 / 6 = 0.4.
        var (engine, source) = Rig(s =>
            { s.Spatial = true; s.NearDistance = 6f; s.FarDistance = 250f; s.Transform.Position = new Vector3(x, 0f, z); });
        float d = MathF.Max(6f, new Vector2(x, z).Length());
        Assert.Equal(MathF.Min(1f, 6f / d * expectedNearOver), engine.Audio.DistanceGain(source), 4);
        Assert.Equal(pan, engine.Audio.Pan(source), 4);
        var (l, r) = AudioSystem.PanGains(engine.Audio.Pan(source));
        // The squares add up to 2 at any pan tested, so a sound keeps its power while it moves
        // across; in the centre both ears get 1.
        Assert.Equal(2f, l * l + r * r, 4);
        // Straight to the side the far ear hears it some 16 dB down, as in a street.
        if (pan >= AudioSystem.PanReach) Assert.True(r > 6f * l, $"right {r} left {l}");
    }

    [Fact]
    public void a_spatial_source_fades_to_nothing_towards_its_far_distance_and_plain_ones_never_do()
    {
        var (engine, source) = Rig(s => { s.Spatial = true; s.NearDistance = 10f; s.FarDistance = 100f; });
        // Starts above any gain expected here, so the first comparison passes. Equal values are
        // allowed because the gain is flat within the near distance.
        float last = 2f;
        for (float z = 0f; z <= 110f; z += 5f)
        {
            source.Transform.Position = new Vector3(0f, 0f, z);
            float g = engine.Audio.DistanceGain(source);
            Assert.True(g <= last, $"louder further away at {z} m");
            last = g;
        }
        // The loop ends at 110 m, beyond the far distance of 100, where the gain has to be exactly
        // 0.
        Assert.Equal(0f, last);
        source.Spatial = false;
        Assert.Equal(1f, engine.Audio.DistanceGain(source));
        Assert.Equal(0f, engine.Audio.Pan(source));
    }

    [Fact]
    public void with_no_listener_spatial_sources_are_heard_as_near()
    {
        var (engine, source) = Rig(s => { s.Spatial = true; s.Transform.Position = new Vector3(200f, 0f, 0f); });
        // Disabling the component is enough to make Listener null; its object stays in the scene.
        engine.Audio.Listener!.Enabled = false;
        Assert.Null(engine.Audio.Listener);
        Assert.Equal(1f, engine.Audio.DistanceGain(source));
    }
}
