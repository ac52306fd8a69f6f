using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>The lit shaders the world is drawn with: plain, painted walls (full or plain windows by preset) and water.</summary>
internal sealed class WorldShaders : IDisposable
{
    public readonly LitShader Lit;
    public readonly LitShader PaintedFull, PaintedPlain;
    public readonly LitShader Water;
    public readonly LitShader Ground;

    public WorldShaders(Log log)
    {
        Lit = new LitShader();
        if (!Lit.IsValid) log.Error("the lit shader did not compile; the world will draw unlit");
        PaintedFull = new LitShader(paint: 1, full: true);
        PaintedPlain = new LitShader(paint: 1, full: false);
        Water = new LitShader(paint: 2);
        Ground = new LitShader(paint: 3);
        _fullPainters = [PaintedFull, Water, Ground];
        _plainPainters = [PaintedPlain, Water, Ground];
        if (!PaintedFull.IsValid || !PaintedPlain.IsValid || !Water.IsValid || !Ground.IsValid)
            log.Error("the facade, water or ground shader did not compile; they will draw plain");
    }

    /// <summary>The walls' shader at a facade detail (0 none, 1 plain windows, 2 full).</summary>
    public LitShader Painted(int facadeDetail) => facadeDetail > 1 ? PaintedFull : PaintedPlain;

    /// <summary>Whether walls and water can be painted at this detail.</summary>
    public bool CanPaint(int facadeDetail) => facadeDetail > 0 && Painted(facadeDetail).IsValid && Water.IsValid && Ground.IsValid;

    /// <summary>Every painting shader, for what each of them is told each frame.</summary>
    public ReadOnlySpan<LitShader> Painters(int facadeDetail) => facadeDetail > 1 ? _fullPainters : _plainPainters;

    private readonly LitShader[] _fullPainters, _plainPainters;

    public void SetLight(Vector3 towardsSun, Vector3 sunColor, Vector3 ambient)
    {
        Lit.SetLight(towardsSun, sunColor, ambient);
        if (PaintedFull.IsValid) PaintedFull.SetLight(towardsSun, sunColor, ambient);
        if (PaintedPlain.IsValid) PaintedPlain.SetLight(towardsSun, sunColor, ambient);
        if (Water.IsValid) Water.SetLight(towardsSun, sunColor, ambient);
        if (Ground.IsValid) Ground.SetLight(towardsSun, sunColor, ambient);
    }

    public void SetFires(Vector4[] lights, Vector3[] colours, int count)
    {
        Lit.SetFires(lights, colours, count);
        if (PaintedFull.IsValid) PaintedFull.SetFires(lights, colours, count);
        if (PaintedPlain.IsValid) PaintedPlain.SetFires(lights, colours, count);
        if (Ground.IsValid) Ground.SetFires(lights, colours, count);
    }

    public void Dispose()
    {
        Lit.Unload();
        PaintedFull.Unload();
        PaintedPlain.Unload();
        Water.Unload();
        Ground.Unload();
    }
}
