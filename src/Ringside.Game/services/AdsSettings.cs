using System.Text.Json;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>One sponsor panel's content: the game's own pack or event, with cards to show.</summary>
public sealed record AdOffer(string Title, string Text, int[] Cards, Rgba Color);

/// <summary>The advertising settings: unit identifiers per platform, timings and the sponsor offers.</summary>
public sealed class AdsSettings
{
    static AdsSettings? _current;

    public static AdsSettings Current => _current ??= Load();

    /// <summary>Seconds of real time an advertisement takes to load.</summary>
    public float LoadSeconds { get; private init; }
    /// <summary>Seconds before an interstitial may be closed.</summary>
    public float InterstitialSeconds { get; private init; }
    /// <summary>Seconds a rewarded advertisement must run to earn its reward.</summary>
    public float RewardedSeconds { get; private init; }
    public IReadOnlyDictionary<string, (string Interstitial, string Rewarded)> Units { get; private init; } = new Dictionary<string, (string, string)>();
    public IReadOnlyList<AdOffer> Offers { get; private init; } = [];

    static AdsSettings Load()
    {
        using var doc = JsonDocument.Parse(Resources.LoadText("layouts/ads"));
        var r = doc.RootElement;
        return new AdsSettings
        {
            LoadSeconds = r.GetProperty("loadSeconds").GetSingle(),
            InterstitialSeconds = r.GetProperty("interstitialSeconds").GetSingle(),
            RewardedSeconds = r.GetProperty("rewardedSeconds").GetSingle(),
            Units = r.GetProperty("units").EnumerateObject().ToDictionary(
                p => p.Name,
                p => (p.Value.GetProperty("interstitial").GetString()!, p.Value.GetProperty("rewarded").GetString()!)),
            Offers = r.GetProperty("offers").EnumerateArray().Select(o => new AdOffer(
                o.GetProperty("title").GetString()!,
                o.GetProperty("text").GetString()!,
                o.GetProperty("cards").EnumerateArray().Select(c => c.GetInt32()).ToArray(),
                Rgba.Parse(o.GetProperty("color").GetString()!))).ToList(),
        };
    }
}
