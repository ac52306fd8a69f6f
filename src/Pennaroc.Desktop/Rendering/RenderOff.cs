namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Switches that leave one part of the picture out, so a bench run can price it beside a normal one: a comma list in
/// the environment variable PENNAROC_RENDER_OFF (walls: unpainted; firelight; particles; ground: unpainted; sky).
/// Read once at start-up; unknown words are ignored.
/// </summary>
internal static class RenderOff
{
    public const string Variable = "PENNAROC_RENDER_OFF";

    public static readonly bool Walls, FireLight, Particles, Ground, Sky;

    static RenderOff()
    {
        var words = (Environment.GetEnvironmentVariable(Variable) ?? "").Split(',', StringSplitOptions.TrimEntries);
        Walls = words.Contains("walls");
        FireLight = words.Contains("firelight");
        Particles = words.Contains("particles");
        Ground = words.Contains("ground");
        Sky = words.Contains("sky");
    }
}
