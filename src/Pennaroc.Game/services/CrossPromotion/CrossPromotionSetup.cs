using Pennaroc.Game.Platform.Packages;

namespace Pennaroc.Game.Services.CrossPromotion;

/// <summary>
/// What the host decides for the cross-promotion banners of a run: where the feed comes from, where images are
/// cached and how installed apps are found. Scenes build a banner manager only when the run has one of these.
/// </summary>
public sealed record CrossPromotionSetup(string FeedUrl, string? CacheFolder, IInstalledPackageQuery? Packages);
