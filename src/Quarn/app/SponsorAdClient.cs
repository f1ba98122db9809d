using System.Collections;
using Microsoft.Extensions.Configuration;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;

namespace Quarn.App;

/// <summary>
/// The desktop's rewarded "ad": a short spot of the game's own (a tip about the rules) that pays
/// its reward only when it has been watched for its minimum time. An ad network could stand in
/// its place behind the same interface.
/// </summary>
public sealed class SponsorAdClient : IAdClient, IRewardedVideoAd
{
    public const int DefaultRewardCoins = 10;
    public const float DefaultMinimumSeconds = 5f;

    private readonly Func<View?> _host;
    private bool _loadPending;
    private bool _loaded;
    private int _nextTip;

    /// <param name="host">The view whose frames deliver the "loaded" event; none delivers it at once.</param>
    public SponsorAdClient(Func<View?> host, int rewardCoins = DefaultRewardCoins, float minimumSeconds = DefaultMinimumSeconds)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        RewardCoins = Math.Max(0, rewardCoins);
        MinimumSeconds = float.IsFinite(minimumSeconds) ? Math.Clamp(minimumSeconds, 0f, 120f) : DefaultMinimumSeconds;
    }

    /// <summary>The client the settings "Sponsor:RewardCoins" and "Sponsor:MinimumSeconds" describe.</summary>
    public static SponsorAdClient FromSettings(IConfiguration settings, Func<View?> host)
    {
        ArgumentNullException.ThrowIfNull(settings);
        int coins = int.TryParse(settings["Sponsor:RewardCoins"], System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out int c) ? c : DefaultRewardCoins;
        float seconds = float.TryParse(settings["Sponsor:MinimumSeconds"], System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out float s) ? s : DefaultMinimumSeconds;
        return new SponsorAdClient(host, coins, seconds);
    }

    /// <summary>Coins paid for one spot watched to its end.</summary>
    public int RewardCoins { get; }

    /// <summary>How long the spot must be watched before it pays.</summary>
    public float MinimumSeconds { get; }

    public string AppId { get; private set; } = "";

    /// <summary>The spot on the screen, or none.</summary>
    public SponsorSpot? Spot { get; private set; }

    public IRewardedVideoAd RewardedVideo => this;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Started;
    public event Action? Closed;
    public event Action<AdReward>? Rewarded;
    public event Action? LeftApplication;

    public void Initialize(string appId) => AppId = appId ?? "";

    // The spots are the program's own, so "loading" one only waits for the next frame.
    public void Load(string adUnitId)
    {
        if (_loaded || _loadPending)
            return;
        if (_host() is { Ui: not null } host)
        {
            _loadPending = true;
            host.StartRoutine(LoadNextFrame());
        }
        else
        {
            Deliver();
        }
    }

    private IEnumerator LoadNextFrame()
    {
        yield return null;
        _loadPending = false;
        Deliver();
    }

    private void Deliver()
    {
        _loaded = true;
        Loaded?.Invoke();
    }

    public void Show(View frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!_loaded || Spot is { IsDestroying: false })
            return;
        _loaded = false;
        int tip = _nextTip;
        _nextTip = (_nextTip + 1) % SponsorTips.Count;
        Opening?.Invoke();
        Spot = SponsorSpot.make(frame, tip, MinimumSeconds, RewardCoins, Finish);
        Started?.Invoke();
    }

    // The spot went: it pays only when it was watched to its end.
    private void Finish(bool watched)
    {
        Spot = null;
        if (watched && RewardCoins > 0)
            Rewarded?.Invoke(new AdReward("coins", RewardCoins));
        Closed?.Invoke();
    }

    // Never raised on the desktop; kept so the client has every event of an ad network.
    internal void RaiseFailed(string message) => FailedToLoad?.Invoke(message);

    internal void RaiseLeft() => LeftApplication?.Invoke();
}
