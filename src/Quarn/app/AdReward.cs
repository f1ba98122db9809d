using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.App;

/// <summary>What an ad pays: a kind ("coins" is the one the game pays for) and an amount.</summary>
public readonly record struct AdReward(string Type, double Amount);
