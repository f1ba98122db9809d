using Microsoft.Extensions.Logging;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.App;

// The ticket balance, held in coins.
public partial class Game
{
    /// <summary>Adds <paramref name="number"/> tickets and saves the preferences.</summary>
    public void GetTickets(int number)
    {
        log.LogInformation("get ticket");
        preferences.coin = AddCoins(preferences.coin, (long)number * Cns.TicketRate);
        gameSave(true, false, false);
    }

    /// <summary>Takes <paramref name="number"/> tickets unless the free pass is on; callers check the balance first.</summary>
    public void PunchTickets(int number)
    {
        log.LogInformation("punch ticket");
        if (preferences.freepass)
            return;
        log.LogInformation("Punched");
        preferences.coin = AddCoins(preferences.coin, -(long)number * Cns.TicketRate);
        gameSave(true, false, false);
    }

    /// <summary>The ad client's reward: "coins" pays its whole number of coins; any other kind is ignored.</summary>
    public void OnAdRewardedHandle(object? sender, AdReward reward)
    {
        if (reward.Type != "coins")
            return;
        log.LogInformation("get coins");
        preferences.coin = AddCoins(preferences.coin, CoinsOf(reward.Amount));
        gameSave(true, false, false);
    }

    /// <summary>
    /// The whole coins of a reward. A reward never takes coins away, and an amount that is not a
    /// number pays nothing; anything past the balance's range is cut off at it.
    /// </summary>
    public static long CoinsOf(double amount) =>
        double.IsNaN(amount) || amount <= 0 ? 0 : amount >= int.MaxValue ? int.MaxValue : (long)Math.Truncate(amount);

    /// <summary>The balance moved by <paramref name="delta"/>, held at the ends of its range instead of wrapping.</summary>
    public static int AddCoins(int coin, long delta) => (int)Math.Clamp(coin + delta, int.MinValue, int.MaxValue);

    /// <summary>Tickets shown to the user: whole tickets, rounded down.</summary>
    public static int TicketsOf(int coin) => (int)Math.Floor(coin / (double)Cns.TicketRate);
}
