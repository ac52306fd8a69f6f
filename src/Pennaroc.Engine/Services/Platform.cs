namespace Pennaroc.Engine;

/// <summary>A seeded random source; the only randomness game logic may use.</summary>
public sealed class SeededRandom
{
    private Random _random;
    public SeededRandom(int seed) => _random = new Random(seed);
    public void Reseed(int seed) => _random = new Random(seed);
    /// <summary>Integer in [min, max).</summary>
    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    public float Value => (float)_random.NextDouble();
    public System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>Facts about the machine the game runs on.</summary>
public interface IDeviceInfo
{
    int SystemMemoryMegabytes { get; }
    bool NetworkReachable { get; }
    int QualityLevel { get; set; }
}

public sealed class FixedDeviceInfo : IDeviceInfo
{
    public int SystemMemoryMegabytes { get; init; } = 8192;
    public bool NetworkReachable { get; init; }
    public int QualityLevel { get; set; } = 3;
}

/// <summary>Opens store and web pages in the user's browser.</summary>
public interface ILinkOpener
{
    /// <summary>True if the link was handed to the system; only http and https links are ever opened.</summary>
    bool Open(string url);
}

public static class LinkPolicy
{
    public static bool TryParse(string url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }
}

/// <summary>Remembers links instead of opening them (headless runs and tests).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public bool Open(string url)
    {
        if (!LinkPolicy.TryParse(url, out var uri)) return false;
        Opened.Add(uri.AbsoluteUri);
        return true;
    }
}

/// <summary>The desktop's own notification service (the pop-ups beside the clock), if the machine has one.</summary>
public interface ISystemNotifier
{
    /// <summary>True if the desktop took the notification.</summary>
    bool Show(string title, string text);
}

/// <summary>Remembers notifications instead of showing them (headless runs and tests).</summary>
public sealed class RecordingNotifier : ISystemNotifier
{
    public List<(string Title, string Text)> Shown { get; } = new();
    public bool Show(string title, string text)
    {
        Shown.Add((title, text));
        return true;
    }
}
