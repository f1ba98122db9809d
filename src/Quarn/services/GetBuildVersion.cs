using System.Globalization;
using System.Reflection;

namespace Quarn.Services;

/// <summary>The build's version code as the game shows and stores it.</summary>
public static class GetBuildVersion
{
    /// <summary>The integer version code of this build, written in decimal ("20").</summary>
    /// <exception cref="InvalidOperationException">The build carries no readable version code.</exception>
    public static string GetVersionString() => VersionCode(typeof(GetBuildVersion).Assembly).ToString(CultureInfo.InvariantCulture);

    /// <summary>The "VersionCode" metadata the build stamps on an assembly.</summary>
    internal static int VersionCode(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        string? raw = null;
        foreach (var a in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == "VersionCode") raw = a.Value;
        if (raw is null)
            throw new InvalidOperationException($"The assembly {assembly.GetName().Name} carries no version code.");
        if (!int.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out var code))
            throw new InvalidOperationException($"The version code \"{raw}\" of {assembly.GetName().Name} is not a whole number.");
        return code;
    }
}
