using Pennaroc.Engine;

namespace Pennaroc.Game.Missions;

/// <summary>Keeps a fire's flames, glow and smoke in step with its strength: thinner as it weakens, gone at 0.</summary>
public sealed class FireLook : Component
{
    public ParticleSystem? Strength;
    public ParticleSystem[] Layers = [];
    public float[] PerUnit = [];
    public AudioSource? Crackle;

    protected override void Update()
    {
        if (Strength == null) return;
        float rate = MathF.Max(0f, Strength.EmissionRate);
        for (int i = 0; i < Layers.Length; i++) Layers[i].EmissionRate = rate * PerUnit[i];
        if (Crackle != null) Crackle.Volume = 0.05f * rate;
    }
}
