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
    /// <summary>--autoplay: play remote matches by itself (with --headless).</summary>
    public bool Autoplay { get; init; }
    public string? Room { get; init; }
    public int? Stage { get; init; }
    public string? GameId { get; init; }
    public bool Join { get; init; }
    public string? Rematch { get; init; }
    public string? Name { get; init; }
    public string? Report { get; init; }
    public int? Timeout { get; init; }
    public bool Second { get; init; }
    /// <summary>The automatic player claims the match once it is offered.</summary>
    public bool Claim { get; init; }
}
