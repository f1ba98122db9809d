using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;

namespace Quarn.App;

/// <summary>The one shared rewarded video of an ad client: load by unit, show, and what happens then.</summary>
public interface IRewardedVideoAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Started;
    event Action? Closed;
    event Action<AdReward>? Rewarded;
    event Action? LeftApplication;

    /// <summary>Starts fetching an ad; <see cref="Loaded"/> or <see cref="FailedToLoad"/> follows, maybe frames later.</summary>
    void Load(string adUnitId);

    /// <summary>Shows the loaded ad over <paramref name="frame"/>; <see cref="Closed"/> follows when it is gone.</summary>
    void Show(View frame);
}
