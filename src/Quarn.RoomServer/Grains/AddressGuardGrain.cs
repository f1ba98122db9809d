using Microsoft.Extensions.Options;
using Orleans.Concurrency;
using Quarn.RoomServer.Gateway;

namespace Quarn.RoomServer.Grains;

/// <summary>
/// Joins naming a room, for one client address across all its connections and all gateways:
/// a friend room's name holds its password, so guessing must not restart with a new connection.
/// </summary>
public interface IAddressGuardGrain : IGrainWithStringKey
{
    /// <summary>Takes one try; false when the address has used up its tries.</summary>
    Task<bool> TryNamedJoin();

    /// <summary>Gives the try back: the join entered a room someone else had made, so it guessed nothing wrong.</summary>
    [OneWay]
    Task Refund();
}

internal sealed class AddressGuardGrain(IOptions<RoomServerOptions> options) : Grain, IAddressGuardGrain
{
    private TokenBucket? _tries;

    private TokenBucket Tries => _tries ??= new TokenBucket(options.Value.AddressNamedJoinsPerMinute / 60.0, options.Value.AddressNamedJoinBurst);

    public Task<bool> TryNamedJoin() => Task.FromResult(Tries.TryTake());

    public Task Refund()
    {
        Tries.Give();
        return Task.CompletedTask;
    }
}
