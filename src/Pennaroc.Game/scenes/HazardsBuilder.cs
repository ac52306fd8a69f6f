/*
 * Puts rescue triggers over the open water and coin boxes on the roads, both from the fixed road
 * spots listed at the top. Build first makes the respawn points, then gives each stretch of water
 * without a railing a trigger volume whose Water_behave holds those points, two spray templates, a
 * sound and the black screen. It then sets out the coin boxes, each with its own pickup trigger
 * and chime. The black screen is read from the game manager during Build, so it must be set there
 * beforehand.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;
using Pennaroc.Game.World.City;
using static Pennaroc.Game.Scenes.Shapes;

namespace Pennaroc.Game.Scenes;

/// <summary>The open harbour water with its rescue, and the coin boxes around town.</summary>
internal static class HazardsBuilder
{
    private static RoadSpot At(RoadLine line, float along) => new(line, along);

    /// <summary>Where the rescue puts the truck back after the harbour: on the roads round the basin.</summary>
    private static readonly RoadSpot[] HarbourRespawns =
    [
        At(CityLayout.HarbourRoad, 390f), At(CityLayout.HarbourRoad, 430f), At(CityLayout.DockRoad, 350f), At(CityLayout.DockRoad, 490f),
        At(CityLayout.EastgateStreet, 390f), At(CityLayout.EastgateStreet, 430f), At(CityLayout.QuayStreet, 630f),
            At(CityLayout.DockRoad, 210f),
    ];

    /// <summary>Coin boxes, each mid-block on one lane of its road.</summary>
    private static readonly RoadSpot[] CoinBoxes =
    [
        At(CityLayout.Kingsway, -350f), At(CityLayout.Kingsway, 350f), At(CityLayout.MarketStreet, 210f), At(CityLayout.GuildStreet, -630f),
        At(CityLayout.LindqvistRoad, -350f), At(CityLayout.CastleAvenue, -210f), At(CityLayout.HillcrestStreet, 490f),
            At(CityLayout.Riverside, -630f),
        At(CityLayout.DockRoad, -490f), At(CityLayout.FoundryStreet, 70f), At(CityLayout.EastgateStreet, -70f),
            At(CityLayout.NorthfieldAvenue, 350f),
    ];

    public static void Build(Scene scene, GameManager gm, CityMap city, IReadOnlyDictionary<string, AudioClip> sounds)
    {
        var root = scene.Create("WaterHazards").Transform;
        // One array serves all the water volumes, in the order of HarbourRespawns. Only positions
        // are passed on; no facing is set for these points.
        var points = new GameObject[HarbourRespawns.Length];
        for (int i = 0; i < points.Length; i++) points[i] = Empty(root, "WaterRespawn_" + i, HarbourRespawns[i].Position);
        foreach (var w in city.Water)
        {
            if (w.Railed) continue;
            var c = w.CentreXZ;
            var h = w.HalfExtentsXZ;
            // Centre and half extents are ground-plane pairs, so their Y is the world's Z and goes
            // into the third slot. The half extents are doubled below because the trigger takes
            // full sizes.
            var volume = Empty(root, "Water_behave", new Vector3(c.X, w.SurfaceY - 1f, c.Y));
            Trigger(volume, new Vector3(h.X * 2, 3.4f, h.Y * 2));
            // Splash is the dense, fast, narrow burst of large drops; Split is thinner and slower,
            // with small drops thrown over a wider cone.
            volume.AddComponent(new Water_behave
            {
                splash = Spray("Splash", 160f, 9f, 28f, 1.1f),
                split = Spray("Split", 70f, 5f, 60f, 0.45f),
                water_sound = sounds[SoundSynth.Names.Splash],
                blackScreen = gm.blackScreen,
                Respawn_Objects = points,
            });
        }

        var coins = scene.Create("CoinBoxes").Transform;
        foreach (var spot in CoinBoxes) CoinBox(coins, spot, sounds[SoundSynth.Names.Coin]);
    }

    /// <summary>A burst of water thrown up while it lives; the rescue takes every copy tagged "Splash" away after a second.</summary>
    private static Prefab Spray(string name, float rate, float speed, float cone, float size) => new(name, root =>
    {
        // Both sprays carry this same tag, the one named "Split" too, so a search by tag finds
        // either. Changing it here would leave the copies behind after a rescue.
        root.Tag = "Splash";
        var jet = Empty(root.Transform, "Jet", Vector3.Zero);
        // Turning -90 degrees about X points the jet's forward axis, +Z, straight up. The turn is
        // on a child, so the root keeps its own rotation.
        jet.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        // At a steady rate about rate times lifetime particles are alive: 160 * 1.4 = 224 for the
        // splash and 98 for the split, both under the cap of 260. Raise the cap along with the
        // rate or lifetime, or the burst may be cut short.
        jet.AddComponent(new ParticleSystem
        {
            EmissionRate = rate,
            Lifetime = 1.4f,
            StartSpeed = speed,
            SpeedJitter = 0.35f,
            GravityModifier = 1f,
            StartSize = size,
            EndSize = size * 1.8f,
            StartColor = new Rgba(220, 238, 255, 235),
            EndColor = new Rgba(220, 238, 255, 0),
            ConeAngle = cone,
            ShapeRadius = 1.5f,
            Look = ParticleLook.Splash,
            Additive = false,
            MaxParticles = 260,
        });
    });

    /// <summary>A wooden crate with a stack of gold coins on it; child 0 the coins, child 1 the crate.</summary>
    private static void CoinBox(Transform parent, RoadSpot spot, AudioClip chime)
    {
        // On the right-hand lane of the road's first direction, so it sits where the truck drives.
        var lane = spot.Line.Axis == LineAxis.ConstantX ? new Vector3(CityLayout.LaneWidth * 0.5f, 0f, 0f)
            : new Vector3(0f, 0f, CityLayout.LaneWidth * 0.5f);
        var box = Empty(parent, "cash_pickers", spot.Position + lane);
        Trigger(box, new Vector3(3f, 4f, 3f));
        // Made before the crate, which fixes the child order given above; swapping the two blocks
        // would swap their indexes.
        var stack = Empty(box.Transform, "Coins", Vector3.Zero);
        // Coins taper upwards: centres at 1.35, 1.57 and 1.79, widths 0.9, 0.78 and 0.66. The step
        // of 0.22 is more than the 0.18 thickness, so thin gaps keep the coins apart, and the
        // lowest clears the crate's top at 1.2.
        for (int k = 0; k < 3; k++)
            Shape(stack.Transform, "Coin", MeshShape.Cylinder, new Vector3(0f, 1.35f + k * 0.22f, 0f),
                new Vector3(0.9f - k * 0.12f, 0.18f, 0.9f - k * 0.12f), new Rgba(250, 200, 40), emission: 0.6f);
        stack.AddComponent(new LensFlare { Color = new Rgba(255, 215, 80), Brightness = 2f, Size = 1.2f });
        var crate = Empty(box.Transform, "Crate", new Vector3(0f, 0.6f, 0f));
        Box(crate.Transform, "Wood", Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f), new Rgba(150, 105, 60));
        // Slightly wider than the wood, so the band stands 0.02 proud on each side and its faces
        // don't flicker against the crate's.
        Box(crate.Transform, "Band", Vector3.Zero, new Vector3(1.24f, 0.2f, 1.24f), new Rgba(90, 70, 50));
        box.AddComponent(new cash_pickers { Chime = chime });
    }
}
