using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// The lit shaders the world is drawn with: plain, painted walls (full or plain windows), water and ground. All but
/// water come twice, with and without the fires' light: software GL pays for the light loop on every vertex or pixel
/// a shader draws, so only the chunks a fire reaches are drawn with it.
/// </summary>
internal sealed class WorldShaders : IDisposable
{
    // Index 1: lit by the fires too.
    private readonly LitShader[] _lit, _full, _plain, _ground;
    public readonly LitShader Water, Hedge;
    private readonly LitShader[] _all;

    /// <summary>The ground and hedge shaders' noise (see <see cref="SoftTextures.BuildNoise"/>).</summary>
    public readonly Raylib_cs.Texture2D Noise;

    public WorldShaders(Log log)
    {
        _lit = [new LitShader(fires: false), new LitShader()];
        if (!_lit[0].IsValid || !_lit[1].IsValid) log.Error("the lit shader did not compile; the world will draw unlit");
        _full = [new LitShader(paint: 1, full: true, fires: false), new LitShader(paint: 1, full: true)];
        _plain = [new LitShader(paint: 1, full: false, fires: false), new LitShader(paint: 1, full: false)];
        _ground = [new LitShader(paint: 3, fires: false), new LitShader(paint: 3)];
        Water = new LitShader(paint: 2, fires: false);
        Hedge = new LitShader(paint: 4, fires: false);
        _all = [.. _lit, .. _full, .. _plain, .. _ground, Water, Hedge];
        if (_all.Any(s => !s.IsValid)) log.Error("the facade, water or ground shader did not compile; they will draw plain");
        Noise = SoftTextures.BuildNoise();
    }

    /// <summary>The plain lit shader without the fires' light (the map's).</summary>
    public LitShader Lit => _lit[0];

    /// <summary>Plain shapes, with the fires' light or without.</summary>
    public LitShader Plain(bool fires) => _lit[fires ? 1 : 0];

    /// <summary>
    /// The walls' shader: full detail (shop fronts, frames, mullions) only on the full preset and only near, where a
    /// pixel can show it; the window grid alone otherwise.
    /// </summary>
    public LitShader Walls(int facadeDetail, bool near, bool fires) => (facadeDetail > 1 && near ? _full : _plain)[fires ? 1 : 0];

    public LitShader Ground(bool fires) => _ground[fires ? 1 : 0];

    /// <summary>Whether walls, water and ground can be painted at this detail (0 draws them plain).</summary>
    public bool CanPaint(int facadeDetail) => facadeDetail > 0 && Array.TrueForAll(_all, s => s.IsValid);

    public void SetLight(Vector3 towardsSun, Vector3 sunColor, Vector3 ambient)
    {
        foreach (var s in _all)
            if (s.IsValid) s.SetLight(towardsSun, sunColor, ambient);
    }

    public void SetFires(Vector4[] lights, Vector3[] colours, int count)
    {
        for (int i = 0; i < _all.Length; i++)
            if (_all[i].IsValid) _all[i].SetFires(lights, colours, count);
    }

    public void SetView(Vector3 viewPos, Vector3 viewDir, Vector3 fogColor, float fogStart, float fogEnd)
    {
        for (int i = 0; i < _all.Length; i++)
            if (_all[i].IsValid) _all[i].SetView(viewPos, viewDir, fogColor, fogStart, fogEnd);
    }

    /// <summary>The sky colour reflected in glass and water, the time waves move by, and how much facade detail to paint.</summary>
    public void SetLook(Vector3 skyTop, float time, int facadeDetail)
    {
        for (int i = 0; i < _all.Length; i++)
            if (_all[i].IsValid) _all[i].SetLook(skyTop, time, facadeDetail);
    }

    public void SetNight(float night)
    {
        for (int i = 0; i < _all.Length; i++)
            if (_all[i].IsValid) _all[i].SetNight(night);
    }

    public void Dispose()
    {
        foreach (var s in _all) s.Unload();
        Raylib_cs.Raylib.UnloadTexture(Noise);
    }
}
