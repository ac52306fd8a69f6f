using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.World;

/// <summary>
/// Lights the town's signal heads from what the traffic's own signals show, so the lamp a player sees is the one
/// the drivers obey. Each head has one lit lamp (a glowing disc with a halo) that moves to the red, amber or green
/// lens and takes its colour; the dark lenses are part of the baked town. Only a change of aspect touches a lamp.
/// </summary>
public sealed class TrafficLightLamps : Component
{
    public TrafficManager? Traffic;
    /// <summary>The view the halos are judged from: a head seen from the side or behind shows no glow.</summary>
    public Func<Transform?> ViewSource = () => null;
    public float HaloBrightness = 1.3f;
    /// <summary>Height of the red lens above the amber one (and of amber above green), in the head's frame.</summary>
    public float LensSpacing = 0.3f;

    private readonly List<Head> _heads = new();

    public static readonly Rgba RedLamp = new(255, 40, 30), AmberLamp = new(255, 170, 20), GreenLamp = new(40, 235, 110);

    private struct Head
    {
        public int Junction, Road;
        public Transform Lamp;
        public MeshRenderer Lens;
        public LensFlare Halo;
        public SignalAspect Shown;
        public bool Lit;
        /// <summary>Where the head is and the way it looks (unit, on the ground plane).</summary>
        public Vector3 At, Facing;
    }

    public int HeadCount => _heads.Count;

    /// <summary>Adds a head of signalled junction <paramref name="junction"/> facing road <paramref name="road"/>'s drivers.</summary>
    public void AddHead(int junction, int road, Transform lamp, MeshRenderer lens, LensFlare halo)
    {
        var facing = lamp.Parent?.Forward ?? lamp.Forward;
        facing.Y = 0f;
        facing = facing.LengthSquared() > 1e-6f ? Vector3.Normalize(facing) : Vector3.UnitZ;
        _heads.Add(new Head
        {
            Junction = junction,
            Road = road,
            Lamp = lamp,
            Lens = lens,
            Halo = halo,
            At = lamp.Position,
            Facing = facing,
        });
    }

    /// <summary>The signalled junction and road a head belongs to.</summary>
    public (int Junction, int Road) HeadOf(int head) => (_heads[head].Junction, _heads[head].Road);

    /// <summary>What a head shows now.</summary>
    public SignalAspect Shown(int head) => _heads[head].Shown;

    protected override void LateUpdate()
    {
        var sim = Traffic?.Simulation;
        if (sim?.Signals is null) return;
        var view = ViewSource();
        for (int i = 0; i < _heads.Count; i++)
        {
            if (view != null)
            {
                // Lenses are hooded: their glow is seen from in front, fading out towards the side.
                var to = view.Position - _heads[i].At;
                to.Y = 0f;
                float facing = to.LengthSquared() > 1e-6f ? Vector3.Dot(_heads[i].Facing, Vector3.Normalize(to)) : 1f;
                _heads[i].Halo.Brightness = HaloBrightness * Math.Clamp((facing - 0.25f) / 0.45f, 0f, 1f);
            }
            var aspect = sim.Aspect(_heads[i].Junction, _heads[i].Road);
            if (_heads[i].Lit && _heads[i].Shown == aspect) continue;
            var h = _heads[i];
            h.Shown = aspect;
            h.Lit = true;
            var colour = aspect switch { SignalAspect.Red => RedLamp, SignalAspect.Amber => AmberLamp, _ => GreenLamp };
            float slot = aspect switch { SignalAspect.Red => LensSpacing, SignalAspect.Amber => 0f, _ => -LensSpacing };
            h.Lamp.LocalPosition = new Vector3(0f, slot, 0f);
            h.Lens.Color = colour;
            h.Halo.Color = colour;
            _heads[i] = h;
        }
    }
}
