/*
 * Checks the town's sounds by what the audio engine reports, such as gains, pitches, duck factors
 * and counts of played clips. The tests that run the game build their own harness, let the town
 * run for two or three seconds, and then read the sounds or change an input and compare. Baselines
 * and start times have to be read before the change they are compared with. The sting test needs
 * no running game, since it only compares two volumes of GameManager.
 */
using System.Numerics;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.Traffic;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.Tests.Gameplay;

[Collection("game")]
public class TownSoundTests
{
    private static TruckEngineSound EngineOf(GameHarness game) => game.Gm.Player.GetComponentInChildren<TruckEngineSound>()!;

    [Fact]
    public void the_engine_idles_standing_pulls_harder_and_higher_on_the_throttle_and_shifts()
    {
        using var game = new GameHarness();
        game.Seconds(2.5);
        var sound = EngineOf(game);
        Assert.True(sound.Idle!.IsPlaying && sound.Load!.IsPlaying, "the engine is silent at the station");
        // Gains at a standstill are the baseline for the last two assertions, so they are read
        // before the throttle is touched.
        float idleHeard = game.Engine.Audio.Gain(sound.Idle), loadIdle = game.Engine.Audio.Gain(sound.Load);
        float idlePitch = sound.Idle.Pitch;

        game.Engine.Input.SetAxis(GameAxis.Throttle, 1f);
        int gear = 0, shifts = 0;
        float lowestAfterShift = float.MaxValue, pitchBefore = 0f;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            game.Frames(1);
            int now = game.Gm.PlayerController!.Dynamics.Gear;
            // Only a change up from first gear or higher counts, so engaging first is no shift.
            // The lowest pitch starts afresh here, which makes the final check about the last
            // shift and not an earlier one.
            if (now > gear && gear >= 1) { shifts++; pitchBefore = sound.Idle.Pitch; lowestAfterShift = float.MaxValue; }
            if (shifts > 0) lowestAfterShift = MathF.Min(lowestAfterShift, sound.Idle.Pitch);
            gear = now;
            // Frame 60 is about one second in, at 60 frames a second.
            if (frame == 60) Assert.True(sound.Idle.Pitch > idlePitch + 0.2f, $"revs at {sound.Idle.Pitch} after a second of throttle");
        }
        Assert.True(shifts >= 1, "no gear change in eight seconds flat out");
        Assert.True(lowestAfterShift < pitchBefore - 0.1f, "the revs never dropped at a change of gear");
        // The floor of 0.01 matters when the load layer is silent at idle: three times zero would
        // let any sound pass, whereas now the gain must exceed 0.03.
        Assert.True(game.Engine.Audio.Gain(sound.Load) > 3f * MathF.Max(loadIdle, 0.01f), "the load layer did not come up");
        Assert.True(game.Engine.Audio.Gain(sound.Idle) < idleHeard, "the idle layer did not give way");
    }

    [Fact]
    public void reversing_sounds_the_beeper_and_going_forward_stops_it()
    {
        using var game = new GameHarness();
        game.Seconds(2.5);
        double from = game.Engine.Time.Time;
        game.Engine.Input.SetAxis(GameAxis.Throttle, -1f);
        game.Seconds(4);
        int beeps = game.Engine.Audio.CountPlayed(SoundSynth.Names.Beep, from);
        // Both ends are allowed: 2 to 5 beeps in four seconds proves a repeating beep, neither a
        // single one nor one per frame.
        Assert.InRange(beeps, 2, 5);
        // It beeps while it still rolls back, and stops once it goes forward.
        game.Engine.Input.SetAxis(GameAxis.Throttle, 1f);
        // Waits up to 600 frames for first gear, as the truck must stop rolling back first. If the
        // wait runs out, the next assertion fails.
        for (int frame = 0; frame < 600 && game.Gm.PlayerController!.Dynamics.Gear < 1; frame++) game.Frames(1);
        Assert.Equal(1, game.Gm.PlayerController!.Dynamics.Gear);
        // Taken only once first gear is in, so beeps from the last of the roll backwards are not
        // counted.
        double forward = game.Engine.Time.Time;
        game.Seconds(2);
        Assert.Equal(0, game.Engine.Audio.CountPlayed(SoundSynth.Names.Beep, forward));
    }

    [Fact]
    public void the_engine_falls_silent_with_the_engine_off()
    {
        using var game = new GameHarness();
        game.Seconds(2.5);
        var sound = EngineOf(game);
        game.Gm.PlayerController!.StopEngine();
        game.Frames(2);
        Assert.False(sound.Idle!.IsPlaying || sound.Load!.IsPlaying);
        game.Gm.PlayerController.StartEngine();
        game.Frames(2);
        Assert.True(sound.Idle.IsPlaying && sound.Load.IsPlaying);
    }

    [Fact]
    public void the_music_dips_under_the_siren_and_everything_under_a_sting()
    {
        using var game = new GameHarness();
        game.Seconds(2.5);
        // A duck factor of 1 leaves the channel at full volume; smaller values turn it down.
        Assert.Equal(1f, game.Engine.Audio.ChannelDuck(SoundChannels.Music));
        game.Gm.SireOnOff();
        game.Seconds(3);
        Assert.Equal(SoundMix.MusicUnderSiren, game.Engine.Audio.ChannelDuck(SoundChannels.Music), 2);
        Assert.Equal(1f, game.Engine.Audio.ChannelDuck(SoundChannels.Siren), 2);
        game.Gm.Mission_complete_sound();
        game.Seconds(0.6);
        // The siren is still on here, so this drop comes from the sting alone. Three seconds later
        // the siren is back at 1, and the music returns only after the siren is switched off.
        Assert.True(game.Engine.Audio.ChannelDuck(SoundChannels.Siren) < 0.5f, "the siren sat on the win");
        game.Seconds(3);
        Assert.Equal(1f, game.Engine.Audio.ChannelDuck(SoundChannels.Siren), 2);
        game.Gm.SireOnOff();
        game.Seconds(3);
        Assert.Equal(1f, game.Engine.Audio.ChannelDuck(SoundChannels.Music), 2);
    }

    /// <summary>
    /// A gap of 5.5 dB is an amplitude ratio of 10^(-5.5/20), about 0.53, so the loss must play at
    /// less than 53 % of the win's volume.
    /// </summary>
    [Fact]
    public void the_win_is_never_quieter_than_the_loss()
    {
        // Measured: at one volume the loss's low, long notes read 5.5 dB louder than the win's.
        Assert.True(GameManager.FailStingVolume / GameManager.WinStingVolume < MathF.Pow(10f, -5.5f / 20f));
    }

    [Fact]
    public void fires_are_placed_in_town_and_no_two_sound_alike()
    {
        using var game = new GameHarness();
        game.Seconds(2.1);
        var looks = game.Engine.FindObjectsOfType<FireLook>(includeInactive: true);
        Assert.True(looks.Count >= 3);
        var starts = new HashSet<float>();
        foreach (var look in looks)
        {
            Assert.True(look.Crackle!.Spatial && look.CrackleLayer!.Spatial);
            // Loops of different length drift against each other, so the two layers together take
            // longer to repeat than either alone.
            Assert.NotEqual(look.Crackle.Clip!.Length, look.CrackleLayer.Clip!.Length);
            starts.Add(look.Crackle.StartOffset);
        }
        // The set drops equal offsets, and the division is a whole-number one: with 4 fires at
        // least 3 different offsets are needed, with 3 fires at least 2.
        Assert.True(starts.Count > looks.Count / 2, "the fires' loops start together");
        // The listener is on the view: a fire far across town is not heard at the station.
        var far = looks.MaxBy(l => Vector3.Distance(l.Transform.Position, game.Engine.Audio.Listener!.Transform.Position))!;
        Assert.True(game.Engine.Audio.DistanceGain(far.Crackle!) < 0.05f);
    }

    [Fact]
    public void the_nearest_cars_carry_the_traffic_engines()
    {
        using var game = new GameHarness();
        game.Seconds(3);
        var sound = game.Engine.FindObjectOfType<TrafficEngineSound>()!;
        var ears = game.Engine.Audio.Listener!.Transform.Position;
        var cars = sound.Traffic!.Simulation.Vehicles;
        var near = cars.Where(c => Vector3.Distance(c.Position, ears) <= sound.Reach).OrderBy(c => Vector3.Distance(c.Position, ears))
            .ToList();
        int voiced = sound.Voices.Count(v => v.IsPlaying);
        // With fewer cars in reach than there are voices, the spare voices must be silent; with
        // more cars, all voices play.
        Assert.Equal(Math.Min(near.Count, sound.Voices.Length), voiced);
        foreach (var v in sound.Voices.Where(v => v.IsPlaying))
            Assert.Contains(near.Take(sound.Voices.Length), c => Vector3.Distance(c.Position, v.Transform.Position) < 3f);
    }
}
