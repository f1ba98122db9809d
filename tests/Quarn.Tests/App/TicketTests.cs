/*
 * Checks the game's coin arithmetic and the sponsor spots that pay coins. The ticket tests set a
 * balance on a running game, call one operation and compare the result, with some balances near
 * the ends of int to show that it stops there. The panel tests run RewardAdsApi over a
 * SponsorAdClient in a headless host: make asks for a spot, running frames lets it arrive, and
 * pressing it or going back closes it. What is paid reaches the Pay callback, which gathers it in
 * a list.
 */
using Microsoft.Extensions.Configuration;
using Quarn.App;
using Quarn.Services;
using Quarn.Tests.Storage;
using Quarn.Ui;
using Quarn.Ui.Hosting;

namespace Quarn.Tests.App;

public class TicketTests
{
    private readonly GameRig _rig = new();

    [Theory]
    // start coins, tickets to get: coins after
    [InlineData(600, 2, 620)]
    [InlineData(600, -3, 570)]
    [InlineData(int.MaxValue - 5, 1, int.MaxValue)]
    [InlineData(0, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 5, int.MinValue, int.MinValue)]
    public void Getting_tickets_adds_ten_coins_each_and_never_wraps(int coins, int tickets, int expected)
    {
        var g = _rig.Running();
        g.preferences.coin = coins;
        // Both the product and the sum can leave the range of int: int.MaxValue tickets are worth
        // ten times that in coins, and int.MaxValue - 5 plus 10 is 5 too many. The balance is held
        // at the nearer end.
        g.GetTickets(tickets);
        Assert.Equal(expected, g.preferences.coin);
        // A fresh start reads the balance from the store, so getting tickets must have saved it
        // without a separate call.
        Assert.Equal(expected, _rig.Start().preferences.coin);
    }

    [Theory]
    // free pass, start coins, tickets punched: coins after, saved
    [InlineData(false, 600, 3, 570, true)]
    [InlineData(false, 10, 3, -20, true)]
    [InlineData(false, int.MinValue + 5, 1, int.MinValue, true)]
    [InlineData(true, 600, 1, 600, false)]
    public void Punching_tickets_takes_ten_coins_each_unless_the_pass_is_on(bool freepass, int coins, int tickets, int expected, bool saved)
    {
        var g = _rig.Running();
        g.preferences.coin = coins;
        g.preferences.freepass = freepass;
        // The balance may go below zero, as 10 - 30 gives -20, and is held at int.MinValue. With
        // the pass on, neither the balance nor the store changes.
        g.PunchTickets(tickets);
        Assert.Equal(expected, g.preferences.coin);
        Assert.Equal(saved, _rig.Committed(Game.PreferencesPrefkey));
    }

    [Theory]
    // reward type, amount: coins added to 600
    [InlineData("coins", 10.9, 10)]
    [InlineData("coins", 0.5, 0)]
    [InlineData("coins", -50, 0)]
    [InlineData("coins", double.NaN, 0)]
    [InlineData("coins", double.PositiveInfinity, int.MaxValue - 600)]
    [InlineData("coins", 1e300, int.MaxValue - 600)]
    [InlineData("gems", 100, 0)]
    [InlineData("Coins", 100, 0)]
    public void An_ad_reward_pays_whole_coins_of_its_kind_only(string type, double amount, int added)
    {
        var g = _rig.Running();
        g.preferences.coin = 600;
        // Fractions are dropped, so 10.9 pays 10; negative amounts and NaN pay nothing. Amounts
        // too large for int fill the balance up to int.MaxValue, which from 600 is int.MaxValue -
        // 600. The type is matched with its case, so "Coins" pays nothing.
        g.OnAdRewardedHandle(null, new AdReward(type, amount));
        Assert.Equal(600 + added, g.preferences.coin);
    }

    /// <summary>
    /// Rounds towards minus infinity, not towards zero: -1 coin is -1 ticket, where plain integer
    /// division by ten would give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(605, 60)]
    [InlineData(-1, -1)]
    public void Tickets_shown_are_whole_tickets_rounded_down(int coins, int tickets) => Assert.Equal(tickets, Game.TicketsOf(coins));
}

/// <summary>The sponsor panel over the desktop's own spots, in the headless host.</summary>
public class SponsorPanelTests : IDisposable
{
    private readonly UiRoot _ui = new(new MemoryClipboard());
    private readonly HeadlessHost _host;
    private readonly View _frame;
    private readonly List<AdReward> _paid = new();

