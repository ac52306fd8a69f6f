using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>
/// Keeps a fire's flames, glow and smoke in step with its strength: thinner as it weakens, gone at 0. Strong fires
/// smoke black and light up what stands round them; a fire being put out hisses up steam.
/// </summary>
public sealed class FireLook : Component
{
    public ParticleSystem? Strength;
    public ParticleSystem[] Layers = [];
    public float[] PerUnit = [];
    public AudioSource? Crackle;
    /// <summary>Crackles alone, over <see cref="Crackle"/>: its level wanders so the two never settle into a pattern.</summary>
    public AudioSource? CrackleLayer;
    /// <summary>The smoke layer, darker the stronger the fire.</summary>
    public ParticleSystem? Smoke;
    /// <summary>White puffs given off while the water beats the fire down.</summary>
    public ParticleSystem? Steam;
    /// <summary>The fire's light on its surroundings: a wide soft glow that flickers.</summary>
    public LensFlare? Light;
    /// <summary>Strength (emission rate) of a fire at full blaze.</summary>
    public float FullRate = 10f;

    private static readonly Rgba ThinSmoke = new(150, 150, 152, 110), ThickSmoke = new(42, 40, 40, 175);
    private float _lastRate = -1f;
    private float _steamOwed;

    protected override void Update()
    {
        if (Strength == null) return;
        float rate = MathF.Max(0f, Strength.EmissionRate);
        for (int i = 0; i < Layers.Length; i++) Layers[i].EmissionRate = rate * PerUnit[i];
        if (Crackle != null) Crackle.Volume = 0.05f * rate;
        if (CrackleLayer != null)
        {
            // Three slow swells at unrelated rates: the crackling comes and goes like a real fire's.
            float t = (float)Time.Time + CrackleLayer.StartOffset * 100f;
            float swell = 0.6f + 0.25f * MathF.Sin(t * 0.71f) + 0.15f * MathF.Sin(t * 1.93f + 2f) + 0.1f * MathF.Sin(t * 3.1f + 0.5f);
            CrackleLayer.Volume = 0.035f * rate * MathF.Max(0f, swell);
        }
        float strength = Math.Clamp(rate / FullRate, 0f, 1f);
        if (Smoke != null) Smoke.StartColor = Rgba.Lerp(ThinSmoke, ThickSmoke, strength);
        if (Light != null)
        {
            float t = (float)Time.Time;
            float flicker = 0.82f + 0.1f * MathF.Sin(t * 13.1f) + 0.08f * MathF.Sin(t * 29.7f + 1.3f);
            Light.Brightness = strength * 2.4f * flicker;
        }
        if (Steam != null && _lastRate >= 0f && rate < _lastRate)
        {
            // Steam in proportion to how fast the water is winning, a few puffs per unit of strength lost.
            _steamOwed += (_lastRate - rate) * 6f;
            int puffs = (int)_steamOwed;
            if (puffs > 0)
            {
                _steamOwed -= puffs;
                Steam.Emit(Steam.Transform.Position, Math.Min(puffs, 4));
            }
        }
        _lastRate = rate;
    }
}
