using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Missions;

/// <summary>What a fire leaves and gives off besides flames: char, steam, drifting smoke, and how many particles it costs.</summary>
public class FireEffectsTests
{
    /// <summary>A fire at the origin with smoke, steam and soot, and a wall 8 m behind it (towards -z).</summary>
    private sealed class Rig : IDisposable
    {
        public readonly TinyScene Tiny;
        public ParticleSystem Strength = null!, Smoke = null!, Steam = null!;
        public FireLook Look = null!;
        public BlobShadow Soot = null!, Scorch = null!;

        public Rig(bool wall = true)
        {
            Tiny = new TinyScene(scene =>
            {
                if (wall)
                {
                    scene.Create("Wall")
                        .AddComponent(new BoxCollider { Size = new Vector3(20f, 10f, 2f), Center = new Vector3(0, 5f, -9f) });
                }
                var fire = scene.Create("Fire");
                fire.Tag = "fire_1";
                Strength = fire.AddComponent(new ParticleSystem { EmissionRate = 10f, MaxParticles = 40 });
                Smoke = scene.Create("Smoke", fire.Transform).AddComponent(new ParticleSystem { MaxParticles = 40, Lifetime = 5f });
                Steam = scene.Create("Steam", fire.Transform).AddComponent(new ParticleSystem { EmissionRate = 0f, MaxParticles = 40 });
                Soot = scene.Create("Soot", fire.Transform).AddComponent(new BlobShadow { Upright = true, Darkness = 0f });
                Scorch = scene.Create("Scorch", fire.Transform).AddComponent(new BlobShadow());
                Look = fire.AddComponent(new FireLook
                {
                    Strength = Strength,
                    Layers = [Smoke],
                    PerUnit = [0.8f],
                    Smoke = Smoke,
                    Steam = Steam,
                    Soot = Soot,
                    Scorch = Scorch,
                    WallSide = -Vector3.UnitZ,
                });
            });
        }

        public void Seconds(float s) => Tiny.Frames((int)MathF.Round(s * 60f));

        /// <summary>Water beating the fire down by one hit a frame for <paramref name="frames"/> frames.</summary>
        public void Spray(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Strength.EmissionRate = MathF.Max(0f, Strength.EmissionRate - collision.HitStep);
                Tiny.Frames(1);
            }
        }

