using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Tollmere.Platform;
using Vell;
using Xunit;

namespace Framework.Tests.Util;

[Collection(TheConsole.Name)]
public class DesktopServiceTests
{
    /// <summary>A copy of the system's sleep program under a name no other program carries.</summary>
    private sealed class UniqueProgram : IDisposable
    {
        public readonly TempFolder Folder = new();
        public readonly string Name = "tmslp" + Guid.NewGuid().ToString("N")[..8];

        public UniqueProgram()
        {
            var target = Path.Combine(Folder.Path, Name);
            File.Copy("/bin/sleep", target);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        public Process Start(string seconds = "30") =>
            VUtil.ExecuteProcess(Folder.Path, Name, false, seconds) ?? throw new InvalidOperationException("not started");

        public void Dispose()
        {
            foreach (var p in Process.GetProcessesByName(Name)) using (p) { p.Kill(); p.WaitForExit(5000); }
            Folder.Dispose();
        }
    }

    // The program to copy and the /proc view of its working folder are Linux ones.
    private static bool CanRunProcesses => OperatingSystem.IsLinux() && File.Exists("/bin/sleep");

    [Fact]
    public void ExecutableFormOnThisSystemIsTheProgramInTheFolder()
    {
        var expected = OperatingSystem.IsWindows() ? Path.Combine("dir", "prog.exe") : Path.Combine("dir", "prog");
        Assert.Equal(expected, VUtil.ExecutablePath("dir", "prog"));
    }

    [Fact]
    public void AStartedProgramRunsInItsFolderAndIsFoundByNameAndId()
    {
        if (!CanRunProcesses) return;
        using var program = new UniqueProgram();
        using var p = program.Start();
        Assert.True(VUtil.IsRunningProcess(program.Name, true));
        Assert.True(VUtil.IsRunningProcess(p.Id));
        Assert.Equal(Path.GetFullPath(program.Folder.Path), new DirectoryInfo($"/proc/{p.Id}/cwd").LinkTarget);
        VUtil.KillProcess(program.Name);
        Assert.True(p.WaitForExit(5000));
        Assert.False(VUtil.IsRunningProcess(program.Name, true));
        Assert.False(VUtil.IsRunningProcess(p.Id));
    }

    [Fact]
    public void AskingWithoutDuplicatesStopsEveryProcessOfTheName()
    {
        if (!CanRunProcesses) return;
        using var program = new UniqueProgram();
        using var first = program.Start();
        using var second = program.Start();
        Assert.False(VUtil.IsRunningProcess(program.Name, false));
        Assert.True(first.WaitForExit(5000));
        Assert.True(second.WaitForExit(5000));
        Assert.False(VUtil.IsRunningProcess(program.Name, true));
        Assert.False(VUtil.IsRunningProcess(program.Name, false)); // none running: still false
    }

    [Fact]
    public void ACheckedStartReplacesTheRunningCopy()
    {
        if (!CanRunProcesses) return;
        using var program = new UniqueProgram();
        using var old = program.Start();
        using var fresh = VUtil.ExecuteProcess(program.Folder.Path, program.Name, true, "30")!;
        Assert.True(old.WaitForExit(5000));
        Assert.False(fresh.HasExited);
        var running = Process.GetProcessesByName(program.Name);
        Assert.Equal(new[] { fresh.Id }, running.Select(r => r.Id));
        foreach (var r in running) r.Dispose();
    }

