/*
 * Gives the storage tests their surroundings: a folder that is deleted on dispose, random key
 * pairs with the configuration or cipher built from them, and matches played by random moves. A
 * key pair is a plain tuple, so one pair can be passed to both Settings and Cipher.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.Configuration;
using Quarn.Model;
using Quarn.Storage;

namespace Quarn.Tests.Storage;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The GUID keeps tests that run at the same time out of each other's folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quarn-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so an IOException is dropped;
        // other exceptions get through.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class Fixtures
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>A random key and IV, as an installation would be given them.</summary>
    public static (string Key, string IV) NewKeyPair() =>
        (RandomNumberGenerator.GetString(Alphabet, 32), RandomNumberGenerator.GetString(Alphabet, 16));

    public static IConfiguration Settings((string Key, string IV) pair) =>
        new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Store:Key"] = pair.Key,
            ["Store:IV"] = pair.IV,
        }).Build();

    public static IConfiguration NoSettings() => new ConfigurationBuilder().Build();

    public static Crypto Cipher((string Key, string IV) pair)
    {
        var c = new Crypto();
        // The IV comes before the key here, the reverse of the tuple. Its 16 ASCII characters make
        // 128 bits, the key's 32 make 256.
        c.Init(128, 256, pair.IV, pair.Key);
        return c;
    }

    /// <summary>A match of <paramref name="moves"/> random legal moves (all of them when null).</summary>
    public static QuarnGame Match(int stage = 0, int? moves = null, int seed = 1, Ptype opponent = Ptype.Computer)
    {
        // A fixed seed makes the same arguments give the same match.
        var rng = new Random(seed);
        var g = new QuarnGame(stage, myTurn: true, new QuarnPlayer(Ptype.Player1, "me"), new QuarnPlayer(opponent, "them"));
        // With null the count never runs out in practice, so a full board ends the loop.
        int left = moves ?? int.MaxValue;
        while (left-- > 0 && g.board.Score.empty > 0)
        {
            var hands = g.myTurn ? g.myHands : g.opHands;
            var empties = g.board.Empties;
            // Remain holds indexes into the hand, so the random pick is looked up twice.
            var remain = hands.Remain;
            g.Move(empties[rng.Next(empties.Length)], hands[remain[rng.Next(remain.Length)]].Piece!);
        }
        return g;
    }

    /// <summary>The first 5x5 preset stage.</summary>
    public static int Stage5x5 => Array.FindIndex(QuarnStage.Presets, s => s.size == 5);
}
