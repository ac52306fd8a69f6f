using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Modelling;

/// <summary>The firefighter's branch and hose as seen in the hands, in the view's frame (z ahead, y up).</summary>
public static class HoseMeshes
{
    /// <summary>
    /// Modelled around the hose's grip point: the red hose from behind the view to the branch, the branch's body with
    /// its black bale handle and brass tip reaching to half a metre ahead, and two gloved hands on it.
    /// </summary>
    public static MeshData HeldBranch()
    {
        var m = new MeshBuilder();
        var hose = new Rgba(190, 36, 28);
        var brass = new Rgba(210, 170, 70);
        var black = new Rgba(30, 30, 32);
        var glove = new Rgba(200, 160, 60);
        // Hose: a fat tube coming from low behind, to the branch's tail.
        m.Cylinder(new Vector3(0.02f, -0.12f, -0.25f), new Vector3(0.05f, 0.25f, 1f), 0.06f, 0.7f, hose, segments: 10);
        // Branch body, the bale (shut-off) lever, the pistol grip and the tip.
        m.Cylinder(new Vector3(0, 0, 0.25f), Vector3.UnitZ, 0.055f, 0.35f, black, segments: 10);
        m.Cylinder(new Vector3(0, 0, 0.47f), Vector3.UnitZ, 0.045f, 0.1f, brass, segments: 10);
        m.Cylinder(new Vector3(0, 0, 0.52f), Vector3.UnitZ, 0.03f, 0.06f, brass.Scale(0.85f), segments: 8);
        m.Box(new Vector3(0, 0.09f, 0.3f), new Vector3(0.03f, 0.03f, 0.2f), black);
        m.Box(new Vector3(0, -0.09f, 0.18f), new Vector3(0.05f, 0.14f, 0.06f), black, bevel: 0.01f);
        // Gloves: one round the grip, one steadying the body ahead of it.
        m.Box(new Vector3(0.01f, -0.1f, 0.17f), new Vector3(0.11f, 0.1f, 0.12f), glove, bevel: 0.025f);
        m.Box(new Vector3(-0.02f, 0.02f, 0.36f), new Vector3(0.13f, 0.09f, 0.1f), glove, bevel: 0.025f);
        m.Box(new Vector3(0.06f, -0.12f, 0.05f), new Vector3(0.1f, 0.08f, 0.22f), new Rgba(40, 40, 60), bevel: 0.02f);
        return m.Build();
    }
}
