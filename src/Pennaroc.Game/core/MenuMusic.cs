using Pennaroc.Engine;

namespace Pennaroc.Game.Core;

/// <summary>
/// The background music: sixteen seconds of soft chords (C, G, A minor, F) under a slow picked arpeggio, made in
/// code like every other sound and written to loop without a click.
/// </summary>
public static class MenuMusic
{
    public const string Name = "menu_music";
    private static readonly Lazy<AudioClip> s_clip = new(() => Build(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Clip => s_clip.Value;

    // Semitones above A4 (440 Hz) of each chord's notes, and the bass an octave and more below.
    private static readonly int[][] Chords = [[-9, -5, -2], [-2, 2, 5], [0, 3, 7], [-4, 0, 3]];
    private static readonly int[] Bass = [-21, -14, -12, -16];

    public static AudioClip Build(int sampleRate = 22050)
    {
        const float bar = 4f;
        int total = (int)(bar * Chords.Length * sampleRate);
        var samples = new float[total];
        static float Hz(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);
        for (int c = 0; c < Chords.Length; c++)
        {
            int start = (int)(c * bar * sampleRate), length = (int)(bar * sampleRate);
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)sampleRate;
                // Each bar fades in and out over a quarter second, so bars (and the loop's end) join smoothly.
                float edge = Math.Min(1f, Math.Min(t, bar - t) / 0.25f);
                float pad = 0f;
                foreach (int n in Chords[c])
                {
                    float f = Hz(n);
                    pad += MathF.Sin(2f * MathF.PI * f * t) + 0.5f * MathF.Sin(2f * MathF.PI * f * 1.003f * t);
                }
                float bass = MathF.Sin(2f * MathF.PI * Hz(Bass[c]) * t);
                // A picked note every half second, walking up the chord.
                float step = t % 0.5f;
                int note = Chords[c][(int)(t / 0.5f) % 3] + 12;
                float pluck = MathF.Sin(2f * MathF.PI * Hz(note) * t) * MathF.Exp(-step * 7f);
                samples[start + i] = edge * (0.045f * pad + 0.12f * bass + 0.14f * pluck);
            }
        }
        return new AudioClip(Name, samples, sampleRate);
    }
}
