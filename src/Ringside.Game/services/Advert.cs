using System.Collections;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>
/// One advertisement of the game's own advertising layer: it loads, is shown once as a full-screen sponsor
/// panel, and a rewarded one raises <see cref="OnUserEarnedReward"/> when it has run to its end.
/// </summary>
public sealed class Advert
{
    bool _loaded, _loading;

    public Advert(string unitId, bool rewarded)
    {
        UnitId = unitId;
        Rewarded = rewarded;
    }

    public string UnitId { get; }
    public bool Rewarded { get; }

    /// <summary>Raised once the player watched a rewarded advertisement to its end.</summary>
    public event Action? OnUserEarnedReward;

    public bool IsLoaded() => _loaded;

    /// <summary>Starts loading; the advertisement is ready a moment later, whatever scene is shown then.</summary>
    public void LoadAd()
    {
        if (_loaded || _loading)
            return;
        _loading = true;
        TaskRunner.Instance.StartTask(Loading());
    }

    IEnumerator Loading()
    {
        yield return new WaitForSecondsRealtime(AdsSettings.Current.LoadSeconds);
        _loading = false;
        _loaded = true;
    }

    /// <summary>Shows the panel once; false when it has not loaded (an advertisement is never shown twice).</summary>
    public bool Show()
    {
        if (!_loaded)
            return false;
        _loaded = false;
        var offers = AdsSettings.Current.Offers;
        AdsPanel.Open(this, offers[GameRandom.Range(0, offers.Count)]);
        return true;
    }

    internal void EarnReward() => OnUserEarnedReward?.Invoke();
}