    public SponsorPanelTests()
    {
        // Each frame lasts a tenth of a second, so a wait of 1.5 seconds is about 15 frames.
        _host = new HeadlessHost(_ui, 1280, 800, step: 0.1f);
        _frame = _ui.Canvas.Add(new View("Frame"));
        _frame.Stretch();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Does not start the api, so a test can begin with Init, which fetches a spot ahead, or go
    /// directly to make.
    /// </summary>
    private RewardAdsApi Api(out SponsorAdClient client, float minimum = 3f, int coins = 10)
    {
        client = new SponsorAdClient(() => _frame, coins, minimum);
        return new RewardAdsApi(client, new TextTable());
    }

    private void Pay(object? sender, AdReward r) => _paid.Add(r);

    [Fact]
    public void Init_fetches_a_first_spot_and_rests_in_none_then_loaded()
    {
        var api = Api(out _);
        api.Init(Pay);
        // The fetch finishes on a later frame, not inside Init, so the state is still NONE here.
        Assert.Equal(RewardAdsApi.Status.NONE, api.state);
        _host.RunFrames(2);
        // Loaded without a panel: kept for the next ask.
        Assert.Equal(RewardAdsApi.Status.LOADED, api.state);
        Assert.Null(api.panel);
    }

    [Fact]
    public void Asking_with_a_spot_loaded_shows_it_at_once_and_it_pays_only_after_its_minimum_time()
    {
        var api = Api(out var client, minimum: 3f, coins: 10);
        api.Init(Pay);
        // These frames complete the fetch; without them make would find nothing loaded and the
        // state would be REQUESTED.
        _host.RunFrames(2);
        api.make(_frame, Pay);
        Assert.Equal(RewardAdsApi.Status.SHOWN, api.state);
        var spot = Assert.IsType<SponsorSpot>(client.Spot);
        Assert.Contains("3", spot.Countdown.Text, StringComparison.Ordinal);

        _host.Wait(1.5f);
        Assert.False(spot.Watched);
        // After 1.5 of the 3 seconds another 1.5 are left, shown as 2. The next wait brings the
        // total to 3.1 seconds, past the minimum.
        Assert.Contains("2", spot.Countdown.Text, StringComparison.Ordinal);
        _host.Wait(1.6f);
        Assert.True(spot.Watched);
        // Reaching the minimum time does not pay by itself; the press that closes the spot does.
        Assert.Empty(_paid);
        spot.Press();
        _host.RunFrames(1);
        Assert.Equal([new AdReward("coins", 10)], _paid);
        // The spot closed: the panel went and the next spot is fetched.
        Assert.Null(api.panel);
        Assert.Null(client.Spot);
        Assert.NotEqual(RewardAdsApi.Status.SHOWN, api.state);
    }

    [Fact]
    public void Skipping_before_the_countdown_ends_or_closing_pays_nothing()
    {
        var api = Api(out var client, minimum: 3f);
        api.make(_frame, Pay);
        // Asked before anything was fetched: the spot shows once it arrives.
        Assert.Equal(RewardAdsApi.Status.REQUESTED, api.state);
        Assert.NotNull(api.panel);
        _host.RunFrames(2);
        Assert.Equal(RewardAdsApi.Status.SHOWN, api.state);
        _host.Wait(1f);
        // Only about one of the three seconds has passed, so this press closes the spot without
        // paying.
        client.Spot!.Press();
        _host.RunFrames(2);
        Assert.Empty(_paid);
        Assert.Null(api.panel);

        // Back (Escape) on a second spot skips it too.
        api.make(_frame, Pay);
        _host.RunFrames(2);
        Assert.NotNull(client.Spot);
        _host.Key(HostKey.Back);
        _host.RunFrames(2);
        Assert.Null(client.Spot);
        Assert.Empty(_paid);
    }

    [Fact]
    public void Tapping_the_panel_while_fetching_cancels()
    {
        var api = Api(out var client);
        api.make(_frame, Pay);
        // Held in a local because the api drops its own reference when the panel is cancelled.
        var panel = api.panel!;
        api.onPushPanel();
        Assert.True(panel.IsDestroying);
        Assert.Null(api.panel);
        // Lets the fetch already under way finish, to show that a late spot does not open by
        // itself.
        _host.RunFrames(3);
        // The spot that arrives later finds no panel and waits.
        Assert.Null(client.Spot);
        Assert.Equal(RewardAdsApi.Status.LOADED, api.state);
        Assert.Empty(_paid);
    }

    /// <summary>
    /// Text that is no number, NaN and missing values give the defaults, while numbers out of range
    /// are brought to the nearest limit: -4 coins become 0 and 9999 seconds become 120.
    /// </summary>
    [Theory]
    [InlineData("25", "2.5", 25, 2.5f)]
    [InlineData(null, null, SponsorAdClient.DefaultRewardCoins, SponsorAdClient.DefaultMinimumSeconds)]
    [InlineData("-4", "NaN", 0, SponsorAdClient.DefaultMinimumSeconds)]
    [InlineData("lots", "9999", SponsorAdClient.DefaultRewardCoins, 120f)]
    public void The_reward_and_the_minimum_time_are_settings(string? coins, string? seconds, int expectedCoins, float expectedSeconds)
    {
        var settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Sponsor:RewardCoins"] = coins,
            ["Sponsor:MinimumSeconds"] = seconds,
        }).Build();
        var client = SponsorAdClient.FromSettings(settings, () => null);
        Assert.Equal((expectedCoins, expectedSeconds), (client.RewardCoins, client.MinimumSeconds));
    }
}
