using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// The sun and sky light of the scene, and the few nearest lights (fires) that fall on surfaces, set on the world's shaders.
/// </summary>
internal sealed class SceneLights
{
    // As many as the lit shaders take.
    private const int CastLights = 4;
    private readonly Vector4[] _castLights = new Vector4[CastLights];
    private readonly Vector3[] _castColours = new Vector3[CastLights];
    private readonly float[] _castDistances = new float[CastLights];

    private int _castCount;

    public static readonly Rgba DefaultSun = new(255, 244, 225);

    /// <summary>This frame's lights that fall on surfaces: position and reach.</summary>
    public ReadOnlySpan<Vector4> Cast => _castLights.AsSpan(0, _castCount);

    /// <summary>Sets the light on every world shader; returns the direction towards the sun.</summary>
    public Vector3 Apply(WorldShaders shaders, SceneLighting? l, List<LensFlare> flares, FrameView view)
    {
        var dir = l?.SunDirection ?? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        if (dir.LengthSquared() < 1e-8f) dir = -Vector3.UnitY;
        var sun = l?.SunColor ?? DefaultSun;
        var amb = l?.Ambient ?? new Rgba(120, 130, 150);
        var towardsSun = -Vector3.Normalize(dir);
        shaders.SetLight(towardsSun, ToVector(sun) * 0.78f, ToVector(amb) * 1.05f);
        int fires = _castCount = GatherCastLights(flares, view);
        shaders.SetFires(_castLights, _castColours, fires);
        return towardsSun;
    }

    /// <summary>The few lights that fall on surfaces nearest the view (beyond what the fog leaves visible, none).</summary>
    private int GatherCastLights(List<LensFlare> flares, FrameView view)
    {
        int count = 0;
        for (int i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            if (f.CastRadius <= 0f) continue;
            var pos = f.Transform.Position;
            float d = Vector3.Distance(pos, view.Position) - f.CastRadius;
            if (d > view.Far) continue;
            // Keep the nearest few, sorted by distance.
            int at = count < CastLights ? count++ : CastLights;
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
            if (at >= CastLights) continue;
            _castDistances[at] = d;
            _castLights[at] = new Vector4(pos, f.CastRadius);
            _castColours[at] = ToVector(f.Color) * (0.6f * f.Brightness);
        }
        return count;
    }

    public static Vector3 ToVector(Rgba c) => new Vector3(c.R, c.G, c.B) / 255f;
}
