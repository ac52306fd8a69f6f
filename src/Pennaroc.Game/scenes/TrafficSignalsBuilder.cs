using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Modelling;
using Pennaroc.Game.Platform.Traffic;
using Pennaroc.Game.World;
using Pennaroc.Game.World.City;
using static Pennaroc.Game.Scenes.Shapes;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// The traffic lights at the signalled junctions: a pole on each kerb corner with a head for each way (baked with
/// the town, dark lenses included), one lit lamp per head that <see cref="TrafficLightLamps"/> moves and colours,
/// and the paint on the approaches: stop lines and lane arrows, flat decals of a few vertices each.
/// </summary>
public static class TrafficSignalsBuilder
{
    private static readonly Rgba Paint = new(236, 232, 214);
    private static readonly Rgba PoleGrey = new(70, 74, 78);
    private static readonly Rgba Housing = new(34, 36, 38);
    private static readonly Rgba Board = new(16, 16, 18);
    private static readonly Rgba[] DarkLenses = [new(66, 18, 14), new(66, 48, 12), new(14, 46, 26)];
    /// <summary>Height of the heads' middle above the pavement, and where their backs are (against the pole).</summary>
    private const float HeadHeight = 3.0f, HeadOut = 0.065f;
    private const float HeadDepth = 0.24f, LensRadius = 0.11f, LensSpacing = 0.3f;
    private const float DecalLift = 0.002f;

    public static TrafficLightLamps Build(Scene scene, CityMap city, TrafficManager traffic, Func<Transform?> view)
    {
        var root = scene.Create("TrafficSignals");
        root.Layer = QualityPresets.PropsLayer;
        var lamps = root.AddComponent(new TrafficLightLamps { Traffic = traffic, ViewSource = view, LensSpacing = LensSpacing });
        var pole = PoleMesh();
        var lamp = LampMesh();
        for (int k = 0; k < city.SignalSites.Count; k++)
        {
            var site = city.SignalSites[k];
            foreach (var post in site.Posts)
            {
                var go = Empty(root.Transform, "SignalPole", post.Foot);
                go.Transform.LocalRotation = MathUtil.Yaw(post.Yaw);
                go.AddComponent(new MeshRenderer { Shape = MeshShape.Custom, Mesh = pole, Static = true });
                Solid(go, new Vector3(0.3f, 3.6f, 0.3f), new Vector3(0f, 1.8f, 0f));
                // The front head looks at this corner's own approach, the back one across at the opposite approach.
                foreach (float turn in new[] { 0f, MathF.PI })
                {
                    // The head's frame sits on the middle lens, just in front of the lens faces.
                    var facing = MathUtil.Yaw(turn);
                    var frame = Empty(go.Transform, "SignalHead",
                        Vector3.Transform(new Vector3(0f, 0f, HeadOut + HeadDepth + 0.006f), facing) + new Vector3(0f, HeadHeight, 0f));
                    frame.Transform.LocalRotation = facing;
                    var lit = Empty(frame.Transform, "Lamp", Vector3.Zero);
                    var lens = lit.AddComponent(new MeshRenderer
                    {
                        Shape = MeshShape.Custom,
                        Mesh = lamp,
                        Color = TrafficLightLamps.RedLamp,
                    });
                    var halo = lit.AddComponent(new LensFlare { Color = TrafficLightLamps.RedLamp, Brightness = 1.3f, Size = 0.55f });
                    lamps.AddHead(k, post.Road, lit.Transform, lens, halo);
                }
            }
        }
        BuildPaint(scene, city);
        return lamps;
    }

    /// <summary>Stop lines and arrows, baked into the ground's chunks.</summary>
    private static void BuildPaint(Scene scene, CityMap city)
    {
        var root = scene.Create("RoadPaint").Transform;
        var bar = Bar();
        foreach (var site in city.SignalSites)
            foreach (var a in site.Approaches)
            {
                var s = a.StopLine;
                var go = Empty(root, "StopLine", s.Centre + new Vector3(0f, DecalLift, 0f));
                go.Transform.LocalRotation = MathUtil.Yaw(s.Yaw);
                go.Transform.LocalScale = new Vector3(s.HalfExtents.X * 2f, 1f, s.HalfExtents.Y * 2f);
                go.AddComponent(new MeshRenderer { Shape = MeshShape.Custom, Mesh = bar, Static = true });
            }
        var arrows = new Dictionary<int, MeshData>();
        foreach (var a in city.RoadArrows)
        {
            int key = (a.Left ? 1 : 0) | (a.Straight ? 2 : 0) | (a.Right ? 4 : 0);
            if (!arrows.TryGetValue(key, out var mesh)) arrows[key] = mesh = Arrow(a.Left, a.Straight, a.Right);
            var go = Empty(root, "Arrow", a.Position + new Vector3(0f, DecalLift, 0f));
            go.Transform.LocalRotation = MathUtil.Yaw(a.Yaw);
            go.AddComponent(new MeshRenderer { Shape = MeshShape.Custom, Mesh = mesh, Static = true });
        }
    }

