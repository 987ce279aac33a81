using System.Diagnostics;
using System.Text;
using Lotto645.App;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Agent;

/// <summary>
/// How the agent is started: the running executable with --notify-agent and the options that say where
/// this run keeps its files and which service it uses. Written into the autostart entry, and started
/// directly (no shell) when the window closes.
/// </summary>
internal static class AgentCommand
{
    public static IReadOnlyList<string> For(DesktopOptions options, string? exe = null) => Build(options, exe, agent: true);

    /// <summary>The window of the same run: what a tapped reminder opens, over the same files and service.</summary>
    public static IReadOnlyList<string> AppFor(DesktopOptions options, string? exe = null) => Build(options, exe, agent: false);

    private static IReadOnlyList<string> Build(DesktopOptions options, string? exe, bool agent)
    {
        var args = new List<string>();
        exe ??= Environment.ProcessPath ?? "dotnet";
        args.Add(exe);
        // Run through the dotnet host, the program is the entry assembly it was given.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet" && typeof(AgentCommand).Assembly.Location is { Length: > 0 } dll)
            args.Add(dll);
        if (agent) args.Add(DesktopOptions.NotifyAgentOption);
        if (options.DataRoot is { } root) { args.Add("--data-root"); args.Add(Path.GetFullPath(root)); }
        if (options.ServiceUrl is { } url) { args.Add("--service-url"); args.Add(url); }
        return args;
    }

    /// <summary>Starts the agent on its own; its output goes nowhere, so it outlives the window's terminal or pipes.</summary>
    public static void Start(IReadOnlyList<string> command, PlatformLog log)
    {
        using var process = StartDetached(command, "Reminder agent", log);
    }

    /// <summary>
    /// Starts <paramref name="command"/> directly (no shell) with its input and output closed, so it does not hang
    /// on whoever started it; logs the pid as "{what} started". Null when it cannot be started (logged).
    /// </summary>
    public static Process? StartDetached(IReadOnlyList<string> command, string what, PlatformLog log)
    {
        var info = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false, CreateNoWindow = true,
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var arg in command.Skip(1)) info.ArgumentList.Add(arg);
        try
        {
            var process = Process.Start(info);
            if (process == null) return null;
            process.StandardInput.Close();
            process.StandardOutput.Close();
            process.StandardError.Close();
            log.Info($"{what} started (pid {process.Id})");
            return process;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"{what} not started: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The Exec line of a desktop entry: each argument quoted when it needs it, with the entry's own escapes
    /// (a backslash doubled once more, a percent sign doubled). Null for an argument no entry can hold.
    /// </summary>
    public static string? ExecLine(IReadOnlyList<string> command)
    {
        var line = new StringBuilder();
        foreach (string arg in command)
        {
            if (arg.Length == 0 || arg.Any(c => c is '\n' or '\r' or '\0')) return null;
            if (line.Length > 0) line.Append(' ');
            bool plain = arg.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '-' or '_' or '.' or ',' or ':' or '=' or '+' or '@');
            string quoted = plain ? arg : "\"" + EscapeQuoted(arg) + "\"";
            line.Append(quoted.Replace("\\", "\\\\").Replace("%", "%%"));
        }
        return line.ToString();
    }

    private static string EscapeQuoted(string arg)
    {
        var s = new StringBuilder();
        foreach (char c in arg)
        {
            if (c is '"' or '`' or '$' or '\\') s.Append('\\');
            s.Append(c);
        }
        return s.ToString();
    }
}

/// <summary>The XDG autostart entry that starts the agent at login while any reminder is scheduled.</summary>
internal static class ReminderAutostart
{
    public static string Entry(string execLine) =>
        $"""
        [Desktop Entry]
        Type=Application
        Name={LottoApp.WindowTitle} 알림
        Comment=앱을 닫아도 예약한 로또 알림을 보여줘요
        Exec={execLine}
        Terminal=false
        NoDisplay=true
        X-GNOME-Autostart-enabled=true

        """;

    /// <summary>Writes the entry when reminders are scheduled and removes it when none are; an unchanged entry is left alone.</summary>
    public static void Update(string path, bool remindersOn, IReadOnlyList<string> command, PlatformLog log)
    {
        try
        {
            if (!remindersOn)
            {
                if (File.Exists(path))
                {
                    File.Delete(path);
                    log.Info($"Reminder autostart removed: {path}");
                }
                return;
            }
            if (AgentCommand.ExecLine(command) is not { } exec)
            {
                log.Warning("Reminder autostart not written: the program's path cannot be put in a desktop entry");
                return;
            }
            string text = Entry(exec);
            if (File.Exists(path) && File.ReadAllText(path) == text) return;
            Lotto645.Files.PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!);
            Lotto645.Files.AtomicFile.WriteAllText(path, text);
            log.Info($"Reminder autostart written: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Reminder autostart not updated: {e.Message}");
        }
    }
}
