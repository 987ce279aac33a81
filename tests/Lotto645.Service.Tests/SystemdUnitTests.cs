using System.Diagnostics;

namespace Lotto645.Service.Tests;

/// <summary>The unit file an operator installs, as systemd itself reads it.</summary>
public class SystemdUnitTests
{
    static string UnitFile
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "packaging", "lotto645-service.service")))
                    return Path.Combine(dir.FullName, "packaging", "lotto645-service.service");
            Assert.Fail("packaging/lotto645-service.service is not found above the tests");
            return "";
        }
    }

    static readonly string? Analyze = new[] { "/usr/bin/systemd-analyze", "/bin/systemd-analyze" }.FirstOrDefault(File.Exists);

    [SkippableFact]
    public void Systemd_analyze_verify_finds_nothing_to_say()
    {
        Skip.If(Analyze is null, "systemd-analyze is not installed (Debian package systemd)");
        var dir = Path.Combine(Path.GetTempPath(), "lotto645-unit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var unit = Path.Combine(dir, "lotto645-service.service");
        var text = File.ReadAllText(UnitFile);
        // verify checks that the program exists: where .NET is not at its packaged place, the one running these tests stands in.
        if (!File.Exists("/usr/bin/dotnet"))
            text = text.Replace("ExecStart=/usr/bin/dotnet ", $"ExecStart={Environment.ProcessPath} ", StringComparison.Ordinal);
        File.WriteAllText(unit, text);

        var info = new ProcessStartInfo(Analyze!, ["verify", unit]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["LOTTO645_NETWORK"] = "loopback";
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "systemd-analyze did not finish");
        // An unknown or misspelt key is only a warning to systemd: any word from it fails here.
        Assert.Equal((0, "", ""), (p.ExitCode, stdout.Result.Trim(), stderr.Result.Trim()));
        Directory.Delete(dir, recursive: true);
    }
}
