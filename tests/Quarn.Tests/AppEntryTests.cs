/*
 * Checks that the seed handed to the application entry fixes the game's random draws. Each run
 * starts the gallery, disposes it, then reads the static generator, so equal seeds must give equal
 * sequences even with an unseeded start in between.
 */
using Quarn.Model;
using Quarn.Services;
using Quarn.Tests.Support;

namespace Quarn.Tests;

public sealed class AppEntryTests
{
    private static int[] StartAndDraw(int? seed)
    {
        var p = TestPlatform.Make(out _, out _);
        var seeded = new Platform
        {
            Clipboard = p.Clipboard, UrlOpener = p.UrlOpener, Tilt = p.Tilt, Audio = p.Audio,
            Settings = p.Settings, DataDirectory = p.DataDirectory, Seed = seed,
        };
        (AppEntry.Create(seeded, AppStart.Gallery) as IDisposable)?.Dispose();
        // Twelve draws from a wide range make a chance match between two different seeds very
        // unlikely.
        var draws = new int[12];
        for (var i = 0; i < draws.Length; i++) draws[i] = QuarnGame.randInt(1000, 0);
        return draws;
    }

    [Fact]
    public void A_seeded_start_replays_the_computers_random_choices()
    {
        var first = StartAndDraw(42);
        StartAndDraw(null); // an unseeded start in between changes nothing about the next seeded one
        Assert.Equal(first, StartAndDraw(42));
        Assert.NotEqual(first, StartAndDraw(43));
    }
}
