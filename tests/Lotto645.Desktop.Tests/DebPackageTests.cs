/*
 * Builds the Debian package with the repository's script, installs it on the real system, runs the
 * installed program and purges it again. The fact attribute decides beforehand whether the machine
 * is fit for that, and the test class then goes through build, install, version check, launcher
 * start and removal in one test. The same list of paths is checked after the install and after the
 * purge, so a path added there is covered both ways.
 */
using System.Diagnostics;

namespace Lotto645.Desktop.Tests;

/// <summary>
/// A test that installs a Debian package on this machine: it runs only as root with dpkg-deb, and never where a
/// lotto645 package is installed already (it would replace the user's and then remove it). It starts a screen of its own.
/// </summary>
public sealed class PackageFactAttribute : FactAttribute
{
    /// <summary>
    /// The checks form a chain, so the first one that fails gives the skip reason. If none does,
    /// Skip stays null and the test runs.
    /// </summary>
    public PackageFactAttribute()
    {
        if (!IsRoot()) Skip = "not root: dpkg -i needs it";
        else if (Tools.Find("dpkg-deb") == null || Tools.Find("dpkg") == null) Skip = "no dpkg-deb";
        else if (Tools.Find("dotnet") == null) Skip = "no dotnet to publish the release with";
        else if (!PrivateScreen.Installed) Skip = "no Xvfb";
        else if (File.Exists("/var/lib/dpkg/info/lotto645.list")) Skip = "a lotto645 package is installed on this machine";
    }

    /// <summary>
    /// The first number on the Uid line of /proc/self/status is the real user id. The tab after the
    /// 0 makes the match exact for root.
    /// </summary>
    private static bool IsRoot() => File.ReadLines("/proc/self/status").Any(l => l.StartsWith("Uid:\t0\t", StringComparison.Ordinal));
}

/// <summary>The Debian package built by packaging/build-deb.sh, installed, started from its launcher, removed.</summary>
public sealed class DebPackageTests : IDisposable
{
    /// <summary>
    /// Handed to the build script as its output folder. A fresh GUID keeps packages of earlier runs
    /// out, which the search for a single .deb relies on.
    /// </summary>
    private readonly string _out = Path.Combine(Path.GetTempPath(), "lotto645-deb-" + Guid.NewGuid().ToString("N"));
    private readonly PrivateHome _home = new();

    public void Dispose()
    {
        _home.Dispose();
        try { Directory.Delete(_out, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Holds folders as well as files, so both checks ask File.Exists and Directory.Exists.
    /// </summary>
    private static readonly string[] Installed =
    {
        "/opt/lotto645", "/usr/bin/lotto645", "/usr/share/applications/lotto645.desktop", "/usr/share/doc/lotto645",
        "/usr/share/icons/hicolor/16x16/apps/lotto645.png", "/usr/share/icons/hicolor/24x24/apps/lotto645.png",
        "/usr/share/icons/hicolor/32x32/apps/lotto645.png", "/usr/share/icons/hicolor/48x48/apps/lotto645.png",
        "/usr/share/icons/hicolor/64x64/apps/lotto645.png", "/usr/share/icons/hicolor/128x128/apps/lotto645.png",
        "/usr/share/icons/hicolor/256x256/apps/lotto645.png",
    };

    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds Lotto645.sln, and fails the test
    /// if it reaches the root without finding one.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Lotto645.sln"))) dir = dir.Parent;
        Assert.True(dir != null, "the repository is not above the tests");
        return dir!.FullName;
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output followed by
    /// standard error. On a timeout the whole process tree is killed, because a build script leaves
    /// children behind if it alone is stopped.
    /// </summary>
    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["LOTTO645_NETWORK"] = "loopback";
        info.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        using var p = Process.Start(info)!;
        // Both reads start before the wait. Otherwise a child that fills one pipe would block on
        // writing and never exit.
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // The publish of the self-contained release is most of it.
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} did not end within five minutes");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result + error.Result);
    }

    [PackageFact]
    public void The_package_installs_starts_from_its_launcher_and_leaves_nothing_when_removed()
    {
        var (built, log) = Run(Path.Combine(RepoRoot(), "packaging", "build-deb.sh"), _out);
        Assert.True(built == 0, log);
        string deb = Assert.Single(Directory.GetFiles(_out, "lotto645_*_amd64.deb"));
        var info = Run("dpkg-deb", "--field", deb, "Package", "Version", "Architecture");
        Assert.Matches(@"Package: lotto645\nVersion: \d+\.\d+\.\d+\nArchitecture: amd64", info.Output);

        var (installed, installLog) = Run("dpkg", "-i", deb);
        (int Code, string Output) removed;
        try
        {
            Assert.True(installed == 0, installLog);
            Assert.All(Installed, p => Assert.True(File.Exists(p) || Directory.Exists(p), $"{p} not installed"));
            Assert.Contains("Open Font License", File.ReadAllText("/usr/share/doc/lotto645/copyright"), StringComparison.Ordinal);

            var version = _home.Run("/usr/bin/lotto645", "--version");
            Assert.Equal(0, version.Code);
            // The second line of the dpkg-deb output is cut after its label, so "Version: 1.2.3"
            // gives "1.2.3", which the program's own version output must start with.
            Assert.StartsWith(info.Output.Split('\n')[1]["Version: ".Length..], version.Output, StringComparison.Ordinal);

            string entryPath = "/usr/share/applications/lotto645.desktop";
            var entry = DesktopEntry.Read(entryPath);
            Assert.Equal("lotto645", entry["StartupWMClass"]);
            if (DesktopEntry.Validate(entryPath) is { } complaints) Assert.Equal("", complaints);

            // The launcher's command opens the window and quits on its own, in a home of its own.
            using (var screen = PrivateScreen.Start(1280, 1024))
            {
                var started = _home.RunOn(screen.Name, entry["Exec"], "--exit-after", "2", "--no-notify-agent");
                Assert.True(started.Code == 0, started.Output + started.Error);
            }
            Assert.Contains("First frame shown", File.ReadAllText(Path.Combine(_home.StateHome, "lotto645", "lotto645.log")), StringComparison.Ordinal);
        }
        finally
        {
            // Purging in the finally block cleans the machine even after a failed install or
            // assertion. The result is asserted after the block, so it cannot hide an earlier
            // failure.
            removed = Run("dpkg", "--purge", "lotto645");
        }
        Assert.True(removed.Code == 0, removed.Output);
        // The exists checks follow symbolic links and report false for one whose target is gone.
        // LinkTarget still finds such a leftover link.
        Assert.All(Installed, p => Assert.False(File.Exists(p) || Directory.Exists(p) || new FileInfo(p).LinkTarget != null, $"{p} left behind"));
    }
}
