using Quarn.Record;

namespace Quarn.Services;

/// <summary>The ticket unit word under its usual name on <see cref="QuarnUtility"/>; the record format itself has no texts.</summary>
public static class UnitText
{
    extension(QuarnUtility)
    {
        /// <summary>The ticket unit word of the start-up's locale; <see cref="TextTable.ToUnitString"/> for a given game's.</summary>
        public static string ToUnitString(int count) => GameServices.Current.Text.ToUnitString(count);
    }
}
