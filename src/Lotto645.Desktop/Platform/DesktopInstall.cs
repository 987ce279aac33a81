using System.Diagnostics;
using Lotto645.App;
using Lotto645.Desktop.Agent;
using Lotto645.Desktop.Hosting;
using Lotto645.Desktop.Rendering;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// The app made known to the desktop: the launcher entry and the icons in the user's XDG data folder
/// (--install), or in a package's share folder (--package-files), and all of it taken away again with the
/// reminder autostart and the running reminder agent (--uninstall). The user's records are never touched.
/// </summary>
internal static partial class DesktopInstall
{
    public const string EntryFileName = WindowIdentity.ClassName + ".desktop";
    /// <summary>A desktop's tools that refresh their caches after a change; each is given this long at most.</summary>
    private static readonly TimeSpan ToolPatience = TimeSpan.FromSeconds(15);

    public static string Entry(string execLine) =>
        $"""
        [Desktop Entry]
        Type=Application
        Name={LottoApp.WindowTitle}
        GenericName=로또 번호 추첨
        Comment=로또 6/45 번호를 뽑고 지난 당첨 결과와 비교해요
        Exec={execLine}
        Icon={WindowIdentity.ClassName}
        Terminal=false
        Categories=Utility;
        Keywords=lotto;로또;645;
        StartupWMClass={WindowIdentity.ClassName}

        """;

    /// <summary>The entry's path and every icon's under a share folder such as ~/.local/share or /usr/share.</summary>
    public static string EntryPath(string share) => Path.Combine(share, "applications", EntryFileName);

    public static IEnumerable<string> IconPaths(string share) =>
        AppIcon.Sizes.Select(s => Path.Combine(share, "icons", "hicolor", $"{s}x{s}", "apps", WindowIdentity.ClassName + ".png"));

