/*
 * Runs the built room server under `dotnet` for tests that need a real one. The constructor picks
 * the ports and fixes the whole argument list, so `Address` and `SiloPort` are known before the
 * server runs and can be handed to clients or to a second server. `Start` launches the process and
 * blocks until the HTTP port accepts a connection; `Stop`, which `Dispose` also calls, kills it.
 * The arguments are kept, so a `Start` after a `Stop` comes back on the same ports.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quarn.Desktop.Tests.Support;

/// <summary>A real room server in a process of its own, on loopback ports chosen for the test.</summary>
public sealed class RoomServerProcess : IDisposable
{
    private Process? _process;
    private readonly string[] _args;

    /// <param name="primarySiloPort">Joins the development cluster whose primary silo listens there.</param>
    /// <param name="primary">Starts a development cluster with this server's silo as its primary.</param>
    public RoomServerProcess(int? primarySiloPort = null, string? clusterId = null, bool primary = false)
    {
        Port = FreePort();
        SiloPort = FreePort();
        // A primary names its own silo as the primary endpoint, which replaces any port the caller
        // passed and switches on the development arguments below.
        if (primary) primarySiloPort = SiloPort;
        // Without a `clusterId` each instance gets a fresh random one, so servers meant to form
        // one cluster must be given the same id.
        var args = new List<string>
        {
            $"--urls=http://127.0.0.1:{Port}",
            $"--Cluster:SiloPort={SiloPort}",
            $"--Cluster:GatewayPort={FreePort()}",
            $"--Cluster:ClusterId={clusterId ?? "test-" + Guid.NewGuid().ToString("N")}",
            "--RoomServer:RequestsPerSecond=10000",
            "--RoomServer:RequestBurst=10000",
            "--RoomServer:NamedJoinsPerMinute=10000",
            "--RoomServer:NamedJoinBurst=10000",
            "--RoomServer:RoomListIntervalMs=100",
            "--Logging:LogLevel:Default=Warning",
        };
        if (primarySiloPort is { } silo)
        {
            args.Add("--Cluster:Mode=Development");
            args.Add($"--Cluster:PrimarySiloEndpoint=127.0.0.1:{silo}");
        }
        _args = [.. args];
    }

    public int Port { get; }
    public int SiloPort { get; }
    public string Address => $"http://127.0.0.1:{Port}/rooms";

    /// <summary>The server's build output beside the game's, in the same configuration.</summary>
    public static string Dll
    {
        // Takes framework and configuration from the test's own folder, then climbs to the folder
        // holding `Quarn.slnx`. A test run from `bin/Debug/<framework>` thus looks for the server
        // under its own `bin/Debug/<framework>`, and fails with the path if it was not built
        // there.
        get
        {
            // The tests run from bin/<configuration>/<framework>/.
            var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var tfm = bin.Name;
            var config = bin.Parent!.Name;
            var dir = bin;
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quarn.slnx"))) dir = dir.Parent;
            Assert.NotNull(dir);
            var path = Path.Combine(dir!.FullName, "src", "Quarn.RoomServer", "bin", config, tfm, "Quarn.RoomServer.dll");
            Assert.True(File.Exists(path), $"the room server is not built: {path}");
            return path;
        }
    }

    public void Start()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Dll);
        foreach (var a in _args) psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        // Both streams are redirected, so they must be read: a full pipe would block the server in
        // the middle of a write. The empty handlers throw the text away.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < until)
        {
            // An early exit fails the test at once instead of using up the 60 seconds. A refused
            // connection only means that the server is not listening yet, so the loop tries again
            // after 100 ms.
            Assert.False(_process.HasExited, "the room server stopped at start");
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(100);
            }
        }
        Assert.Fail("the room server did not start listening");
    }

    public void Stop()
    {
        // Does nothing before `Start` or on a second call, because the field is null then. A
        // server that has already exited is only disposed.
        if (_process is { HasExited: false } p)
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(10000);
        }
        _process?.Dispose();
        _process = null;
    }

    public void Dispose() => Stop();

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port. The number is read while the listener is
        // still open, and the listener is closed on return so that the server can bind the port
        // itself.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
