using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.App;

/// <summary>A rewarded-video ad network: initialised once with the application's id.</summary>
public interface IAdClient
{
    void Initialize(string appId);

    IRewardedVideoAd RewardedVideo { get; }
}
