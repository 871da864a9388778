using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace LoadTest;

/// <summary>
/// A throwaway PostgreSQL cluster for one load run: Debian's initdb in a temporary folder, started with pg_ctl on a
/// free loopback port with a password made for the run, stopped and removed on dispose. initdb refuses to run as
/// root, so as root the cluster belongs to the postgres user, and a missing server package is installed first.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PostgreSqlCluster : IDisposable
{
    private readonly string _folder, _data, _binaries;
    private readonly string[] _runAs;

    public string ConnectionString { get; }

    private static bool IsRoot => Environment.UserName == "root";

    public PostgreSqlCluster()
    {
        var binaries = FindBinaries();
        if (binaries == null && IsRoot && File.Exists("/usr/bin/apt-get"))
        {
            Run("/bin/sh", ["-c", "apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends postgresql"], 900_000);
            binaries = FindBinaries();
        }
        _binaries = binaries ?? throw new InvalidOperationException("Debian's postgresql package is not installed (sudo apt-get install postgresql)");
        _runAs = IsRoot ? ["/usr/sbin/runuser", "-u", "postgres", "--"] : [];
        _folder = IsRoot
            ? Directory.CreateDirectory(Path.Combine("/tmp", "tollmere-load-pg-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(6))),
                UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute).FullName
            : Directory.CreateTempSubdirectory("tollmere-load-pg-").FullName;
        _data = Path.Combine(_folder, "data");
        var passwordFile = Path.Combine(_folder, "password");
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        File.WriteAllText(passwordFile, password);
        File.SetUnixFileMode(passwordFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (IsRoot) Run("/bin/chown", ["-R", "postgres:postgres", _folder], 30_000);
        try
        {
            RunAsOwner("initdb", ["-D", _data, "-U", "tollmere", "--pwfile", passwordFile, "--auth=scram-sha-256", "-E", "UTF8", "--locale=C"], 120_000);
            File.Delete(passwordFile);
            int port;
            using (var listener = new TcpListener(IPAddress.Loopback, 0))
            {
                listener.Start();
                port = ((IPEndPoint)listener.LocalEndpoint).Port;
            }
            // Durable writes stay on: the run measures what a district's server would do.
            var options = $"-c listen_addresses=127.0.0.1 -c port={port} -k {_folder} -c max_connections=500";
            RunAsOwner("pg_ctl", ["-D", _data, "-l", Path.Combine(_folder, "server.log"), "-w", "-o", options, "start"], 120_000);
            ConnectionString = new NpgsqlConnectionStringBuilder
            {
                Host = "127.0.0.1",
                Port = port,
                Username = "tollmere",
                Password = password,
                Database = "postgres",
            }.ToString();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        try
        {
            if (File.Exists(Path.Combine(_data, "postmaster.pid")))
                RunAsOwner("pg_ctl", ["-D", _data, "-m", "immediate", "-w", "stop"], 60_000);
        }
        finally
        {
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string? FindBinaries() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderByDescending(b => b, StringComparer.Ordinal).FirstOrDefault()
            : null;

    private void RunAsOwner(string tool, string[] args, int timeoutMs)
    {
        var path = Path.Combine(_binaries, tool);
        if (_runAs.Length == 0) Run(path, args, timeoutMs);
        else Run(_runAs[0], [.. _runAs[1..], path, .. args], timeoutMs);
    }

    private static void Run(string file, string[] args, int timeoutMs)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} did not finish in time");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({process.ExitCode}): {output.Result}{error.Result}");
    }
}
