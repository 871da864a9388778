using System.ComponentModel;
using System.Diagnostics;

namespace Vell;

public static partial class VUtil
{
    /// <summary>
    /// Starts the program <paramref name="program_name"/> in the folder <paramref name="path"/>, which is also its
    /// working folder, and returns its process (none when there is no such program or it cannot be started). With
    /// <paramref name="check_duplicate_run"/> every running process of that name is stopped first, so the new one runs
    /// alone. The executable is "path/program_name" here and "path\program_name.exe" on Windows; the arguments go to
    /// the program directly, never through a shell.
    /// </summary>
    public static Process? ExecuteProcess(string path, string program_name, bool check_duplicate_run, string? arguments = null,
        ProcessWindowStyle window_style = ProcessWindowStyle.Normal)
    {
        if (check_duplicate_run) IsRunningProcess(program_name, false);
        var executable = ExecutablePath(path, program_name);
        if (!File.Exists(executable))
        {
            VLogger.WriteError("[VUtil] ExecuteProcess: no program {0}", executable);
            return null;
        }
        var info = new ProcessStartInfo(executable)
        {
            WorkingDirectory = path,
            Arguments = arguments ?? "",
            WindowStyle = window_style,
            UseShellExecute = false,
        };
        try
        {
            return Process.Start(info);
        }
        catch (Win32Exception e)
        {
            VLogger.WriteError("[VUtil] ExecuteProcess: {0} could not be started: {1}", executable, e.Message);
            return null;
        }
    }

    /// <summary>The program file for a folder and a program name on this operating system.</summary>
    internal static string ExecutablePath(string path, string program_name) =>
        OperatingSystem.IsWindows() ? Path.Combine(path, program_name + ".exe") : Path.Combine(path, program_name);

    /// <summary>
    /// With <paramref name="duplicate_running"/>: whether a process of that name runs. Without it: stops every running
    /// process of that name and returns false.
    /// </summary>
    public static bool IsRunningProcess(string program_name, bool duplicate_running)
    {
        if (duplicate_running)
        {
            var found = Process.GetProcessesByName(program_name);
            bool any = found.Length > 0;
            foreach (var p in found) p.Dispose();
            return any;
        }
        KillProcess(program_name);
        return false;
    }

    /// <summary>Whether a process with that id exists (and has not ended).</summary>
    public static bool IsRunningProcess(int processId)
    {
        try
        {
            using var p = Process.GetProcessById(processId);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Stops every running process of that name (those this user may stop) and waits until they are gone.</summary>
    public static void KillProcess(string program_name)
    {
        foreach (var p in Process.GetProcessesByName(program_name))
        {
            using (p)
            {
                try
                {
                    p.Kill();
                    p.WaitForExit(5000);
                }
                catch (Exception e) when (e is Win32Exception or InvalidOperationException or NotSupportedException)
                {
                    // Gone already, or not ours to stop.
                    VLogger.WriteWarning("[VUtil] KillProcess: process {0} ({1}) was not stopped: {2}", p.Id, program_name, e.Message);
                }
            }
        }
    }
}
