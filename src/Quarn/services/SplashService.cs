namespace Quarn.Services;

/// <summary>The opening splash of one game.</summary>
public sealed class SplashService
{
    /// <summary>The splash has been shown.</summary>
    public bool inited { get; internal set; }
}
