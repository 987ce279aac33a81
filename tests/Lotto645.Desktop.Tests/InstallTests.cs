/*
 * Runs the published program's command-line options as separate processes and checks exit codes,
 * printed text and the files left behind. The copied program is shared by the tests of the class,
 * while each test gets a private home, so one test's installed files are not seen by the next.
 * Install is checked through the desktop entry and icons, uninstall through what is gone and what
 * remains, including a live reminder agent that must stop. The path properties say where in that
 * home the files are expected.
 */
using System.Diagnostics;
using System.Reflection;
using Lotto645.App;
using Lotto645.App.Reminders;
using Lotto645.Desktop.Agent;
using Lotto645.Engine.Platform;
using Raylib_cs;

namespace Lotto645.Desktop.Tests;

/// <summary>
/// --install, --uninstall and --version as a user runs them: the program copied out of the build, in a home of
/// its own, its files read back as the desktop reads them.
/// </summary>
public sealed class InstallTests(InstalledApp app) : IClassFixture<InstalledApp>, IDisposable
{
    private readonly PrivateHome _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// The sizes that must be present after install and gone after uninstall.
    /// </summary>
    private static readonly int[] IconSizes = { 16, 24, 32, 48, 64, 128, 256 };

    private string EntryPath => Path.Combine(_home.DataHome, "applications", "lotto645.desktop");
    private string IconPath(int size) => Path.Combine(_home.DataHome, "icons", "hicolor", $"{size}x{size}", "apps", "lotto645.png");
    private string AutostartPath => Path.Combine(_home.ConfigHome, "autostart", "lotto645-reminders.desktop");

