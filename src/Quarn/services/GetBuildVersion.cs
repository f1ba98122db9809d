using System.Globalization;

namespace Quarn.Services;

/// <summary>The build's version code as the game shows and stores it.</summary>
public static class GetBuildVersion
{
    /// <summary>The integer version code of this build, written in decimal ("20").</summary>
    /// <exception cref="InvalidOperationException">The build carries no readable version code.</exception>
    public static string GetVersionString()
    {
        var raw = BuildInfo.VersionCode;
        if (!int.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out var code))
            throw new InvalidOperationException($"The version code \"{raw}\" of this build is not a whole number.");
        return code.ToString(CultureInfo.InvariantCulture);
    }
}
