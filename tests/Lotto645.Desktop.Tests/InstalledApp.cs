using System.Diagnostics;
using System.Text;

namespace Lotto645.Desktop.Tests;

/// <summary>
/// The built app copied out of the build's output, as a user's published copy lies somewhere of their own, and
/// a private home for it: HOME and every XDG folder under one temporary root, so nothing reaches the real ones.
/// </summary>
public sealed class InstalledApp : IDisposable
{
    public InstalledApp()
    {
        Directory.CreateDirectory(Root);
        CopyTree(AppContext.BaseDirectory.TrimEnd('/'), Folder);
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "lotto645-installed-" + Guid.NewGuid().ToString("N"));
    public string Folder => Path.Combine(Root, "app");
    public string Program => Path.Combine(Folder, "Lotto645.Desktop");

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.EnumerateDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A home of its own: HOME, the XDG folders and the runtime folder, all under one temporary folder.</summary>
public sealed class PrivateHome : IDisposable
{
    public PrivateHome()
    {
        foreach (string dir in new[] { Home, DataHome, ConfigHome, StateHome, CacheHome, RuntimeDir }) Directory.CreateDirectory(dir);
        // The runtime folder is the user's alone, as the session gives it.
        File.SetUnixFileMode(RuntimeDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public string Home { get; } = Path.Combine(Path.GetTempPath(), "lotto645-home-" + Guid.NewGuid().ToString("N"));
    public string DataHome => Path.Combine(Home, ".local", "share");
    public string ConfigHome => Path.Combine(Home, ".config");
    public string StateHome => Path.Combine(Home, ".local", "state");
    public string CacheHome => Path.Combine(Home, ".cache");
    public string RuntimeDir => Path.Combine(Home, "run");

    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["HOME"] = Home, ["XDG_DATA_HOME"] = DataHome, ["XDG_CONFIG_HOME"] = ConfigHome, ["XDG_STATE_HOME"] = StateHome,
        ["XDG_CACHE_HOME"] = CacheHome, ["XDG_RUNTIME_DIR"] = RuntimeDir, ["LOTTO645_NETWORK"] = "loopback",
    };

    /// <summary>Starts <paramref name="program"/> in this home; <paramref name="display"/> null leaves it without one.</summary>
    public Process Start(string program, IEnumerable<string> args, string? display = null)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        foreach (var (key, value) in Environment) info.Environment[key] = value;
        info.Environment.Remove("DISPLAY");
        if (display != null) info.Environment["DISPLAY"] = display;
        var process = System.Diagnostics.Process.Start(info)!;
        process.StandardInput.Close();
        return process;
    }

    /// <summary>Runs <paramref name="program"/> to its end, a minute at most: its exit code and its output and errors.</summary>
    public (int Code, string Output, string Error) Run(string program, params string[] args) => RunOn(null, program, args);

    public (int Code, string Output, string Error) RunOn(string? display, string program, params string[] args)
    {
        using var process = Start(program, args, display);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} did not end within a minute");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(Home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A desktop entry's keys, the [Desktop Entry] group only.</summary>
internal static class DesktopEntry
{
    public static Dictionary<string, string> Read(string path)
    {
        var keys = new Dictionary<string, string>();
        bool inGroup = false;
        foreach (string line in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (line.StartsWith('[')) { inGroup = line == "[Desktop Entry]"; continue; }
            int eq = line.IndexOf('=');
            if (inGroup && eq > 0 && !line.StartsWith('#')) keys[line[..eq]] = line[(eq + 1)..];
        }
        return keys;
    }

    /// <summary>desktop-file-validate's complaints, empty when it passes the entry, null when the tool is not installed.</summary>
    public static string? Validate(string path)
    {
        string? tool = Tools.Find("desktop-file-validate");
        if (tool == null) return null;
        var info = new ProcessStartInfo(tool, path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(info)!;
        string text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "desktop-file-validate did not end");
        return p.ExitCode == 0 ? "" : $"exit {p.ExitCode}: {text}";
    }
}

internal static class Tools
{
    /// <summary>The program's path on PATH, or null.</summary>
    public static string? Find(string name) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
