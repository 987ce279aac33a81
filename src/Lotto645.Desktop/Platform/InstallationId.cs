using System.Security.Cryptography;
using System.Text;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;
using Lotto645.Files;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// The device id the app reports: stable on one machine, derived from the machine id through a hash salted
/// with the app's name, so the raw machine id never leaves the computer and other apps' ids do not match it.
/// Without a machine id, a random id is made once and kept in the config folder.
/// </summary>
public static class InstallationId
{
    public static readonly string[] MachineIdFiles = { "/etc/machine-id", "/var/lib/dbus/machine-id" };
    public const string FallbackFileName = "device-id";
    public const int Length = 32;

    public static string Get(string configDir, IEnumerable<string>? machineIdFiles = null, PlatformLog? log = null, ICalendar? calendar = null)
    {
        foreach (var file in machineIdFiles ?? MachineIdFiles)
        {
            string? id = ReadTrimmed(file);
            if (!string.IsNullOrEmpty(id)) return Hash(id);
        }
        string fallback = Path.Combine(configDir, FallbackFileName);
        if (StoredFile.TryRead(fallback, out var bytes, out var problem))
        {
            string kept = Encoding.UTF8.GetString(bytes).Trim();
            if (kept is { Length: Length } && kept.All(char.IsAsciiHexDigitLower)) return kept;
            problem = "not an id of 32 hexadecimal digits";
        }
        // The one id this computer had is kept beside the new one rather than written over.
        if (problem != null && StoredFile.KeepAside(fallback, "Device id", problem, log, (calendar ?? new SystemCalendar()).Now) == null)
            return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));
        string made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));
        try { AtomicFile.WriteAllText(fallback, made); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Warning($"Device id not kept: {Lotto645.Files.SaveFailure.Describe(e)}"); }
        return made;
    }

    public static string Hash(string machineId)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes("lotto645:" + machineId));
        return Convert.ToHexStringLower(digest)[..Length];
    }

    private static string? ReadTrimmed(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path).Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
