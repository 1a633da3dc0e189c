/*
 * Sets up a PostgreSQL server in the constructor, hands out connection strings while it runs, and
 * stops it and deletes its folder in Dispose. The constructor's steps depend on each other: find
 * the tools, pick a port, create the folder, initialise the data, start the server. Pg runs a
 * PostgreSQL tool as the right user, and Run turns a non-zero exit code into an exception.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace TumbleCrate.TimeServer;

/// <summary>
/// A throwaway PostgreSQL server of the machine's own installation (Debian's package), in a temporary folder on a
/// free loopback port, run as the postgres user when run as root: what the tests and the load benchmark store
/// in. Stopped and removed on dispose.
/// </summary>
public sealed class LocalPostgres : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tumblecrate-pg-" + Guid.NewGuid().ToString("N"));
    private readonly string bin;

    public LocalPostgres()
    {
        // Takes the first folder containing initdb in descending text order, so 16 is preferred to
        // 15.
        bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderDescending().FirstOrDefault() ?? ""
            : "";
        if (bin.Length == 0) throw new InvalidOperationException("PostgreSQL is not installed (apt-get install postgresql): the board's PostgreSQL tests and benchmark need it.");
        // Port 0 lets the system pick a free port; the listener must stop before PostgreSQL can
        // bind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        Directory.CreateDirectory(folder);
        // PostgreSQL refuses to run as root, and the postgres user must own the folder to create
        // the data in it.
        if (Environment.UserName == "root") Run("chown", "postgres:postgres", folder);
        Pg("initdb", "-D", Data, "-A", "trust", "-U", "postgres", "--no-sync");
        // The -w option waits until the server is up, so the constructor returns with it ready.
        // Turning fsync off gains speed, and the data need not survive a crash.
        Pg("pg_ctl", "-D", Data, "-l", Path.Combine(folder, "log"), "-w", "-o", $"-p {Port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off", "start");
    }

    public int Port { get; }
    private string Data => Path.Combine(folder, "data");

    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Pooling=true;Maximum Pool Size=100";

    /// <summary>A fresh, empty database of its own on this server.</summary>
    public string NewDatabase()
    {
        var name = "board_" + Guid.NewGuid().ToString("N")[..12];
        Pg("createdb", "-h", "127.0.0.1", "-p", Port.ToString(), "-U", "postgres", name);
        return $"Host=127.0.0.1;Port={Port};Username=postgres;Database={name};Pooling=true;Maximum Pool Size=100";
    }

    private void Pg(string tool, params string[] args)
    {
        var path = Path.Combine(bin, tool);
        // su takes the command as a single string for the shell, so each part is quoted before
        // joining.
        if (Environment.UserName == "root")
            Run("su", "postgres", "-s", "/bin/sh", "-c", string.Join(' ', new[] { path }.Concat(args).Select(Quote)));
        else Run(path, args);
    }

    /// <summary>
    /// Closes the quotes, adds an escaped quote and reopens them: it's becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are read at once; otherwise the child could block on one full pipe while
        // this waits on the other.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {error}{output.Result}");
    }

    public void Dispose()
    {
        try
        {
            // An immediate stop skips the orderly shutdown, as the data is deleted next.
            Pg("pg_ctl", "-D", Data, "-m", "immediate", "-w", "stop");
        }
        catch (InvalidOperationException) { }
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
    }
}
