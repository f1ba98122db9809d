/*
 * Runs the room server inside the test process and hands tests its address, services and log
 * lines. Start merges settings in layers, where a later layer replaces an earlier one: Roomy,
 * ports and cluster id, cluster mode, then the caller's own. They reach RoomServerHost.Build as
 * command-line arguments, and logging goes to a LogSink. Disposing stops the host first and then
 * releases it.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quarn.RoomServer.Tests.Support;

/// <summary>A real room server on free loopback ports, in this process.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private TestServer(WebApplication app, Uri uri, int siloPort, LogSink logs)
    {
        _app = app;
        Uri = uri;
        SiloPort = siloPort;
        Logs = logs;
    }

    public Uri Uri { get; }
    public IServiceProvider Services => _app.Services;
    public WebApplication App => _app;
    public int SiloPort { get; }
    public LogSink Logs { get; }

    /// <summary>Rate limits high enough that no ordinary test meets them.</summary>
    public static readonly Dictionary<string, string> Roomy = new()
    {
        ["RoomServer:RequestsPerSecond"] = "100000",
        ["RoomServer:RequestBurst"] = "100000",
        ["RoomServer:NamedJoinsPerMinute"] = "100000",
        ["RoomServer:NamedJoinBurst"] = "100000",
        ["RoomServer:AddressNamedJoinsPerMinute"] = "100000",
        ["RoomServer:AddressNamedJoinBurst"] = "100000",
        ["RoomServer:RoomListIntervalMs"] = "100",
    };

    /// <param name="primarySiloPort">Joins the development cluster whose primary silo listens there.</param>
    /// <param name="developmentPrimary">Starts a development cluster with this silo as its primary.</param>
    public static async Task<TestServer> Start(IReadOnlyDictionary<string, string>? settings = null, int? primarySiloPort = null, string? clusterId = null,
        bool developmentPrimary = false)
    {
        // Chosen before the host is built, because a development primary has to name this port as
        // its own primary endpoint; other servers join by passing its SiloPort.
        var siloPort = Ports.Free();
        // Copies Roomy, which is shared by all servers, before adding to it. The random cluster id
        // keeps unrelated servers apart, so servers meant to form one cluster must be given the
        // same clusterId.
        var all = new Dictionary<string, string>(Roomy)
        {
            ["urls"] = "http://127.0.0.1:0",
            ["Cluster:SiloPort"] = siloPort.ToString(),
            ["Cluster:GatewayPort"] = Ports.Free().ToString(),
            ["Cluster:ClusterId"] = clusterId ?? "test-" + Guid.NewGuid().ToString("N"),
            ["Logging:LogLevel:Default"] = "Information",
            ["Logging:LogLevel:Microsoft"] = "Warning",
            ["Logging:LogLevel:Orleans"] = "Warning",
            ["Logging:LogLevel:Quarn"] = "Debug",
        };
        // Takes the place of any primarySiloPort passed in. With neither argument, Cluster:Mode
        // stays unset here.
        if (developmentPrimary) primarySiloPort = siloPort;
        if (primarySiloPort is { } primary)
        {
            all["Cluster:Mode"] = "Development";
            all["Cluster:PrimarySiloEndpoint"] = $"127.0.0.1:{primary}";
        }
        // Applied last so a test can replace any value above: RoomServer:RequestBurst given as "5"
        // wins over 100000.
        foreach (var (k, v) in settings ?? new Dictionary<string, string>()) all[k] = v;
        var args = all.Select(kv => $"--{kv.Key}={kv.Value}").ToArray();
        var sink = new LogSink();
        var app = RoomServerHost.Build(args, b =>
        {
            // Clears the providers first, so that the sink added next is not joined by those
            // already registered.
            b.Logging.ClearProviders();
            b.Logging.AddProvider(sink);
        });
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await app.StartAsync(cts.Token);
        // Port 0 in "urls" lets the system pick a port, so the real address can be read just after
        // StartAsync has bound it.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TestServer(app, new Uri(address), siloPort, sink);
    }

    public async Task Stop()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // A shutdown cancelled after 30 seconds is tolerated, so DisposeAsync still goes on to
        // dispose the application.
        try { await _app.StopAsync(cts.Token); } catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        await Stop();
        await _app.DisposeAsync();
    }
}

/// <summary>Keeps every log line the server writes, to check what it never says.</summary>
internal sealed class LogSink : ILoggerProvider
{
    /// <summary>
    /// Server threads log at the same time while a test may be reading, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// Nothing to release; the lines stay readable after the server has been disposed.
    /// </summary>
    public void Dispose() { }

    private sealed class Logger(LogSink sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The exception is written in full, stack trace included, so checks on Lines cover its
        /// text as well as the message.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            sink.Lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