    /// <summary>The user's share folder: $XDG_DATA_HOME, else ~/.local/share.</summary>
    public static string UserShare(Func<string, string?> env)
    {
        string? data = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(data) && Path.IsPathRooted(data)) return data;
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share");
    }

    /// <summary>
    /// Whether <paramref name="path"/> lies in a build's output (…/bin/Debug/… or …/bin/Release/…), which the next
    /// build or a clean replaces: a launcher pointing there breaks without a word.
    /// </summary>
    public static bool InBuildOutput(string path)
    {
        var parts = Path.GetFullPath(path).Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i + 1 < parts.Length; i++)
            if (parts[i] == "bin" && parts[i + 1] is "Debug" or "Release") return true;
        return false;
    }

    /// <summary>--install: the entry starting this very program, and the icons; 2 when the program is a build's output.</summary>
    public static int Install(TextWriter output, TextWriter error, Func<string, string?> env, string? exe = null)
    {
        var command = AgentCommand.AppFor(DesktopOptions.Parse(Array.Empty<string>()), exe);
        if (command.FirstOrDefault(InBuildOutput) is { } built)
        {
            error.WriteLine($"Not installed: {built} is a build's output, which the next build replaces. Publish the app first "
                            + "(dotnet publish src/Lotto645.Desktop -c Release -r linux-x64 --self-contained -p:PublishReadyToRunComposite=true -o out/lotto645) "
                            + "and run --install from there.");
            return 2;
        }
        if (command.Any(c => !Path.IsPathRooted(c)) || AgentCommand.ExecLine(command) is not { } exec)
        {
            error.WriteLine($"Not installed: the program's path cannot be put in a launcher entry: {string.Join(' ', command)}");
            return 1;
        }
        string share = UserShare(env);
        try
        {
            WriteFiles(share, exec);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Not installed: {e.Message}");
            return 1;
        }
        Refresh(share, output);
        output.WriteLine($"Installed {EntryPath(share)} (starts {exec}) and its icons under {Path.Combine(share, "icons", "hicolor")}.");
        return 0;
    }

    /// <summary>Where the Debian package puts the command that starts the app.</summary>
    public const string PackagedCommand = "/usr/bin/lotto645";

    /// <summary>--package-files DIR: the entry and icons of the system package, under its share folder DIR.</summary>
    public static int PackageFiles(string share, TextWriter output, TextWriter error)
    {
        const string exec = PackagedCommand;
        try
        {
            WriteFiles(share, exec);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Package files not written: {e.Message}");
            return 1;
        }
        output.WriteLine($"Wrote {EntryPath(share)} and its icons.");
        return 0;
    }

    /// <summary>
    /// --uninstall: the entry, the icons, the reminder autostart, the running reminder agent. The records,
    /// settings and pictures stay; the README says where they are.
    /// </summary>
    public static int Uninstall(DesktopOptions options, TextWriter output, TextWriter error, Func<string, string?> env)
    {
        string share = UserShare(env);
        var folders = options.DataRoot is { } root ? AppFolders.UnderRoot(Path.GetFullPath(root)) : AppFolders.FromEnvironment(env);
        var paths = AgentPaths.For(folders, options.DataRoot != null, env);
        int failed = 0;
        foreach (string file in IconPaths(share).Prepend(EntryPath(share)).Append(paths.AutostartPath))
        {
            try
            {
                if (!File.Exists(file)) continue;
                File.Delete(file);
                output.WriteLine($"Removed {file}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"Not removed: {file}: {e.Message}");
                failed++;
            }
        }
        if (!StopAgent(paths.AgentLock, output, error)) failed++;
        Refresh(share, output);
        output.WriteLine($"The records and settings stay in {folders.DataHome}, {folders.ConfigPath} and {folders.StatePath}.");
        return failed == 0 ? 0 : 1;
    }

    private static void WriteFiles(string share, string exec)
    {
        // Read by the desktop's menus and panels, which may run as another user: rw-r--r-- like every launcher's.
        void Write(string path, byte[] bytes)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Lotto645.Files.AtomicFile.WriteAllBytes(path, bytes);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        Write(EntryPath(share), System.Text.Encoding.UTF8.GetBytes(Entry(exec)));
        foreach (var (size, path) in AppIcon.Sizes.Zip(IconPaths(share)))
            Write(path, Png.EncodeRgba(size, size, AppIcon.Pixels(size)));
    }

    /// <summary>
    /// Ends the reminder agent: the process of this user holding its lock file open (it keeps no pid file, the lock
    /// is its mark), found through /proc; asked with SIGTERM, then killed when it has not gone in a few seconds.
    /// </summary>
    private static bool StopAgent(string lockPath, TextWriter output, TextWriter error)
    {
        if (!InstanceLock.IsHeld(lockPath)) return true;
        string full = Path.GetFullPath(lockPath);
        var holders = new List<int>();
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid) || pid == Environment.ProcessId) continue;
            try
            {
                if (Directory.EnumerateFileSystemEntries(Path.Combine(dir, "fd")).Any(fd => new FileInfo(fd).LinkTarget == full)) holders.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (int pid in holders)
        {
            try
            {
                using var process = Process.GetProcessById(pid);
                // SIGTERM: the agent ends its loop and releases the lock.
                if (Kill(pid, SigTerm) != 0) continue;
                if (!process.WaitForExit(TimeSpan.FromSeconds(5))) process.Kill();
                process.WaitForExit(TimeSpan.FromSeconds(5));
                output.WriteLine($"Stopped the reminder agent (pid {pid})");
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
        if (!InstanceLock.IsHeld(lockPath)) return true;
        error.WriteLine($"The reminder agent still runs: it holds {lockPath}");
        return false;
    }

    /// <summary>The desktop's caches of entries and icons, refreshed by its own tools when they are installed.</summary>
    private static void Refresh(string share, TextWriter output)
    {
        Run(output, "update-desktop-database", "-q", Path.Combine(share, "applications"));
        string theme = Path.Combine(share, "icons", "hicolor");
        if (Directory.Exists(theme)) Run(output, "gtk-update-icon-cache", "-q", "-t", "-f", theme);
    }

    private static void Run(TextWriter output, string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            if (process == null) return;
            process.StandardInput.Close();
            var drained = Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
            if (!process.WaitForExit(ToolPatience))
            {
                process.Kill(entireProcessTree: true);
                output.WriteLine($"{tool} took longer than {ToolPatience.TotalSeconds:0} s and was stopped");
            }
            drained.Wait(ToolPatience);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Not installed: the desktop finds the files on its own, later.
        }
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
