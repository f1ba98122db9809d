using System.Reflection;

namespace Quarn.Services;

/// <summary>Facts the build stamps into the program.</summary>
public static class BuildInfo
{
    private static readonly Lazy<string> s_versionCode = new(ReadVersionCode);

    /// <summary>The product's integer version code as decimal text ("20"): the build version of the stored data.</summary>
    public static string VersionCode => s_versionCode.Value;

    private static readonly Lazy<string> appVersion = new(() => Metadata("AppVersion") ?? "0");

    /// <summary>The product version the player sees ("0.20.0").</summary>
    public static string AppVersion => appVersion.Value;

    private static string? Metadata(string key)
    {
        foreach (var a in typeof(BuildInfo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key && !string.IsNullOrWhiteSpace(a.Value))
                return a.Value.Trim();
        return null;
    }

    private static string ReadVersionCode()
    {
        foreach (var a in typeof(BuildInfo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == "VersionCode" && !string.IsNullOrWhiteSpace(a.Value))
                return a.Value.Trim();
        }
        throw new InvalidOperationException("The build did not stamp a VersionCode into the program.");
    }
}