    [Fact]
    public void Install_writes_an_entry_that_starts_this_copy_and_the_icons_at_every_size()
    {
        var (code, _, error) = _home.Run(app.Program, "--install");
        Assert.True(code == 0, error);

        var entry = DesktopEntry.Read(EntryPath);
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal(LottoApp.WindowTitle, entry["Name"]);
        Assert.Equal("lotto645", entry["Icon"]);
        Assert.Equal("lotto645", entry["StartupWMClass"]);
        Assert.Equal("false", entry["Terminal"]);
        // Categories must be a list in which each name, the last included, ends with a semicolon.
        Assert.Matches("^([A-Za-z]+;)+$", entry["Categories"]);
        Assert.Equal(app.Program, entry["Exec"]);
        // The check is passed over when Validate returns null; otherwise its complaints must be
        // empty.
        if (DesktopEntry.Validate(EntryPath) is { } complaints) Assert.Equal("", complaints);

        // The launcher's command is a program that runs.
        var version = _home.Run(entry["Exec"], "--version");
        Assert.Equal(0, version.Code);

        foreach (int size in IconSizes)
        {
            var image = Raylib.LoadImage(IconPath(size));
            try
            {
                Assert.Equal((size, size), (image.Width, image.Height));
                // A round ball on nothing: clear corners, a solid middle, a coloured ball around a light face.
                var corner = Raylib.GetImageColor(image, 0, 0);
                var middle = Raylib.GetImageColor(image, size / 2, size / 2);
                // A point on the upper part of the ball, on the middle column: (8, 3) at 16 pixels
                // and (128, 33) at 256. The added 1 keeps it off the edge at small sizes.
                var ball = Raylib.GetImageColor(image, size / 2, size / 8 + 1);
                Assert.Equal(0, corner.A);
                Assert.Equal(255, middle.A);
                Assert.Equal(255, ball.A);
                Assert.True(middle.B > 180 && ball.B < 120 && ball.R > 120, $"{size} px: middle {middle}, ball {ball}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    [Fact]
    public void Install_from_a_build_output_refuses_and_says_to_publish_first()
    {
        // The test's own output folder holds a build of the program that was not published.
        string built = Path.Combine(AppContext.BaseDirectory, "Lotto645.Desktop");
        var (code, output, error) = _home.Run(built, "--install");

        Assert.Equal(2, code);
        Assert.Contains("dotnet publish", error, StringComparison.Ordinal);
        // A refusal must come before anything is written, so neither the entry nor the icon folder
        // may exist.
        Assert.False(File.Exists(EntryPath), output);
        Assert.False(Directory.Exists(Path.Combine(_home.DataHome, "icons")));
    }

    [Fact]
    public void Uninstall_takes_away_the_entry_the_icons_the_autostart_and_the_agent_and_keeps_the_records()
    {
        Assert.Equal(0, _home.Run(app.Program, "--install").Code);
        Directory.CreateDirectory(Path.GetDirectoryName(AutostartPath)!);
        // The test writes the autostart entry itself, with the same helpers the app has for it, so
        // that uninstall finds one to remove.
        File.WriteAllText(AutostartPath, ReminderAutostart.Entry(AgentCommand.ExecLine(new[] { app.Program, DesktopOptions.NotifyAgentOption })!));
        // Stands for the user's saved numbers, which uninstall has to leave untouched.
        string records = Path.Combine(_home.DataHome, "lotto645", "filesHistory.json");
        Directory.CreateDirectory(Path.GetDirectoryName(records)!);
        File.WriteAllText(records, "{\"SaveDataList\":[{\"Num_Array\":[1,2,3,4,5,6]}]}");

        // A reminder tomorrow keeps the agent running; it holds its lock in the runtime folder.
        var schedule = new InProcessNotifications(Path.Combine(_home.StateHome, "lotto645", LottoApp.NotificationFileName));
        schedule.RegisterChannel(CNotiManager.DefaultChannel());
        schedule.Schedule(new LocalNotification { Title = CNotiManager.ResultTitle, Text = CNotiManager.ResultText, FireTime = DateTime.Now.AddDays(1) },
            CNotiManager.ChannelId);
        using var agent = _home.Start(app.Program, new[] { DesktopOptions.NotifyAgentOption });
        string agentLock = Path.Combine(_home.RuntimeDir, "lotto645", "notify-agent.lock");
        // The held lock is the sign that the agent is up. The wait also ends if the agent exits or
        // a minute passes, and the assertion after it tells these apart.
        var waited = Stopwatch.StartNew();
        while (!InstanceLock.IsHeld(agentLock) && !agent.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
        Assert.True(InstanceLock.IsHeld(agentLock), "the reminder agent did not start");

        try
        {
            var (code, output, error) = _home.Run(app.Program, "--uninstall");

            Assert.True(code == 0, error);
            Assert.False(File.Exists(EntryPath));
            Assert.All(IconSizes, s => Assert.False(File.Exists(IconPath(s)), $"{s} px icon left"));
            Assert.False(File.Exists(AutostartPath));
            // Uninstall ends the agent, which may take a moment to go, hence up to ten seconds.
            Assert.True(agent.WaitForExit(TimeSpan.FromSeconds(10)), "the reminder agent still runs");
            Assert.Contains("[1,2,3,4,5,6]", File.ReadAllText(records), StringComparison.Ordinal);
            // The output must name the folder of the kept records, so the user learns where they
            // are.
            Assert.Contains(Path.Combine(_home.DataHome, "lotto645"), output, StringComparison.Ordinal);

            // Once more, with nothing left to take away.
            Assert.Equal(0, _home.Run(app.Program, "--uninstall").Code);
        }
        finally
        {
            // If a check above failed, the agent could still be running and would outlive the
            // test.
            if (!agent.HasExited) agent.Kill();
        }
    }

    [Theory]
    [InlineData("Lotto645.Desktop")]
    [InlineData("Lotto645.Service")]
    public void Both_programs_tell_their_version_and_do_nothing_else(string program)
    {
        var (code, output, error) = _home.Run(Path.Combine(app.Folder, program), "--version");

        Assert.True(code == 0, error);
        // The expected version is read from the assembly beside the program, so the test holds for
        // whatever version was built.
        var assembly = Assembly.LoadFrom(Path.Combine(app.Folder, program + ".dll"));
        string expected = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(expected, output.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+", expected);
        // Asking for the version must leave the data folder empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_home.DataHome));
    }
}