    [Fact]
    public void ArgumentsGoToTheProgramNotToAShell()
    {
        if (!CanRunProcesses) return;
        using var program = new UniqueProgram();
        var marker = program.Folder.File("marker");
        using var p = program.Start("0 ; touch " + marker);
        Assert.True(p.WaitForExit(5000));
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void AMissingProgramStartsNothing()
    {
        using var temp = new TempFolder();
        using var log = Log.CaptureLines();
        Assert.Null(VUtil.ExecuteProcess(temp.Path, "no-such-program", false, ""));
        Assert.Single(log.Errors);
        Assert.False(VUtil.IsRunningProcess(int.MaxValue));
    }

    [Fact]
    public void WindowLookUpsReportNothingWithoutAWindowList()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(IntPtr.Zero, VUtil.FindWindow(null, "Tollmere"));
        Assert.Equal(IntPtr.Zero, VUtil.WindowHandleByProcessID(Environment.ProcessId));
        Assert.Equal(IntPtr.Zero, VUtil.GetWinHandle(Environment.ProcessId));
        Assert.Equal(default, VUtil.GetWindowRect(Environment.ProcessId));
        Assert.False(VUtil.GetWindowRect(new IntPtr(1), out var rect));
        Assert.Equal(default, rect);
        Assert.False(VUtil.SetWindowRect(Environment.ProcessId, 0, 0, 100, 100));
        Assert.False(VUtil.EnumWindows((_, _) => true, IntPtr.Zero));
        Assert.Equal(0u, VUtil.GetWindowThreadProcessId(new IntPtr(1), out var pid));
        Assert.Equal(0u, pid);
        Assert.False(VUtil.IsWindowVisible(new IntPtr(1)));
    }

    [Fact]
    public void LinesGoToStandardOutputAndToTheLog()
    {
        var before = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            VUtil.WriteLog("{0} of {1:0.0}", 3, 2.5);
            VUtil.WriteLog("braces {kept}");
        }
        finally { Console.SetOut(before); }
        Assert.Equal("3 of 2.5" + Environment.NewLine + "braces {kept}" + Environment.NewLine, captured.ToString());

        using var log = Log.CaptureLines();
        VUtil.Log("Saved at", new Vector3(1f, 2.34f, -4f));
        Assert.Contains("Saved at(1.0, 2.3, -4.0)", log.Messages);
    }

    /// <summary>A loopback SMTP server that accepts one message and keeps its conversation.</summary>
    private sealed class FakeSmtpServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        public readonly Task<string> Conversation;

        public FakeSmtpServer()
        {
            _listener.Start();
            Conversation = Task.Run(Serve);
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        private async Task<string> Serve()
        {
            using var client = await _listener.AcceptTcpClientAsync();
            using var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
            var log = new StringBuilder();
            await writer.WriteLineAsync("220 localhost ready");
            while (await reader.ReadLineAsync() is { } line)
            {
                log.AppendLine(line);
                var verb = line.Split(' ')[0].ToUpperInvariant();
                if (verb == "DATA")
                {
                    await writer.WriteLineAsync("354 end with a dot");
                    while (await reader.ReadLineAsync() is { } data && data != ".") log.AppendLine(data);
                    await writer.WriteLineAsync("250 queued");
                }
                else if (verb == "QUIT")
                {
                    await writer.WriteLineAsync("221 bye");
                    break;
                }
                else await writer.WriteLineAsync("250 ok");
            }
            return log.ToString();
        }

        public void Dispose() => _listener.Stop();
    }

    private static void MailSettings(string? host, string? port, string? ssl)
    {
        Settings.Set("Mail.SmtpHost", host);
        Settings.Set("Mail.SmtpPort", port);
        Settings.Set("Mail.EnableSsl", ssl);
    }

    [Fact]
    public async Task MailGoesToTheConfiguredServer()
    {
        using var server = new FakeSmtpServer();
        MailSettings("127.0.0.1", server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "false");
        try
        {
            Assert.True(VUtil.SendEMail("pupil@school.example", "teacher@school.example", "Score", "Stage 2 cleared"));
            var talk = await server.Conversation.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Contains("MAIL FROM:<pupil@school.example>", talk);
            Assert.Contains("RCPT TO:<teacher@school.example>", talk);
            Assert.Contains("Subject: Score", talk);
            Assert.Contains("Stage 2 cleared", talk);
        }
        finally { MailSettings(null, null, null); }
    }

    [Theory]
    [InlineData(null, "true")]
    [InlineData("", "true")]
    [InlineData("mail.example.invalid", "false")] // plain text is for a server on this machine only
    public void MailIsNotSentWithoutAServerOrOverPlainTextToAnotherMachine(string? host, string ssl)
    {
        MailSettings(host, "25", ssl);
        try
        {
            using var log = Log.CaptureLines();
            Assert.False(VUtil.SendEMail("a@b.example", "c@d.example", "s", "b"));
            Assert.Single(log.Errors);
        }
        finally { MailSettings(null, null, null); }
    }
}
