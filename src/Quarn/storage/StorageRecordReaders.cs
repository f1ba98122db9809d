using Quarn.Record;

namespace Quarn.Storage;

/// <summary>The reader of the stored game-record summaries under its usual name on <see cref="QuarnUtility"/>.</summary>
public static class StorageRecordReaders
{
    extension(QuarnUtility)
    {
        /// <summary>The game-record summaries of an array text; null or empty elements give null.</summary>
        public static LogInventory?[] js2LogInventories(string? text) =>
            QuarnUtility.js2Records(text, static s => new LogInventory(s));
    }
}
