using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Ads;

/// <summary>One house advert the sponsor screen can run: its words, colours and a picture (an icon name).</summary>
public sealed record SponsorAdvert(string Sponsor, string Headline, string Body, Rgba Backdrop, Rgba Accent, string Icon);
