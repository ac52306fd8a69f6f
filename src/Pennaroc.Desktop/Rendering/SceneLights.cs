using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// The sun and sky light of the scene, and the few nearest lights (fires) that fall on surfaces, set on the world's shaders.
/// </summary>
internal sealed class SceneLights
{
    private const int CastLights = LitShader.MostLights;
    private readonly Vector4[] _castLights = new Vector4[CastLights];
    private readonly Vector3[] _castColours = new Vector3[CastLights];
    private readonly float[] _castDistances = new float[CastLights];

    private int _castCount;

    public static readonly Rgba DefaultSun = new(255, 244, 225);

    /// <summary>This frame's lights that fall on surfaces: position and reach.</summary>
    public ReadOnlySpan<Vector4> Cast => _castLights.AsSpan(0, _castCount);

    /// <summary>Their colours times brightness, in the same order.</summary>
    public ReadOnlySpan<Vector3> CastColours => _castColours.AsSpan(0, _castCount);

    /// <summary>How dark it is this frame (see <see cref="SceneLighting.Night"/>).</summary>
    public float Night { get; private set; }

    // A fire outranks lights this much nearer: it is what the player has come for.
    private const float FirePriority = 25f;
    /// <summary>At night: how far a lamp's pool of light reaches, and its colour.</summary>
    public const float LampReach = 13f;
    public static readonly Vector3 LampColour = new(1f, 0.84f, 0.58f);

    /// <summary>Sets the light on every world shader; returns the direction towards the sun.</summary>
    public Vector3 Apply(WorldShaders shaders, SceneLighting? l, List<LensFlare> flares, List<MeshRenderer> lamps, FrameView view)
    {
        var dir = l?.SunDirection ?? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        if (dir.LengthSquared() < 1e-8f) dir = -Vector3.UnitY;
        var sun = l?.SunColor ?? DefaultSun;
        var amb = l?.Ambient ?? new Rgba(120, 130, 150);
        var towardsSun = -Vector3.Normalize(dir);
        Night = Math.Clamp(l?.Night ?? 0f, 0f, 1f);
        shaders.SetLight(towardsSun, ToVector(sun) * 0.78f, ToVector(amb) * 1.05f);
        shaders.SetNight(Night);
        _castCount = 0;
        if (!RenderOff.FireLight) GatherFires(flares, view);
        if (Night > 0.05f) GatherNightLights(flares, lamps, view);
        shaders.SetFires(Cast, CastColours);
        return towardsSun;
    }

    /// <summary>The fires that fall on surfaces nearest the view (beyond what the fog leaves visible, none).</summary>
    private void GatherFires(List<LensFlare> flares, FrameView view)
    {
        for (int i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            if (f.CastRadius <= 0f) continue;
            var pos = f.Transform.Position;
            float d = Vector3.Distance(pos, view.Position) - f.CastRadius;
            if (d > view.Far) continue;
            Offer(d - FirePriority, new Vector4(pos, f.CastRadius), ToVector(f.Color) * (0.6f * f.Brightness));
        }
    }

    /// <summary>After dark, the lamps and every other light (the trucks' beacons and headlamps) light what is round them.</summary>
    private void GatherNightLights(List<LensFlare> flares, List<MeshRenderer> lamps, FrameView view)
    {
        for (int i = 0; i < lamps.Count; i++)
        {
            var r = lamps[i];
            if (!r.Static || !r.Enabled || !r.GameObject.ActiveInHierarchy) continue;
            // The pool is centred a little below the head, so the road under it is lit most.
            var pos = r.Transform.Position - new Vector3(0f, 1.5f, 0f);
            float d = Vector3.Distance(pos, view.Position) - LampReach;
            if (d > 120f) continue;
            Offer(d, new Vector4(pos, LampReach), LampColour * (0.9f * Night));
        }
        for (int i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            if (f.CastRadius > 0f || f.Brightness <= 0f) continue;
            float reach = 2f + 6f * f.Size;
            var pos = f.Transform.Position;
            float d = Vector3.Distance(pos, view.Position) - reach;
            if (d > 60f) continue;
            Offer(d, new Vector4(pos, reach), ToVector(f.Color) * (0.35f * Math.Min(f.Brightness, 3f) * Night));
        }
    }

    /// <summary>Keeps the nearest few lights, sorted by (ranked) distance.</summary>
    private void Offer(float d, Vector4 light, Vector3 colour)
    {
        int at = _castCount < CastLights ? _castCount++ : CastLights;
        while (at > 0 && _castDistances[at - 1] > d)
        {
            if (at < CastLights)
            {
                _castDistances[at] = _castDistances[at - 1];
                _castLights[at] = _castLights[at - 1];
                _castColours[at] = _castColours[at - 1];
            }
            at--;
        }
        if (at >= CastLights) return;
        _castDistances[at] = d;
        _castLights[at] = light;
        _castColours[at] = colour;
    }

    public static Vector3 ToVector(Rgba c) => new Vector3(c.R, c.G, c.B) / 255f;
}