        public void Dispose() => Tiny.Dispose();
    }

    [Fact]
    public void Char_grows_with_the_burning_stays_once_the_fire_is_out_and_clears_when_it_is_lit_again()
    {
        using var rig = new Rig();
        rig.Seconds(9f);
        Assert.Equal(9f / FireLook.CharTime, rig.Look.Char, 2);
        // The soot stands on the wall's face towards the fire, darkening with the char.
        Assert.True(rig.Soot.Enabled);
        Assert.InRange(rig.Soot.Transform.Position.Z, -8.1f, -7.9f);
        Assert.True(rig.Soot.Darkness > 0f);
        float scorchBefore = rig.Scorch.Darkness;
        // Half strength chars half as fast.
        rig.Strength.EmissionRate = 5f;
        float at = rig.Look.Char;
        rig.Seconds(9f);
        Assert.Equal(at + 4.5f / FireLook.CharTime, rig.Look.Char, 2);
        rig.Spray(40);
        Assert.Equal(0f, rig.Strength.EmissionRate);
        float charred = rig.Look.Char;
        rig.Seconds(30f);
        Assert.Equal(charred, rig.Look.Char);
        Assert.True(rig.Scorch.Darkness > scorchBefore);
        Assert.True(rig.Soot.Darkness > 0f);
        // Lit again (a retried mission): clean walls.
        rig.Strength.EmissionRate = 10f;
        rig.Tiny.Frames(1);
        Assert.True(rig.Look.Char < 0.01f);
    }

    [Fact]
    public void With_no_wall_behind_the_fire_no_soot_shows()
    {
        using var rig = new Rig(wall: false);
        rig.Seconds(10f);
        Assert.True(rig.Look.Char > 0f);
        Assert.Equal(0f, rig.Soot.Darkness);
    }

    [Fact]
    public void Steam_rises_and_the_smoke_whitens_only_while_water_beats_a_burning_fire()
    {
        using var rig = new Rig();
        rig.Seconds(5f);
        var darkSmoke = rig.Smoke.StartColor;
        Assert.Equal(0, rig.Steam.ParticleCount);
        Assert.Equal(0f, rig.Look.SteamShare);
        rig.Spray(20);
        Assert.True(rig.Steam.ParticleCount > 0);
        Assert.Equal(1f, rig.Look.SteamShare);
        Assert.True(rig.Smoke.StartColor.R > darkSmoke.R + 100);
        // The water stops: the steam dies away and the smoke darkens again.
        rig.Seconds(5f);
        Assert.Equal(0, rig.Steam.ParticleCount);
        Assert.Equal(0f, rig.Look.SteamShare);
        Assert.True(rig.Smoke.StartColor.R < darkSmoke.R + 50, $"still white: {rig.Smoke.StartColor}");
        // Out: water on the ashes gives no steam.
        rig.Spray(60);
        Assert.Equal(0f, rig.Strength.EmissionRate);
        rig.Seconds(3f);
        int left = rig.Steam.ParticleCount;
        rig.Spray(30);
        Assert.True(rig.Steam.ParticleCount <= left);
        Assert.Equal(0f, rig.Look.SteamShare);
    }

    [Fact]
    public void Smoke_rises_and_drifts_downwind_at_the_wind_s_pace()
    {
        var wind = new Vector3(2f, 0f, 0f);
        ParticleSystem smoke = null!;
        using var tiny = new TinyScene(scene =>
        {
            var go = scene.Create("Smoke");
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            smoke = go.AddComponent(new ParticleSystem
            {
                EmissionRate = 4f,
                Lifetime = 6f,
                StartSpeed = 2.5f,
                GravityModifier = -0.2f,
                Wind = wind,
                Drag = 0.7f,
                ConeAngle = 0f,
                SpeedJitter = 0f,
                MaxParticles = 40,
            });
        });
        tiny.Frames(300);
        var oldest = smoke.Particles.ToArray().MaxBy(p => p.Age);
        Assert.True(oldest.Age > 4f);
        // Carried along with the air, and still rising on the heat.
        Assert.InRange(oldest.Velocity.X, wind.X * 0.9f, wind.X * 1.01f);
        Assert.True(oldest.Velocity.Y > 0.5f);
        Assert.True(oldest.Position.X > 5f && oldest.Position.Y > 5f, $"at {oldest.Position}");
    }

    private static List<T> All<T>(GameObject root, bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive);
        return found;
    }

    [Fact]
    public void Every_site_keeps_its_fires_particles_within_budget_and_its_embers_few_and_tiny()
    {
        using var game = new GameHarness();
        for (int n = 1; n <= FireMissions.Count; n++)
        {
            var env = game.Gm.mission_environment[n - 1]!;
            var systems = All<ParticleSystem>(env, includeInactive: true);
            int most = systems.Sum(s => s.MaxParticles);
            int fires = FireMissions.FireCount(n);
            // Strength, flames, smoke, embers and steam: at most 240 particles a fire (the sparks the embers replaced
            // brought it to 260).
            Assert.True(most <= 240 * fires, $"mission {n}: up to {most} particles for {fires} fires");
            foreach (var embers in systems.Where(s => s.GameObject.Name == "Embers"))
                Assert.True(embers.StartSize <= 0.2f && embers.MaxParticles <= 16, $"mission {n}: embers too big or many");
        }
        // One site burning with the truck beside it for long enough to fill every layer: each stays within its bound.
        var site = game.Gm.mission_environment[0]!;
        site.SetActive(true);
        foreach (var near in All<ActiveFire>(site, includeInactive: true))
            near.Transform.GetChild(0).GameObject.SetActive(true);
        game.Engine.RunFor(12);
        foreach (var s in All<ParticleSystem>(site))
            Assert.InRange(s.ParticleCount, 0, s.MaxParticles);
        Assert.True(All<ParticleSystem>(site).Where(s => s.GameObject.Name == "Embers").All(s => s.ParticleCount > 0));
    }
}
