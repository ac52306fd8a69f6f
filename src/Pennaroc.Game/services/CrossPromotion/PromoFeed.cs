using System.Globalization;
using System.Text.Json;
using Pennaroc.Engine;

namespace Pennaroc.Game.Services.CrossPromotion;

/// <summary>
/// One promoted app of the feed. <see cref="Screen"/> and <see cref="Letter"/> are the last two characters of
/// <see cref="slotid"/>; <see cref="imgurl"/> is absolute (a relative one is resolved against the feed's address).
/// </summary>
public sealed record PromoSlot(string slotid, string adurl, string imgurl, int Screen, string Letter);

/// <summary>
/// The cross-promotion feed: a JSON object whose "slots" array lists apps with "slotid", "adurl" and "imgurl".
/// The feed comes from outside, so everything in it is checked: a document that is not such an object is refused
/// as a whole; a slot with a wrong member is left out with a note, and the rest of the feed still counts.
/// </summary>
public sealed class PromoFeed
{
    /// <summary>Far deeper than any real feed; beyond it the document is refused before it costs anything.</summary>
    public const int MaxDepth = 16;
    public const int MaxSlots = 500;

    private PromoFeed(List<PromoSlot> slots, List<string> skipped)
    {
        Slots = slots;
        Skipped = skipped;
    }

    public IReadOnlyList<PromoSlot> Slots { get; }
    /// <summary>Why each left-out slot was left out, in feed order.</summary>
    public IReadOnlyList<string> Skipped { get; }

    /// <summary>The same slots in the opposite order (the main list reads the feed from the end).</summary>
    public PromoFeed Reversed()
    {
        var slots = new List<PromoSlot>(Slots);
        slots.Reverse();
        return new PromoFeed(slots, new List<string>(Skipped));
    }

    /// <summary>Parses a feed fetched from <paramref name="feedUrl"/>; null and a reason when it is unusable.</summary>
    public static PromoFeed? Parse(string text, string feedUrl, out string? problem)
    {
        problem = null;
        Uri.TryCreate(feedUrl, UriKind.Absolute, out var feedUri);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text.TrimStart('\uFEFF'), new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException ex)
        {
            problem = $"not readable JSON ({ex.Message})";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "the document is not a JSON object"; return null; }
            if (!root.TryGetProperty("slots", out var array) || array.ValueKind != JsonValueKind.Array)
            {
                problem = "it has no \"slots\" array";
                return null;
            }
            var slots = new List<PromoSlot>();
            var skipped = new List<string>();
            int index = 0;
            foreach (var item in array.EnumerateArray())
            {
                if (index >= MaxSlots)
                {
                    skipped.Add($"slots after the first {MaxSlots} are ignored");
                    break;
                }
                var slot = ReadSlot(item, feedUri, out var why);
                if (slot != null) slots.Add(slot);
                else skipped.Add($"slot {index}: {why}");
                index++;
            }
            return new PromoFeed(slots, skipped);
        }
    }

    private static PromoSlot? ReadSlot(JsonElement item, Uri? feedUri, out string why)
    {
        why = "";
        if (item.ValueKind != JsonValueKind.Object) { why = "not an object"; return null; }
        if (!TryText(item, "slotid", out var slotid, out why) || !TryText(item, "adurl", out var adurl, out why) ||
            !TryText(item, "imgurl", out var imgurl, out why)) return null;
        if (slotid.Length < 2) { why = $"slotid \"{Shorten(slotid)}\" is shorter than a screen digit and a letter"; return null; }
        char digit = slotid[^2];
        if (digit < '1' || digit > '9') { why = $"slotid \"{Shorten(slotid)}\" has no screen digit 1-9 before its letter"; return null; }
        // Only web pages may open from a banner.
        if (!LinkPolicy.TryParse(adurl, out _)) { why = $"adurl \"{Shorten(adurl)}\" is not an http or https link"; return null; }
        var image = ResolveImage(imgurl, feedUri);
        if (image == null) { why = $"imgurl \"{Shorten(imgurl)}\" is not an image address this feed may use"; return null; }
        return new PromoSlot(slotid, adurl, image, digit - '0', slotid[^1].ToString());
    }

    /// <summary>
    /// An absolute image address: http(s) always; a local file only when the feed itself is a local file, so a
    /// feed from the network can never have the game read files off the disk.
    /// </summary>
    public static string? ResolveImage(string imgurl, Uri? feedUri)
    {
        if (imgurl.Length == 0) return null;
        Uri? uri;
        if (feedUri != null) Uri.TryCreate(feedUri, imgurl, out uri);
        else Uri.TryCreate(imgurl, UriKind.Absolute, out uri);
        if (uri == null) return null;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return uri.AbsoluteUri;
        if (uri.IsFile && feedUri != null && feedUri.IsFile && !uri.IsUnc) return uri.AbsoluteUri;
        return null;
    }

    private static bool TryText(JsonElement item, string name, out string value, out string why)
    {
        value = "";
        why = "";
        if (!item.TryGetProperty(name, out var member)) { why = $"no \"{name}\""; return false; }
        if (member.ValueKind != JsonValueKind.String)
        {
            why = $"\"{name}\" is {member.ValueKind.ToString().ToLowerInvariant()}, not text";
            return false;
        }
        value = member.GetString() ?? "";
        return true;
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..57] + "...";

    /// <summary>
    /// Splits an image address at its first "?": the address before it, and the decimal version stamp after it
    /// (0 when there is none or it is not a number).
    /// </summary>
    public static (string baseUrl, int stamp) SplitStamp(string imageUrl)
    {
        int q = imageUrl.IndexOf('?');
        if (q < 0) return (imageUrl, 0);
        var after = imageUrl.AsSpan(q + 1);
        int stamp = int.TryParse(after, NumberStyles.None, CultureInfo.InvariantCulture, out int s) ? s : 0;
        return (imageUrl[..q], stamp);
    }
}
