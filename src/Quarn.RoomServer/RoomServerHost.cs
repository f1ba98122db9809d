using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Orleans.Serialization;
using System.Net;
using Orleans.Configuration;
using Quarn.Rooms.Protocol;
using Quarn.RoomServer.Gateway;

namespace Quarn.RoomServer;

/// <summary>Builds the room server: the SignalR gateway and an Orleans silo in one process.</summary>
public static class RoomServerHost
{
    public const string DefaultUrl = "http://127.0.0.1:5055";

    /// <param name="configure">Extra set-up before the app is built (tests add a log sink here).</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        // Settings sit beside the program, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);

        builder.Services.Configure<RoomServerOptions>(builder.Configuration.GetSection(RoomServerOptions.Section));
        builder.Services.AddSingleton<RoomServerMetrics>();
        builder.Services.AddSingleton<GatewayObserver>();
        builder.Services.AddSingleton<RefusalCounter>();
        builder.Services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = Limits.MaxMessageBytes;
            o.MaximumParallelInvocationsPerClient = 1;
            o.EnableDetailedErrors = false;
            o.AddFilter<RefusalCounter>();
        });
        builder.Services.RemoveAll<IHubProtocol>();
        builder.Services.AddSingleton<IHubProtocol>(sp =>
            new UnboundWriteProtocol(new JsonHubProtocol(sp.GetRequiredService<IOptions<JsonHubProtocolOptions>>())));
        // MessagePack beside JSON, for clients that ask for it in their handshake; JSON stays what others speak.
        builder.Services.AddSingleton<IHubProtocol>(sp =>
            new UnboundWriteProtocol(new MessagePackHubProtocol(sp.GetRequiredService<IOptions<MessagePackHubProtocolOptions>>())));
        builder.Services.AddHostedService<GatewayDrain>();
        builder.Services.AddHealthChecks().AddCheck<ClusterHealthCheck>("cluster");

        var cluster = builder.Configuration.GetSection("Cluster");
        builder.UseOrleans(silo => ConfigureSilo(silo, cluster));

        configure?.Invoke(builder);
        var app = builder.Build();
        app.MapHub<RoomHub>(HubNames.Path, o =>
        {
            // Unread data a connection may hold in each direction before its sender waits (64 KB by default).
            // Twice the largest message: a whole one is always taken in, since the reader cannot consume
            // part of a message; a larger push (a full room's snapshot) is written through, only slower.
            o.ApplicationMaxBufferSize = 2 * Limits.MaxMessageBytes;
            o.TransportMaxBufferSize = 2 * Limits.MaxMessageBytes;
        });
        app.MapHealthChecks("/healthz");
        if (builder.Configuration.GetValue<bool>($"{RoomServerOptions.Section}:{nameof(RoomServerOptions.EnableRelayBaseline)}"))
        {
            app.MapHub<RelayHub>(RelayHub.Path);
            // Managed heap after a full collection, for the load generator's memory-per-room figure.
            app.MapGet("/bench/stats", (GatewayObserver g) => Results.Json(new
            {
                heapBytes = GC.GetTotalMemory(forceFullCollection: true),
                connections = g.ConnectionCount,
                gcPauseMs = GC.GetTotalPauseDuration().TotalMilliseconds,
            }));
        }
        app.MapGet("/", () => "QUARN room server");
        return app;
    }

    private static void ConfigureSilo(ISiloBuilder silo, IConfiguration c)
    {
        var siloPort = c.GetValue("SiloPort", 11111);
        var gatewayPort = c.GetValue("GatewayPort", 30000);
        var clusterId = c["ClusterId"] ?? "quarn";
        var serviceId = c["ServiceId"] ?? "quarn-rooms";
        switch ((c["Mode"] ?? "Localhost").ToLowerInvariant())
        {
            case "localhost":
                silo.UseLocalhostClustering(siloPort, gatewayPort, null, serviceId, clusterId);
                break;
            case "development":
                var primary = IPEndPoint.Parse(c["PrimarySiloEndpoint"] ?? $"127.0.0.1:{11111}");
                silo.UseDevelopmentClustering(primary);
                silo.ConfigureEndpoints(IPAddress.Loopback, siloPort, gatewayPort);
                silo.Configure<ClusterOptions>(o => { o.ClusterId = clusterId; o.ServiceId = serviceId; });
                break;
            case "redis":
                var redis = c["RedisConnectionString"] ?? throw new InvalidOperationException("Cluster:RedisConnectionString is not set");
                silo.UseRedisClustering(redis);
                var advertised = c["AdvertisedAddress"] is { Length: > 0 } a ? IPAddress.Parse(a) : IPAddress.Loopback;
                silo.ConfigureEndpoints(advertised, siloPort, gatewayPort, listenOnAnyHostAddress: c.GetValue("ListenOnAnyAddress", false));
                silo.Configure<ClusterOptions>(o => { o.ClusterId = clusterId; o.ServiceId = serviceId; });
                break;
            default:
                throw new InvalidOperationException("Cluster:Mode must be Localhost, Development or Redis");
        }
        // The directory hands its entries over when a silo leaves; the default one would take down every
        // room whose entry the leaving silo held, wherever the room lives.
#pragma warning disable ORLEANSEXP003
        silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
        // Protocol types cross grain calls as JSON, so the client library stays free of Orleans.
        silo.Services.AddSerializer(s => s.AddJsonSerializer(isSupported: t => t.Namespace == typeof(PropertyValue).Namespace));
    }
}
