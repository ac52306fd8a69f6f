using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Traffic;

/// <summary>
/// The town's cars heard faintly: a few engine voices ride on the cars nearest the listener, each keeping its car
/// while that car stays among the nearest, pitched and raised with its speed.
/// </summary>
public sealed class TrafficEngineSound : Component
{
    public TrafficManager? Traffic;
    public AudioSource[] Voices = [];
    /// <summary>Cars further than this are not given a voice.</summary>
    public float Reach = 70f;
    public const float Level = 0.22f;

    private int[] _heard = [];

    protected override void Start()
    {
        _heard = new int[Voices.Length];
        Array.Fill(_heard, -1);
    }

    protected override void Update()
    {
        var listener = Engine.Audio.Listener;
        if (Traffic == null || listener == null || Voices.Length == 0 || _heard.Length != Voices.Length) return;
        var cars = Traffic.Simulation.Vehicles;
        var at = listener.Transform.Position;
        Span<int> nearest = stackalloc int[Voices.Length];
        Span<float> near = stackalloc float[Voices.Length];
        int found = 0;
        float reach2 = Reach * Reach;
        for (int i = 0; i < cars.Count; i++)
        {
            float d2 = System.Numerics.Vector3.DistanceSquared(cars[i].Position, at);
            if (d2 > reach2) continue;
            // Insertion into the short sorted list of the nearest so far.
            int k = found < nearest.Length ? found++ : nearest.Length;
            if (k == nearest.Length && d2 >= near[k - 1]) continue;
            if (k == nearest.Length) k--;
            while (k > 0 && near[k - 1] > d2) { near[k] = near[k - 1]; nearest[k] = nearest[k - 1]; k--; }
            near[k] = d2;
            nearest[k] = cars[i].Id;
        }
        // Voices whose car is still near keep it; the others take the near cars nobody hears yet.
        for (int v = 0; v < Voices.Length; v++)
            if (nearest[..found].IndexOf(_heard[v]) < 0) _heard[v] = -1;
        for (int n = 0; n < found; n++)
        {
            if (_heard.AsSpan().IndexOf(nearest[n]) >= 0) continue;
            int free = _heard.AsSpan().IndexOf(-1);
            if (free >= 0) _heard[free] = nearest[n];
        }
        for (int v = 0; v < Voices.Length; v++)
        {
            var voice = Voices[v];
            var car = _heard[v] < 0 ? null : Find(cars, _heard[v]);
            if (car == null)
            {
                if (voice.IsPlaying) voice.Stop();
                continue;
            }
            voice.Transform.Position = car.Position;
            float pace = Math.Clamp(MathF.Abs(car.Speed) / 14f, 0f, 1f);
            voice.Pitch = 1.35f + 0.9f * pace;
            voice.Volume = Level * (0.45f + 0.55f * pace);
            if (!voice.IsPlaying) voice.Play();
        }
    }

    private static TrafficVehicle? Find(IReadOnlyList<TrafficVehicle> cars, int id)
    {
        for (int i = 0; i < cars.Count; i++)
            if (cars[i].Id == id) return cars[i];
        return null;
    }
}
