using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using Lotto645.App.Data;
using Lotto645.Engine.Platform;
using Lotto645.Files;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// Device facts and requests on a desktop. Window facts come through delegates so the device works (and can be
/// tested) without a window; opening an address starts xdg-open with the address as its only argument, and an
/// xdg-open that ends in failure is told through <see cref="OpenFailed"/> (on a worker thread).
/// </summary>
public sealed class DesktopDevice : IDevice
{
    private readonly Func<(int Width, int Height)> _windowSize;
    private readonly Func<float> _dpi;
    private readonly Action _quit;
    private readonly Action _vibrate;
    private readonly PlatformLog _log;
    private readonly Func<ProcessStartInfo, Process?> _start;
    private readonly Lazy<string> _uniqueId;

    /// <summary>How long an opener is watched: one still running after it has started a browser of its own, which is success.</summary>
    public static readonly TimeSpan OpenerWatch = TimeSpan.FromSeconds(20);

    /// <summary>An address whose opener ended in failure after it was started.</summary>
    public event Action<string>? OpenFailed;

    public DesktopDevice(
        Func<(int Width, int Height)> windowSize, Func<float> dpi, Action quit, Action vibrate,
        string configDir, PlatformLog log, Func<ProcessStartInfo, Process?>? startProcess = null)
    {
        _windowSize = windowSize;
        _dpi = dpi;
        _quit = quit;
        _vibrate = vibrate;
        _log = log;
        _start = startProcess ?? Process.Start;
        _uniqueId = new Lazy<string>(() => InstallationId.Get(configDir, log: log));
    }

    public int ScreenWidth => _windowSize().Width;
    public int ScreenHeight => _windowSize().Height;
    public float Dpi => _dpi();
    public string AppVersion { get; } = ReadVersion();
    public string UniqueId => _uniqueId.Value;

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            _log.Warning($"Not opened, not a web address: {LogText.Escape(url)}");
            return false;
        }
        var info = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        try
        {
            var process = _start(info);
            if (process != null) _ = Watch(process, url);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open {LogText.Escape(url)}: {e.Message}");
            return false;
        }
    }

    private async Task Watch(Process process, string url)
    {
        using (process)
        {
            using var limit = new CancellationTokenSource(OpenerWatch);
            try { await process.WaitForExitAsync(limit.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            if (process.ExitCode == 0) return;
            _log.Warning($"Could not open {LogText.Escape(url)}: xdg-open ended with {process.ExitCode}");
        }
        OpenFailed?.Invoke(url);
    }

    public void Quit() => _quit();

    public void Vibrate() => _vibrate();

    /// <summary>
    /// Only absolute http and https addresses with a host are handed to the system, and none carrying control
    /// characters, which a browser's command line could take for more than one address.
    /// </summary>
    public static bool IsWebAddress(string? url) =>
        AppSettings.IsWebAddress(url)
        && !url!.Any(char.IsControl)
        && !string.IsNullOrEmpty(new Uri(url!).Host);

    private static string ReadVersion()
    {
        var info = typeof(DesktopDevice).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return typeof(DesktopDevice).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info; // drop the build's source revision
    }
}
