using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace Gyrex.Tests.Support.Cloud;

/// <summary>
/// A PostgreSQL server of its own in a temporary folder, on a free loopback port, for tests and
/// benchmarks. Run as root, it runs as the "postgres" (or "nobody") user, since the server refuses
/// to run as root. Passwords are checked (SCRAM), so a wrong one is refused as on a real server.
/// </summary>
public sealed class PostgresServer : IDisposable
{
    public const string User = "gyrex";

    private readonly string _bin;
    private readonly string _folder;
    private readonly string? _runAs;
    private readonly bool _isDurable;
    private string _tlsSettings = "";
    private string _settings = "";

    private PostgresServer(string bin, string folder, string? runAs, int port, string password, bool isDurable)
    {
        _bin = bin;
        _folder = folder;
        _runAs = runAs;
        Port = port;
        Password = password;
        _isDurable = isDurable;
    }

    public int Port { get; }

    /// <summary>The folder of the server's programs (psql among them).</summary>
    public string BinFolder => _bin;

    public string Password { get; }

    private string DataFolder => Path.Combine(_folder, "data");

    /// <summary>The folder of the newest installed server's programs, or null with the reason.</summary>
    public static string? FindInstallation(out string reason)
    {
        var root = "/usr/lib/postgresql";
        var bin = Directory.Exists(root)
            ? Directory.GetDirectories(root).Select(d => Path.Combine(d, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0).FirstOrDefault()
            : null;
        reason = bin is null ? "PostgreSQL is not installed (run scripts/ensure-deps.sh as root to install it)" : "";
        return bin;
    }

    /// <summary>
    /// Makes and starts a server. <paramref name="isDurable"/> keeps the server's default of
    /// syncing each commit to disk (benchmarks); tests turn it off for speed. With
    /// <paramref name="certificates"/> it also takes TLS connections, with that certificate;
    /// <paramref name="settings"/> are more of the server's settings, as "-c name=value".
    /// </summary>
    public static PostgresServer Start(bool isDurable = false, TestCertificates? certificates = null, string settings = "")
    {
        var bin = FindInstallation(out var reason) ?? throw new InvalidOperationException(reason);
        var folder = Path.Combine(Path.GetTempPath(), "gyrex-tests", $"postgres-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var runAs = Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root" || IsRoot() ? ServiceUser() : null;
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        var passwordFile = Path.Combine(folder, "password");
        File.WriteAllText(passwordFile, password);
        if (runAs is not null)
        {
            Run("chown", ["-R", runAs, folder]);
        }
        var server = new PostgresServer(bin, folder, runAs, FreePort(), password, isDurable) { _settings = settings };
        server.RunTool("initdb", ["-D", server.DataFolder, "-U", User, "--auth=scram-sha-256", "--pwfile=" + passwordFile, "-E", "UTF8", "--no-sync"]);
        File.Delete(passwordFile);
        if (certificates is not null)
        {
            server.InstallCertificate(certificates);
        }
        server.Resume();
        return server;
    }

    private void InstallCertificate(TestCertificates certificates)
    {
        var certificate = Path.Combine(_folder, "server.crt");
        var key = Path.Combine(_folder, "server.key");
        File.WriteAllText(certificate, certificates.ServerPem);
        File.WriteAllText(key, certificates.ServerKeyPem);
        if (!OperatingSystem.IsWindows())
        {
            // The server refuses a key that others may read.
            File.SetUnixFileMode(key, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        if (_runAs is not null)
        {
            Run("chown", [_runAs, certificate, key]);
        }
        _tlsSettings = $" -c ssl=on -c ssl_cert_file={certificate} -c ssl_key_file={key}";
    }

    private static bool IsRoot() => !OperatingSystem.IsWindows() && Run("id", ["-u"]).Trim() == "0";

    private static string ServiceUser() => Run("getent", ["passwd", "postgres"], allowFailure: true).Length > 0 ? "postgres" : "nobody";

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Starts the server (again) on the same port and waits until it takes connections.</summary>
    public void Resume()
    {
        var settings = $"-p {Port.ToString(CultureInfo.InvariantCulture)} -k {_folder} -c listen_addresses=127.0.0.1 -c max_connections=400 -c shared_buffers=128MB";
        if (!_isDurable)
        {
            settings += " -c fsync=off -c synchronous_commit=off -c full_page_writes=off";
        }
        settings += _tlsSettings + (_settings.Length > 0 ? " " + _settings : "");
        RunTool("pg_ctl", ["-D", DataFolder, "-l", Path.Combine(_folder, "server.log"), "-o", settings, "-w", "-t", "60", "start"]);
    }

    /// <summary>
    /// A hot standby of this server in a folder of its own, on a port of its own: a base backup
    /// that streams every later change from this one and answers reads meanwhile.
    /// </summary>
    public PostgresServer StartStandby()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gyrex-tests", $"postgres-standby-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        // The standby reads the password from a file of its own, never from a command line.
        var passwordFile = Path.Combine(folder, "pgpass");
        File.WriteAllText(passwordFile, $"127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}:*:{User}:{Password}\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(passwordFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        if (_runAs is not null)
        {
            Run("chown", ["-R", _runAs, folder]);
        }
        var standby = new PostgresServer(_bin, folder, _runAs, FreePort(), Password, _isDurable);
        // -R leaves the standby the same connection settings, so it streams from this server once started.
        standby.RunTool("pg_basebackup", ["-d", $"host=127.0.0.1 port={Port.ToString(CultureInfo.InvariantCulture)} user={User} passfile={passwordFile}",
            "-D", standby.DataFolder, "-R", "-X", "stream", "--no-sync"]);
        standby.Resume();
        return standby;
    }

    /// <summary>Puts <paramref name="lines"/> above the server's own pg_hba.conf lines (first match wins) and reloads it.</summary>
    public void UseHostRules(string lines)
    {
        var file = Path.Combine(DataFolder, "pg_hba.conf");
        var original = Path.Combine(_folder, "pg_hba.original");
        if (!File.Exists(original))
        {
            File.Copy(file, original);
        }
        File.WriteAllText(file, lines + "\n" + File.ReadAllText(original));
        Execute("SELECT pg_reload_conf()");
    }

    /// <summary>Kills the server at once, as a crash or a pulled cable would: no client is told.</summary>
    public void Kill() => RunTool("pg_ctl", ["-D", DataFolder, "-m", "immediate", "-w", "stop"]);

    /// <summary>The game's address of <paramref name="database"/>, with the right password unless another is given.</summary>
    public string Address(string database, string? password = null, string query = "") =>
        $"postgres://{User}:{Uri.EscapeDataString(password ?? Password)}@127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}/{database}{(query.Length > 0 ? "?" + query : "")}";

    public string AdminConnectionString(string database = "postgres") => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Username = User,
        Password = Password,
        Database = database,
        Pooling = false,
    }.ConnectionString;

    /// <summary>A new empty database; its name is made here, never taken from outside.</summary>
    public string CreateDatabase()
    {
        var name = "t" + Guid.NewGuid().ToString("N");
        Execute($"CREATE DATABASE {name}");
        return name;
    }

    public void Execute(string sql, string database = "postgres")
    {
        using var connection = new NpgsqlConnection(AdminConnectionString(database));
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    private void RunTool(string tool, string[] args)
    {
        var path = Path.Combine(_bin, tool);
        if (_runAs is null)
        {
            Run(path, args);
        }
        else
        {
            Run("runuser", ["-u", _runAs, "--", path, .. args]);
        }
    }

    private static string Run(string program, string[] args, bool allowFailure = false)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0 && !allowFailure)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} failed ({process.ExitCode}): {output.Result}{errors.Result}");
        }
        return output.Result;
    }

    public void Dispose()
    {
        try
        {
            Kill();
        }
        catch (InvalidOperationException)
        {
            // Already stopped.
        }
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
