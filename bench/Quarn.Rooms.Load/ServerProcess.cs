using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;

namespace Quarn.Rooms.Load;

/// <summary>The room server under test, run as its own process on loopback ports.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly HttpClient _http;

    private ServerProcess(Process process, Uri uri)
    {
        _process = process;
        Uri = uri;
        _http = new HttpClient { BaseAddress = uri, Timeout = TimeSpan.FromSeconds(60) };
    }

    public Uri Uri { get; }

    public static async Task<ServerProcess> Start(string dll)
    {
        var port = FreePort();
        // QUARN_BENCH_SERVER_CPUS (e.g. "0-6") pins the server to its own cores, apart from the generator.
        var cpus = Environment.GetEnvironmentVariable("QUARN_BENCH_SERVER_CPUS");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(cpus) ? "dotnet" : "taskset")
        {
            WorkingDirectory = Path.GetDirectoryName(dll)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (!string.IsNullOrEmpty(cpus))
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(cpus);
            info.ArgumentList.Add("dotnet");
        }
        foreach (var a in new[]
                 {
                     dll, $"--urls=http://127.0.0.1:{port}", $"--Cluster:SiloPort={FreePort()}", $"--Cluster:GatewayPort={FreePort()}",
                     $"--Cluster:ClusterId=load-{Guid.NewGuid():N}", "--RoomServer:EnableRelayBaseline=true",
                     "--Logging:LogLevel:Default=Warning",
                     // Every generated client comes from this one address.
                     "--RoomServer:AddressNamedJoinsPerMinute=1000000", "--RoomServer:AddressNamedJoinBurst=1000000",
                 })
            info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("server did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var server = new ServerProcess(p, new Uri($"http://127.0.0.1:{port}"));
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                await server.Stats();
                return server;
            }
            catch (Exception) when (DateTime.UtcNow < deadline && !p.HasExited)
            {
                await Task.Delay(200);
            }
        }
    }

    public sealed record ServerStats(long HeapBytes, int Connections, double GcPauseMs);

    public async Task<ServerStats> Stats()
    {
        var raw = await _http.GetStringAsync("/bench/stats");
        return System.Text.Json.JsonSerializer.Deserialize<ServerStats>(raw, new System.Text.Json.JsonSerializerOptions(System.Text.Json.JsonSerializerDefaults.Web))!;
    }

    /// <summary>Resident memory of the server process.</summary>
    /// <summary>CPU time the server has used so far.</summary>
    public TimeSpan Cpu()
    {
        _process.Refresh();
        return _process.TotalProcessorTime;
    }

    public long ResidentBytes()
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        _process.Refresh();
        return _process.WorkingSet64;
    }

    /// <summary>Open file descriptors of the server process (sockets included).</summary>
    public int HandleCount()
    {
        try
        {
            return Directory.GetFiles($"/proc/{_process.Id}/fd").Length;
        }
        catch (IOException)
        {
            _process.Refresh();
            return _process.HandleCount;
        }
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