    /// <summary>The pole in its own frame (foot at the origin, the front head towards +Z): 2 heads on backing boards, back to
    /// back.</summary>
    public static MeshData PoleMesh()
    {
        var m = new MeshBuilder();
        m.Box(new Vector3(0f, 1.8f, 0f), new Vector3(0.13f, 3.6f, 0.13f), PoleGrey, bottom: false);
        m.Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.22f, 0.4f, 0.22f), PoleGrey.Scale(0.8f), bottom: false);
        foreach (float side in new[] { 1f, -1f })
        {
            float z = side * (HeadOut + HeadDepth * 0.5f);
            m.Box(new Vector3(0f, HeadHeight, z), new Vector3(0.34f, 0.95f, HeadDepth), Housing);
            m.Box(new Vector3(0f, HeadHeight, z - side * (HeadDepth * 0.5f - 0.015f)), new Vector3(0.58f, 1.2f, 0.03f), Board);
            for (int k = 0; k < 3; k++)
                m.Disc(new Vector3(0f, HeadHeight + LensSpacing * (1 - k), z + side * (HeadDepth * 0.5f + 0.003f)),
                    new Vector3(0f, 0f, side), LensRadius, DarkLenses[k], segments: 8);
        }
        return m.Build();
    }

    /// <summary>A lit lens, white (the lamp tints it), facing +Z just in front of the dark one.</summary>
    private static MeshData LampMesh()
    {
        var m = new MeshBuilder();
        m.Glow(1f);
        m.Disc(Vector3.Zero, Vector3.UnitZ, LensRadius * 1.05f, Rgba.White, segments: 10);
        return m.Build();
    }

    /// <summary>A flat unit square on the road (scaled to each stop line).</summary>
    private static MeshData Bar()
    {
        var m = new MeshBuilder();
        m.Quad(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f),
            Vector3.UnitY, Paint);
        return m.Build();
    }

    /// <summary>
    /// A road arrow 5 m long pointing along +Z (the way traffic drives), its middle at the origin: a shaft and head
    /// for straight on, and a branch with its own head off the shaft for each turn (local +X is the driver's left).
    /// </summary>
    public static MeshData Arrow(bool left, bool straight, bool right)
    {
        const float back = -2.5f, shaftHalf = 0.15f, headBase = 0.9f, headHalf = 0.5f, tip = 2.5f;
        const float branchAt = -0.9f, branchHalf = 0.15f, branchOut = 0.7f, branchHeadHalf = 0.42f, branchTip = 1.35f;
        var m = new MeshBuilder();
        var up = Vector3.UnitY;
        Vector3 P(float x, float z) => new(x, 0f, z);
        float shaftEnd = straight ? headBase : branchAt + branchHalf;
        m.Quad(P(-shaftHalf, back), P(shaftHalf, back), P(shaftHalf, shaftEnd), P(-shaftHalf, shaftEnd), up, Paint);
        if (straight) m.Tri(P(-headHalf, headBase), P(headHalf, headBase), P(0f, tip), up, Paint);
        foreach (var (on, side) in new[] { (left, 1f), (right, -1f) })
        {
            if (!on) continue;
            m.Quad(P(side * shaftHalf, branchAt - branchHalf), P(side * branchOut, branchAt - branchHalf),
                P(side * branchOut, branchAt + branchHalf), P(side * shaftHalf, branchAt + branchHalf), up, Paint);
            m.Tri(P(side * branchOut, branchAt - branchHeadHalf), P(side * branchOut, branchAt + branchHeadHalf),
                P(side * branchTip, branchAt), up, Paint);
        }
        return m.Build();
    }
}
