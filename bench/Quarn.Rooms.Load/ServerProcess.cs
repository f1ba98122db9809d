/*
 * Starts the room server as a child process, measures it from outside and kills it at the end.
 * Start picks free ports, launches the process and returns only once the stats endpoint has
 * answered, so a caller never holds a server that has not yet responded. After that, heap,
 * connections and GC pauses come over HTTP through Stats, while CPU time, resident memory and open
 * descriptors come from the operating system by process id. Profile and HeapSnapshot run the
 * dotnet diagnostic tools against the same id, and only when a trace directory is set.
 * DisposeAsync must be called, or the child keeps running.
 */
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
        // With pinning the command becomes "taskset -c 0-6 dotnet <dll> …". taskset replaces
        // itself with dotnet, so the process id kept here is still that of the server.
        var info = new ProcessStartInfo(string.IsNullOrEmpty(cpus) ? "dotnet" : "taskset")
        {
            WorkingDirectory = Path.GetDirectoryName(dll)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // QUARN_BENCH_SERVER_ENV ("DOTNET_gcServer=0;…") sets variables for the server alone, for trying runtime settings.
        foreach (var pair in (Environment.GetEnvironmentVariable("QUARN_BENCH_SERVER_ENV") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (pair.IndexOf('=') is > 0 and var eq) info.Environment[pair[..eq]] = pair[(eq + 1)..];
        if (!string.IsNullOrEmpty(cpus))
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(cpus);
            info.ArgumentList.Add("dotnet");
        }
        // Fresh ports and a random cluster id keep this server apart from others on the machine.
        // The relay switch is needed by the baseline phases, and the join limits are raised
        // because they would otherwise throttle the setup.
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
        // Output is read and thrown away: with redirection on and nobody reading, the pipe would
        // fill up and block the server. Error lines are passed on to the console.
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

    /// <summary>
    /// With QUARN_BENCH_TRACE_DIR set, records the server during a measured exchange: a sampled
    /// thread-time trace and the runtime's counters (dotnet-trace and dotnet-counters from
    /// QUARN_BENCH_TOOLS, default /tmp/dtools); nothing when not asked for.
    /// </summary>
    public Process[] Profile(string phase, int rooms, int seconds)
    {
        var dir = Environment.GetEnvironmentVariable("QUARN_BENCH_TRACE_DIR");
        if (string.IsNullOrEmpty(dir)) return [];
        Directory.CreateDirectory(dir);
        var tools = Environment.GetEnvironmentVariable("QUARN_BENCH_TOOLS") is { Length: > 0 } t ? t : "/tmp/dtools";
        // Two seconds shorter than the exchange, so that the recording ends within it: 15 s gives
        // "00:00:00:13". The floor is 2 s.
        var duration = TimeSpan.FromSeconds(Math.Max(2, seconds - 2)).ToString(@"dd\:hh\:mm\:ss");
        var name = Path.Combine(dir, $"{phase}-{rooms}");
        var pid = _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The caller owns the returned processes and has to wait for them and dispose them, as
        // RunPhase does.
        return
        [
            Run(Path.Combine(tools, "dotnet-trace"), "collect", "-p", pid, "--profile", "dotnet-sampled-thread-time,gc-verbose", "--duration", duration, "-o", name + ".nettrace"),
            Run(Path.Combine(tools, "dotnet-counters"), "collect", "-p", pid, "--duration", duration, "--refresh-interval", "1", "--format", "csv", "-o", name + ".counters.csv",
                "--counters", "System.Runtime,Microsoft.AspNetCore.Server.Kestrel,Microsoft.AspNetCore.Http.Connections,Quarn.RoomServer"),
        ];

        // Both outputs are drained for the same reason as the server's: a tool blocked on a full
        // pipe would never exit, and RunPhase waits for it.
        static Process Run(string file, params string[] args)
        {
            var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            var p = Process.Start(info) ?? throw new InvalidOperationException(file + " did not start");
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return p;
        }
    }

    /// <summary>With QUARN_BENCH_TRACE_DIR set, a heap snapshot of the loaded server (what holds the memory per room).</summary>
    public async Task HeapSnapshot(string phase, int rooms)
    {
        // Does not create the directory itself; in RunPhase, Profile has run earlier in the same
        // phase and done so.
        var dir = Environment.GetEnvironmentVariable("QUARN_BENCH_TRACE_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        var tools = Environment.GetEnvironmentVariable("QUARN_BENCH_TOOLS") is { Length: > 0 } t ? t : "/tmp/dtools";
        var info = new ProcessStartInfo(Path.Combine(tools, "dotnet-gcdump")) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "collect", "-p", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "-o", Path.Combine(dir, $"{phase}-{rooms}.gcdump") })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("dotnet-gcdump did not start");
        // Standard output is read to its end before the wait, since the tool could not exit while
        // blocked on writing to it.
        await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
    }

    /// <summary>
    /// The property names are the contract with the endpoint's JSON. HeapBytes is in bytes, and
    /// GcPauseMs is a running total from which callers subtract an earlier reading.
    /// </summary>
    public sealed record ServerStats(long HeapBytes, int Connections, double GcPauseMs);

    public async Task<ServerStats> Stats()
    {
        // Throws on a failed connection or an error status, which is what Start relies on to tell
        // that the server is not up yet.
        var raw = await _http.GetStringAsync("/bench/stats");
        return System.Text.Json.JsonSerializer.Deserialize<ServerStats>(raw, new System.Text.Json.JsonSerializerOptions(System.Text.Json.JsonSerializerDefaults.Web))!;
    }

    /// <summary>Resident memory of the server process.</summary>
    /// <summary>CPU time the server has used so far.</summary>
    public TimeSpan Cpu()
    {
        // Refresh drops the values cached by the Process object. Callers subtract two readings, so
        // each has to be current.
        _process.Refresh();
        return _process.TotalProcessorTime;
    }

    public long ResidentBytes()
    {
        // The kernel gives this value in kB: a line with "204800 kB" yields 204800 * 1024 =
        // 209,715,200 bytes. If the line is absent, the working set from Process is used instead.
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
            // Each entry in this directory is one open descriptor. A missing directory raises an
            // IOException subclass and leads to the fallback below.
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
        // Port 0 lets the system choose a free port. Disposing the listener on return releases it,
        // so that the server can bind it.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        // The whole tree is killed, children included, and the wait below ensures that the process
        // is gone before the next step starts its own server.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
