using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Security.Cryptography;
using Npgsql;
using Xunit;
using Xunit.Sdk;

namespace LearningService.Tests;

/// <summary>The database a test's service runs on; shown in each test's name.</summary>
#pragma warning disable CA1707, IDE1006
public enum Backend { sqlite, postgres }
#pragma warning restore CA1707, IDE1006

/// <summary>
/// A throwaway PostgreSQL cluster for this test run: made with Debian's initdb in a temporary folder, started with
/// pg_ctl on a free loopback port with a password made for the run, stopped and removed when the run ends. initdb
/// refuses to run as root, so as root the cluster belongs to the postgres user; as root, a missing server package is
/// installed first. Each test gets a database of its own.
/// </summary>
public static class PostgreSqlServer
{
    private const string Superuser = "tollmere";
    private static readonly Lazy<(string? AdminConnection, string? WhyNot)> Cluster = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static string? _folder, _binaries;
    private static string[] _runAs = [];

    /// <summary>Why the PostgreSQL runs are skipped on this machine, or null when the cluster is running.</summary>
    public static string? WhyNotAvailable => Cluster.Value.WhyNot;

    /// <summary>A new empty database on the cluster; its connection string.</summary>
    public static string CreateDatabase()
    {
        var admin = Cluster.Value.AdminConnection ?? throw new InvalidOperationException(WhyNotAvailable);
        var name = "t_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(admin))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            command.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = true }.ToString();
    }

    public static void DropDatabase(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        using var connection = new NpgsqlConnection(Cluster.Value.AdminConnection);
        connection.Open();
        using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", connection);
        command.ExecuteNonQuery();
    }

    private static bool IsRoot => Environment.UserName == "root";

    private static string? FindBinaries() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderByDescending(b => b, StringComparer.Ordinal).FirstOrDefault()
            : null;

    private static (string?, string?) Start()
    {
        if (!OperatingSystem.IsLinux()) return (null, "PostgreSQL runs skipped: the throwaway cluster is made with Debian's postgresql package, on Linux only");
        _binaries = FindBinaries();
        if (_binaries == null && IsRoot && File.Exists("/usr/bin/apt-get"))
        {
            Run("/bin/sh", ["-c", "apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends postgresql"], 900_000);
            _binaries = FindBinaries();
        }
        if (_binaries == null)
            return (null, "PostgreSQL runs skipped: Debian's postgresql package is not installed (sudo apt-get install postgresql)");

        _runAs = IsRoot ? ["/usr/sbin/runuser", "-u", "postgres", "--"] : [];
        // As root the folder must be one the postgres user can reach, whatever the temporary folder of this user is.
        _folder = IsRoot
            ? Directory.CreateDirectory(Path.Combine("/tmp", "tollmere-pg-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(6))),
                UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute).FullName
            : Directory.CreateTempSubdirectory("tollmere-pg-").FullName;
        var data = Path.Combine(_folder, "data");
        var passwordFile = Path.Combine(_folder, "password");
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        File.WriteAllText(passwordFile, password);
        File.SetUnixFileMode(passwordFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (IsRoot) Run("/bin/chown", ["-R", "postgres:postgres", _folder], 30_000);
        WatchForEnd(data);

        RunAsOwner("initdb", ["-D", data, "-U", Superuser, "--pwfile", passwordFile, "--auth=scram-sha-256", "-E", "UTF8", "--locale=C"], 120_000);
        var port = FreePort();
        var serverOptions = $"-c listen_addresses=127.0.0.1 -c port={port} -k {_folder} -c fsync=off -c max_connections=300";
        RunAsOwner("pg_ctl", ["-D", data, "-l", Path.Combine(_folder, "server.log"), "-w", "-o", serverOptions, "start"], 120_000);
        var admin = new NpgsqlConnectionStringBuilder
        {
            Host = "127.0.0.1",
            Port = port,
            Username = Superuser,
            Password = password,
            Database = "postgres",
            Pooling = false,
        }.ToString();
        return (admin, null);
    }

    /// <summary>
    /// A watcher outside this process's tree (the test host is ended abruptly after the run, so nothing in it can be
    /// relied on to run last): once this process is gone, it stops the cluster and removes its folder.
    /// </summary>
    private static void WatchForEnd(string data)
    {
        static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";
        var stop = string.Join(' ', _runAs.Append(Path.Combine(_binaries!, "pg_ctl")).Select(Quote));
        var script = "exec </dev/null >/dev/null 2>&1; " +
                     $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 1; done; " +
                     $"{stop} -D {Quote(data)} -m immediate -w stop; " +
                     (Environment.GetEnvironmentVariable("TOLLMERE_KEEP_PG_CLUSTER") == null ? $"rm -rf {Quote(_folder!)}" : "true");
        Run("/usr/bin/setsid", ["-f", "/bin/sh", "-c", script], 30_000);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void RunAsOwner(string tool, string[] args, int timeoutMs)
    {
        var path = Path.Combine(_binaries!, tool);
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

/// <summary>
/// Runs the test once per backend, the backend as its last argument, after any values given here (one attribute per
/// case, as with InlineData). PostgreSQL is left out when its cluster cannot be had; <see cref="PostgreSqlAvailability"/>
/// then says why.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class BackendsAttribute(params object?[]? values) : DataAttribute
{
    // A single null argument arrives as a null array.
    private readonly object?[] _values = values ?? [null];

    public override IEnumerable<object?[]> GetData(MethodInfo testMethod) => Cases(_values);

    internal static IEnumerable<object?[]> Cases(object?[] values)
    {
        yield return [.. values, Backend.sqlite];
        if (PostgreSqlServer.WhyNotAvailable == null) yield return [.. values, Backend.postgres];
    }
}

/// <summary>Every case of a static member of the test class (as MemberData), once per backend.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class BackendCasesAttribute(string memberName) : DataAttribute
{
    public override IEnumerable<object?[]> GetData(MethodInfo testMethod)
    {
        var member = testMethod.DeclaringType!.GetProperty(memberName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
                     ?? throw new InvalidOperationException($"no static property {memberName}");
        foreach (var values in (IEnumerable<object?[]>)member.GetValue(null)!)
            foreach (var row in BackendsAttribute.Cases(values))
                yield return row;
    }
}

/// <summary>
/// Skipped when the PostgreSQL runs are left out, with the reason as its name too: the test runner's summary shows a
/// skipped test's name but not its reason.
/// </summary>
public sealed class PostgreSqlFactAttribute : FactAttribute
{
    public PostgreSqlFactAttribute()
    {
        if (PostgreSqlServer.WhyNotAvailable is not { } why) return;
        Skip = why;
        DisplayName = why;
    }
}

public class PostgreSqlAvailability
{
    [PostgreSqlFact]
    public void The_postgres_runs_have_a_cluster()
    {
        Assert.Null(PostgreSqlServer.WhyNotAvailable);
    }
}
