namespace Plumo.Platform.Ads;

/// <summary>How the stand-in ad networks behave: load latency, share of failed loads, ad lengths.</summary>
public sealed class AdSettings
{
    /// <summary>Seconds (game time) until a requested ad is loaded or fails.</summary>
    public float loadSeconds { get; set; } = 1f;

    /// <summary>Share of loads that fail, 0 to 1.</summary>
    public float failureRate { get; set; }

    /// <summary>Seconds a rewarded ad must run before it pays.</summary>
    public float rewardedSeconds { get; set; } = 5f;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float interstitialCloseDelay { get; set; } = 3f;

    /// <summary>The settings every new client uses.</summary>
    public static AdSettings Current { get; set; } = new();
}

/// <summary>What kind of ad a view is, as the backend records it.</summary>
public enum AdKind { REWARDED, INTERSTITIAL }

/// <summary>What an ad earned, as the network reports it.</summary>
public sealed record AdRevenue(double Value, string Currency, string Network);
