using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// The lit shaders the world is drawn with: plain, painted walls (full or plain windows), water and ground. All but
/// water come with and without the fires' light: software GL pays for the light loop on every vertex or pixel a
/// shader draws, so only the chunks a fire reaches are drawn with it. Walls, lit per pixel, come lit by up to two
/// lights (a loop of fixed length, far cheaper here) and by up to four. The full walls are linked only once a preset
/// draws with them: each linked program holds over a megabyte of the GL library's memory.
/// </summary>
internal sealed class WorldShaders : IDisposable
{
    // Index 1: lit by the fires too.
    private readonly LitShader[] _lit, _ground;
    // Walls by the lights they take: none, up to two, up to four.
    private readonly LitShader[] _plain;
    private readonly LitShader?[] _full = new LitShader?[3];
    public readonly LitShader Water, Hedge;
    private readonly List<LitShader> _all;
    private readonly Log _log;
    private bool _fullFailed;

    /// <summary>The ground and hedge shaders' noise (see <see cref="SoftTextures.BuildNoise"/>).</summary>
    public readonly Raylib_cs.Texture2D Noise;

    // What every shader has been given, for one linked later.
    private Vector3 _towardsSun, _sunColour, _ambient, _viewPos, _viewDir, _fogColour, _skyTop;
    private float _fogStart, _fogEnd, _time, _night;
    private int _facadeDetail, _fireCount;
    private readonly Vector4[] _fires = new Vector4[LitShader.MostLights];
    private readonly Vector3[] _fireColours = new Vector3[LitShader.MostLights];

    public WorldShaders(Log log)
    {
        _log = log;
        _lit = [new LitShader(fires: false), new LitShader()];
        if (!_lit[0].IsValid || !_lit[1].IsValid) log.Error("the lit shader did not compile; the world will draw unlit");
        _plain = [new LitShader(paint: 1, full: false, fires: false), new LitShader(paint: 1, full: false, pixelLights: 2),
            new LitShader(paint: 1, full: false)];
        _ground = [new LitShader(paint: 3, fires: false), new LitShader(paint: 3)];
        Water = new LitShader(paint: 2, fires: false);
        Hedge = new LitShader(paint: 4, fires: false);
        _all = [.. _lit, .. _plain, .. _ground, Water, Hedge];
        if (_all.Any(s => !s.IsValid)) log.Error("the facade, water or ground shader did not compile; they will draw plain");
        Noise = SoftTextures.BuildNoise();
    }

    /// <summary>The plain lit shader without the fires' light (the map's).</summary>
    public LitShader Lit => _lit[0];

    /// <summary>Plain shapes, with the fires' light or without.</summary>
    public LitShader Plain(bool fires) => _lit[fires ? 1 : 0];

    /// <summary>
    /// The walls' shader for chunks that many lights reach: full detail (shop fronts, frames, mullions) only on the
    /// full preset and only near, where a pixel can show it; the window grid alone otherwise.
    /// </summary>
    public LitShader Walls(int facadeDetail, bool near, int lights)
    {
        int kind = lights <= 0 ? 0 : lights <= 2 ? 1 : 2;
        if (facadeDetail <= 1 || !near || _fullFailed) return _plain[kind];
        return _full[kind] ?? LinkFull(kind);
    }

    /// <summary>Links a full walls shader on its first use, and gives it what the others have been given.</summary>
    private LitShader LinkFull(int kind)
    {
        var s = new LitShader(paint: 1, full: true, fires: kind > 0, pixelLights: kind == 1 ? 2 : 0);
        if (!s.IsValid)
        {
            _log.Error("the full facade shader did not compile; walls will show their window grid only");
            s.Unload();
            _fullFailed = true;
            return _plain[kind];
        }
        s.SetLight(_towardsSun, _sunColour, _ambient);
        s.SetView(_viewPos, _viewDir, _fogColour, _fogStart, _fogEnd);
        s.SetLook(_skyTop, _time, _facadeDetail);
        s.SetNight(_night);
        s.SetFires(_fires.AsSpan(0, _fireCount), _fireColours.AsSpan(0, _fireCount));
        _all.Add(s);
        return _full[kind] = s;
    }

    public LitShader Ground(bool fires) => _ground[fires ? 1 : 0];

    /// <summary>Whether walls, water and ground can be painted at this detail (0 draws them plain).</summary>
    public bool CanPaint(int facadeDetail) => facadeDetail > 0 && _all.TrueForAll(s => s.IsValid);

    public void SetLight(Vector3 towardsSun, Vector3 sunColor, Vector3 ambient)
    {
        (_towardsSun, _sunColour, _ambient) = (towardsSun, sunColor, ambient);
        for (int i = 0; i < _all.Count; i++)
            if (_all[i].IsValid) _all[i].SetLight(towardsSun, sunColor, ambient);
    }

    /// <summary>Every light of the frame on every shader (what moving shapes are lit by).</summary>
    public void SetFires(ReadOnlySpan<Vector4> lights, ReadOnlySpan<Vector3> colours)
    {
        _fireCount = Math.Min(lights.Length, _fires.Length);
        lights[.._fireCount].CopyTo(_fires);
        colours[.._fireCount].CopyTo(_fireColours);
        for (int i = 0; i < _all.Count; i++)
            if (_all[i].IsValid) _all[i].SetFires(lights, colours);
    }

    public void SetView(Vector3 viewPos, Vector3 viewDir, Vector3 fogColor, float fogStart, float fogEnd)
    {
        (_viewPos, _viewDir, _fogColour, _fogStart, _fogEnd) = (viewPos, viewDir, fogColor, fogStart, fogEnd);
        for (int i = 0; i < _all.Count; i++)
            if (_all[i].IsValid) _all[i].SetView(viewPos, viewDir, fogColor, fogStart, fogEnd);
    }

    /// <summary>The sky colour reflected in glass and water, the time waves move by, and how much facade detail to paint.</summary>
    public void SetLook(Vector3 skyTop, float time, int facadeDetail)
    {
        (_skyTop, _time, _facadeDetail) = (skyTop, time, facadeDetail);
        for (int i = 0; i < _all.Count; i++)
            if (_all[i].IsValid) _all[i].SetLook(skyTop, time, facadeDetail);
    }

    public void SetNight(float night)
    {
        _night = night;
        for (int i = 0; i < _all.Count; i++)
            if (_all[i].IsValid) _all[i].SetNight(night);
    }

    public void Dispose()
    {
        foreach (var s in _all) s.Unload();
        Raylib_cs.Raylib.UnloadTexture(Noise);
    }
}
