/*
 * Tests the flashing lamps, the delayed siren sound and the on/off button of policeSirens. The
 * beat and the scene-name rule are tried on a small light bar in a TinyScene, while the button is
 * tried in the whole game through the GameManager. Lamp and siren states are packed into a string
 * or a tuple, so that one assert compares the whole state before and after a press. Sounds are
 * counted from the engine's audio history by clip name.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Tests.Gameplay;
using Pennaroc.Game.World;

namespace Pennaroc.Game.Tests.Missions;

/// <summary>The light bar and siren. In the game collection: the sirens and the controller keep statics.</summary>
public class SirenTests
{
    /// <summary>
    /// All samples are zero, so the clip is silent; the tests count it by the name "siren", which
    /// has to match the name given to CountPlayed.
    /// </summary>
    private static readonly AudioClip Wail = new("siren", new float[2205]);

    /// <summary>A siren with three lamps, lit, dark and lit, in a scene of the given name.</summary>
    private static (TinyScene tiny, policeSirens sirens) LightBar(string sceneName)
    {
        // Filled in by the build callback. TinyScene loads its scene inside its constructor, so
        // this is set before the method returns it.
        policeSirens? made = null;
        var tiny = new TinyScene(scene =>
        {
            var truck = scene.Create("Truck");
            made = truck.AddComponent<policeSirens>();
            for (int i = 0; i < 3; i++)
                made.Sirens.Add(scene.Create("Light" + i, truck.Transform).AddComponent(new LensFlare { Brightness = i == 1 ? 0f : 3f }));
            truck.AddComponent(new AudioSource { Clip = Wail, Loop = true });
        }, sceneName);
        return (tiny, made!);
    }

    /// <summary>
    /// Looks at brightness alone: 3, 0 and 3 read as "LdL". A lamp whose object is inactive would
    /// still count as lit, which is why StateOf checks the objects instead.
    /// </summary>
    private static string Lit(policeSirens s)
    {
        var chars = new char[s.Sirens.Count];
        for (int i = 0; i < chars.Length; i++) chars[i] = s.Sirens[i].Brightness > 0f ? 'L' : 'd';
        return new string(chars);
    }

    /// <summary>
    /// Until takes a time since the start, not a length. After an odd number of swaps the lamps
    /// show the reverse pattern "dLd", after an even number the first one again.
    /// </summary>
    [Fact]
    public void Lamps_swap_every_fifth_of_a_second_all_in_step()
    {
        // Until() runs whole 1/60 s steps, so sample just before a beat at 0.18 s (11 steps), not 0.19 s (which is step 12).
        var (tiny, sirens) = LightBar("Harbour");
        using var _ = tiny;
        Assert.Equal("LdL", Lit(sirens));
        tiny.Until(0.18);
        Assert.Equal("LdL", Lit(sirens));
        tiny.Until(0.2);
        Assert.Equal("dLd", Lit(sirens));
        tiny.Until(0.38);
        Assert.Equal("dLd", Lit(sirens));
        tiny.Until(0.4);
        Assert.Equal("LdL", Lit(sirens));
        // Still on the beat after many periods (checked mid-period): 15 swaps by 3.1 s, 16 by 3.3 s.
        tiny.Until(3.1);
        Assert.Equal("dLd", Lit(sirens));
        tiny.Until(3.3);
        Assert.Equal("LdL", Lit(sirens));
    }

    [Theory]
    [InlineData("Dunmarsh 3", true)]
    [InlineData("Harbour", false)]
    [InlineData("GamePlay", false)]
    public void The_siren_sounds_from_the_start_only_in_Dunmarsh_3(string sceneName, bool sounds)
    {
        var (tiny, sirens) = LightBar(sceneName);
        using var _ = tiny;
        // Read before any step has run, so the choice by scene name must already be made when the
        // scene has loaded.
        Assert.Equal(sounds, sirens.sirenAudio!.Enabled);
        tiny.Until(0.9);
        // Even where the siren is enabled it must not have played yet: the start comes about one
        // second in, between the two samples at 0.9 s and 1.1 s.
        Assert.Equal(0, tiny.Engine.Audio.CountPlayed("siren"));
        tiny.Until(1.1);
        Assert.Equal(sounds ? 1 : 0, tiny.Engine.Audio.CountPlayed("siren"));
    }

    /// <summary>
    /// Gathers the flag, the button picture, the audio source and the lamps into one value; four
    /// active lamps read as "1111".
    /// </summary>
    private static (bool moop, bool picture, bool audio, string lamps) StateOf(policeSirens s, GameHarness game)
    {
        var lamps = new char[s.Sirens.Count];
        for (int i = 0; i < lamps.Length; i++) lamps[i] = s.Sirens[i].GameObject.ActiveSelf ? '1' : '0';
        return (s.moop_enabled, game.Gm.SirenOffPng!.ActiveSelf, s.sirenAudio!.Enabled, new string(lamps));
    }

    [Fact]
    public void The_siren_button_twice_comes_back_and_the_siren_starts_a_second_after_switching_on()
    {
        using var game = new GameHarness();
        game.Frames(2);
        var sirens = game.Gm.Player.GetComponent<policeSirens>()!;
        Assert.Same(sirens, game.Gm.PS);
        // Start-up switches the truck's lights and siren off.
        var off = StateOf(sirens, game);
        Assert.Equal((false, false, false, "0000"), off);

        game.Gm.SireOnOff();
        Assert.Equal((true, true, true, "1111"), StateOf(sirens, game));
        // Counts are taken from this moment, so sounds from before the press cannot pass for the
        // new start.
        double on = game.Engine.Time.Time;
        game.Seconds(0.9);
        Assert.Equal(0, game.Engine.Audio.CountPlayed("siren", on));
        game.Seconds(0.2);
        Assert.Equal(1, game.Engine.Audio.CountPlayed("siren", on));
        var start = game.Engine.Audio.History[^1];
        Assert.Equal("siren", start.clip);
        // The 0.02 s of slack on each side is a little more than one 1/60 s step, as a start can
        // only fall on a step.
        Assert.InRange(start.time - on, 0.98, 1.02);

        game.Gm.SireOnOff();
        Assert.Equal(off, StateOf(sirens, game));
        Assert.False(sirens.sirenAudio!.IsPlaying);
        // Switched off within the second: the pending start is dropped.
        game.Gm.SireOnOff();
        game.Seconds(0.5);
        game.Gm.SireOnOff();
        // The siren was switched on half a second before this, so a start left pending would come
        // half a second after it, well inside the 1.5 s run below.
        double quiet = game.Engine.Time.Time;
        game.Seconds(1.5);
        Assert.Equal(0, game.Engine.Audio.CountPlayed("siren", quiet - 0.6));
    }

    [Fact]
    public void With_no_lamps_the_button_still_flips_the_siren_picture()
    {
        using var game = new GameHarness();
        game.Frames(1);
        var bare = game.Engine.CreateObject("BareSiren").AddComponent<policeSirens>();
        Assert.Empty(bare.Sirens);
        var picture = game.Gm.SirenOffPng!;
        // Puts the picture in a known state. This siren sits on an object of its own yet flips the
        // manager's shared picture, and its flag ends up equal to the picture each time.
        picture.SetActive(true);
        bare.AlarmSet();
        Assert.False(picture.ActiveSelf);
        Assert.False(bare.moop_enabled);
        bare.AlarmSet();
        Assert.True(picture.ActiveSelf);
        Assert.True(bare.moop_enabled);
        game.Frames(30); // flashing with nothing to flash is harmless
        Assert.Empty(game.Errors());
    }
}
