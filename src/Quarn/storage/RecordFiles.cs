using System.Globalization;
using System.Text;

namespace Quarn.Storage;

/// <summary>Record texts and pictures written to and read from the player's files.</summary>
public static class RecordFiles
{
    /// <summary>Where records are saved when the settings name no folder: the documents folder's QUARN.</summary>
    public static string DefaultFolder()
    {
        string docs = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        if (string.IsNullOrEmpty(docs))
            docs = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(docs, "QUARN");
    }

    /// <summary>A file name for a record: "QUARN 2026-12-24 2330 Simple", only safe characters.</summary>
    public static string BaseName(LogInventory? entry)
    {
        if (entry is null)
            return "QUARN record";
        var sb = new StringBuilder("QUARN ");
        sb.Append(entry.timestamp.ToString("yyyy-MM-dd HHmm", CultureInfo.InvariantCulture));
        // The stage name comes from the record, which may have come from anywhere: keep it plain.
        string stage = entry.stage?.name ?? "";
        if (stage.Length > 0)
            sb.Append(' ');
        foreach (char c in stage.Length > 40 ? stage[..40] : stage)
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' ? c : '_');
        return sb.ToString().TrimEnd();
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> into <paramref name="folder"/> under a name that is not taken
    /// yet, whole or not at all. Returns the path, or null when it could not be written.
    /// </summary>
    public static string? Save(string folder, string baseName, string extension, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            Directory.CreateDirectory(folder);
            for (int n = 1; n < 1000; n++)
            {
                string name = n == 1 ? baseName : $"{baseName} ({n.ToString(CultureInfo.InvariantCulture)})";
                string path = Path.Combine(folder, name + extension);
                if (File.Exists(path))
                    continue;
                string temp = path + ".part";
                File.WriteAllBytes(temp, bytes);
                try
                {
                    File.Move(temp, path, overwrite: false);
                }
                catch (IOException) when (File.Exists(path))
                {
                    File.Delete(temp);
                    continue;
                }
                return path;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// The text of a file offered as a record, or null when it cannot be read. Files far larger than
    /// any record are not read into memory at all; they come back as an over-long text.
    /// </summary>
    public static string? ReadText(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return null;
            if (info.Length > RecordFile.MaxLength * 4L)
                return new string(' ', RecordFile.MaxLength + 1);
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
