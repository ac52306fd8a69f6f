using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>
/// Dark wet patches where the jet's water lands: each hit darkens the patch there (or takes over the driest one),
/// and they dry out over some seconds. A fixed pool of ground patches, so spraying allocates nothing.
/// </summary>
public sealed class WetPatches : Component
{
    public BlobShadow[] Patches = [];
    /// <summary>Darkness a patch gains per hit, and at most.</summary>
    public float PerHit = 0.04f, Wettest = 0.42f;
    /// <summary>Seconds a soaked patch takes to dry.</summary>
    public float DryTime = 14f;
    /// <summary>Hits nearer than this to a patch wet that patch.</summary>
    public float Merge = 1.6f;

    protected override void Awake()
    {
        for (int i = 0; i < Patches.Length; i++) Patches[i].Darkness = 0f;
    }

    public void Hit(Vector3 point)
    {
        if (Patches.Length == 0) return;
        int driest = 0;
        for (int i = 0; i < Patches.Length; i++)
        {
            var p = Patches[i];
            if (p.Darkness > 0f && Vector3.DistanceSquared(p.Transform.Position with { Y = point.Y }, point) < Merge * Merge)
            {
                p.Darkness = MathF.Min(Wettest, p.Darkness + PerHit);
                return;
            }
            if (p.Darkness < Patches[driest].Darkness) driest = i;
        }
        var patch = Patches[driest];
        patch.Transform.Position = point with { Y = 0f };
        patch.Darkness = PerHit;
    }

    protected override void Update()
    {
        float dry = Wettest / MathF.Max(0.1f, DryTime) * Time.DeltaTime;
        for (int i = 0; i < Patches.Length; i++)
            if (Patches[i].Darkness > 0f) Patches[i].Darkness = MathF.Max(0f, Patches[i].Darkness - dry);
    }
}
