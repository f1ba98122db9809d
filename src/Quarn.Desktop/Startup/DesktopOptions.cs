using Microsoft.Extensions.Logging;

namespace Quarn.Desktop.Startup;

/// <summary>What the command line asked for. Null means "not given": settings or defaults decide.</summary>
internal sealed record DesktopOptions
{
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    public LogLevel? LogLevel { get; init; }
    public bool Gallery { get; init; }
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public string? Screenshots { get; init; }
    public (int Width, int Height)? Size { get; init; }
    public bool Raster { get; init; }
    public int? BenchFrames { get; init; }
    public bool Help { get; init; }
}
