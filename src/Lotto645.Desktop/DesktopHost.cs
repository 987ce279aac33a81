using System.Diagnostics;
using System.Runtime.InteropServices;
using Lotto645.App.Ads;
using Lotto645.App.Data;
using Lotto645.App.Qr;
using Lotto645.App;
using Lotto645.Desktop.Agent;
using Lotto645.Desktop.Hosting;
using Lotto645.Desktop.Input;
using Lotto645.Engine.Input;
using Lotto645.Desktop.Platform;
using Lotto645.Desktop.Rendering;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;
using Lotto645.Engine;
using Raylib_cs;

namespace Lotto645.Desktop;

/// <summary>
/// The app in a real window: set up, then each frame input, the game's frame, drawing; at the end the game's
/// quit path. Signals and the device's quit only raise a flag, so quitting always happens on this thread.
/// </summary>
public sealed class DesktopHost
{
    public const int FramesPerSecond = 60;
    /// <summary>The exit code of a launch that found the app already running on the same data.</summary>
    public const int AlreadyRunningExitCode = 3;

    private volatile bool _quitRequested;
    private readonly WindowShake _shake = new();

    public DesktopHost(DesktopOptions options) => Options = options;

    /// <summary>The command line of this run, for the parts of the app that read it.</summary>
    public DesktopOptions Options { get; }

    public void RequestQuit() => _quitRequested = true;

    public int Run()
    {
        var folders = Options.DataRoot is { } root ? AppFolders.UnderRoot(Path.GetFullPath(root)) : AppFolders.FromEnvironment();
        // Before anything is read or written: a second window on the same data would overwrite the first one's sets.
        if (!DataFolderLock.TryTake(folders.StatePath, out var instance, out bool held, out string? lockProblem) && held)
        {
            Console.Error.WriteLine($"ERROR The app is already running on this data ({Path.Combine(folders.StatePath, DataFolderLock.FileName)}); this launch ends without touching it.");
            return AlreadyRunningExitCode;
        }
        using var instanceLock = instance;
        var log = new PlatformLog();
        if (lockProblem != null) log.Warning($"No single-window lock, a second window is not kept out: {lockProblem}");
        folders.Prepare(log);
        using var logFile = new LogFile(folders.StatePath);
        // What the folders' making said before the log file was open goes into it too.
        foreach (var early in log.Entries) logFile.Write(early);
        log.AddSink(logFile.Write);

        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        // The service comes up while the window opens; the data manager's first request waits for both.
        var settings = AppSettings.Load(folders, log);
        var startingService = Task.Run(() => EmbeddedLottoService.Start(Options.ServiceUrl, settings, folders, log));
        using var service = new ServiceLease(startingService);

        // Made on workers while the window opens: the shapes' pixels, and the culture data of the few texts
        // written in the Korean culture's forms.
        var shapePixels = new ShapePixels(Path.Combine(folders.CachePath, "shapes"), log);
        var shapes = ShapeTextures.Prepare(shapePixels);
        _ = Task.Run(() => KoreanTime.Culture);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Not resizable: the command line's shape is the one the screens are checked at. No multisampling:
        // the shapes come anti-aliased from their textures, and a software GL pays for every sample.
        Raylib.InitWindow(Options.Width, Options.Height, LottoApp.WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be opened.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        // While the window runs it shows the reminders itself; the agent sees this lock and shows none.
        var agentPaths = AgentPaths.For(folders, Options.DataRoot != null);
        var windowLock = InstanceLock.TryTake(agentPaths.WindowLock, attempts: 20);
        if (windowLock == null) log.Warning($"Window lock not taken: {agentPaths.WindowLock}");
        // The loop paces itself: raylib's own frame wait spins for part of every frame.
        Raylib.SetTargetFPS(0);

        using var http = new HttpClientTransport();
        var device = new DesktopDevice(
            () => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), MonitorDpi, RequestQuit, _shake.Start,
            folders.ConfigPath, log);
        var platform = new PlatformServices { Calendar = new SystemCalendar(), Http = http, Device = device }
            .With(settings)
            .With(service.Get().Endpoints);
        // Captures go into the app's own album folder of the user's pictures; sharing copies to the clipboard.
        var capture = new WindowCapture();
        platform.With<IScreenCapture>(capture)
            .With<IGallery>(new FolderGallery(Path.Combine(folders.PicturesPath, AppFolders.AppName), log))
            .With<IClipboard>(new WindowClipboard());
        // The QR camera films a picture file or a folder of pictures; ours is made so the user finds it.
        string cameraPath = Options.CameraPath is { } cam ? Path.GetFullPath(cam) : FolderCameraSource.DefaultFolder(folders);
        if (Options.CameraPath == null) TryCreateFolder(cameraPath, log);
        log.Info($"Camera pictures from: {cameraPath}");
        // A photo is read and cut down off the main thread; a picture file dropped on the window is filmed too.
        var cameraSource = new FolderCameraSource(cameraPath, log, loadOnThread: true);
        platform.With<IBarcodeScannerFactory>(new QrCodeReaderFactory(cameraSource)).With<IPictureDrop>(cameraSource);
        PlatformBuilder.Complete(platform, folders, log, AdFillOf(Options, settings, log));
        // Reminders are kept in the state folder and shown in the window and on the desktop while the app runs.
        if (platform.Require<ILocalNotifications>() is InProcessNotifications notifications)
            new DesktopNotifier(LottoApp.WindowTitle, log).Attach(notifications);
        var game = new Game(platform, folders, log);
        game.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        LottoApp.Build(game);

        var renderer = new Renderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), log, shapePixels, shapes);
        var input = new WindowInput(game);
        var dump = Options.UiDumpPath is { } dumpPath ? new UiDumpWriter(dumpPath, log, Options.UiDumpInterval) : null;
        string? screenshot = Options.ScreenshotPath;
        var clock = Stopwatch.StartNew();
        var frames = Options.FrameLog ? new FrameLog(log) : null;
        var window = new WindowWatch();
        double last = 0;
        var home = Raylib.GetWindowPosition();
        bool shaking = false;
        // What the window shows: the scene's stamp and the caret's phase when it was last painted.
        ulong painted = 0;
        bool caretPainted = false, repaint = true, firstPainted = false;
        // Raylib gathered events that the game has not been handed yet (the end of drawing polls them).
        bool eventsUnread = false;

        game.Start();
        var scheduled = platform.Require<ILocalNotifications>() as InProcessNotifications;
        UpdateAutostart(scheduled, agentPaths, log);
        while (!_quitRequested && !Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            double dt = now - last;
            last = now;

            if (eventsUnread) input.Poll();
            eventsUnread = false;
            if (window.Changed()) repaint = true;
            if (Raylib.IsFileDropped() && !cameraSource.Drop(Raylib.GetDroppedFiles()))
                log.Info("Dropped files hold no picture.");
            game.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            RunFrame(game, dt, log);
            double ran = clock.Elapsed.TotalSeconds;

            bool caret = game.Input.Focused != null && Renderer.CaretShown(now);
            bool shoot = screenshot != null && game.Clock.RealtimeSinceStartup >= Options.ScreenshotAfter;
            bool captured = capture.HasRequests;
            // An unchanged picture is not drawn again: the window keeps showing the last one.
            if (repaint || game.Stamp != painted || caret != caretPainted || shoot || captured)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.White);
                renderer.Draw(game, now);
                if (shoot)
                {
                    SaveScreenshot(screenshot!, log);
                    screenshot = null;
                }
                capture.FrameDrawn();
                Raylib.EndDrawing();
                eventsUnread = true;
                painted = game.Stamp;
                caretPainted = caret;
                // What the capture's callbacks changed is shown by the next frame.
                repaint = captured;
                if (!firstPainted)
                {
                    firstPainted = true;
                    log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start.");
                }
            }
            frames?.Ended(game.FrameIndex, now, ran, clock.Elapsed.TotalSeconds);

            dump?.Tick(now, game.Roots, game.Stamp, Window, game.FrameIndex);
            if (Options.ExitAfter is { } exitAfter && now >= exitAfter) RequestQuit();

            if (_shake.Offset(now) is { } offset)
            {
                if (!shaking) home = Raylib.GetWindowPosition();
                shaking = true;
                Raylib.SetWindowPosition((int)home.X + offset.X, (int)home.Y + offset.Y);
            }
            else if (shaking)
            {
                shaking = false;
                Raylib.SetWindowPosition((int)home.X, (int)home.Y);
            }

            // Until the next frame: at most 60 a second while something goes on, else rest until the game's
            // next timed step, an event, or a look at the clock now and then.
            double wait = Math.Min(game.NextFrameIn(), Game.RestPollSeconds);
            if (repaint || shaking) wait = 0;
            if (game.Input.Focused != null) wait = Math.Min(wait, Renderer.NextCaretChange(now) - now);
            if (screenshot != null) wait = Math.Min(wait, Options.ScreenshotAfter - game.Clock.RealtimeSinceStartup);
            if (Options.ExitAfter is { } end) wait = Math.Min(wait, end - now);
            if (dump != null) wait = Math.Min(wait, dump.NextDueIn(now));
            if (eventsUnread)
            {
                input.Poll();
                eventsUnread = false;
            }
            Rest(game, input, window, clock, Math.Max(now + 1.0 / FramesPerSecond, now + Math.Max(0, wait)), ref repaint);
        }
        game.Quit();
        // From here the agent shows the reminders: the window gives up its lock first, then starts it.
        windowLock?.Dispose();
        if (UpdateAutostart(scheduled, agentPaths, log) && !Options.NoNotifyAgent)
            AgentCommand.Start(AgentCommand.For(Options), log);
        service.Dispose();
        dump?.Tick(clock.Elapsed.TotalSeconds, game.Roots, game.Stamp, Window, game.FrameIndex, force: true);
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Keeps the login entry of the agent in step with the schedule; true when reminders are scheduled.</summary>
    private bool UpdateAutostart(InProcessNotifications? scheduled, AgentPaths paths, PlatformLog log)
    {
        if (scheduled == null) return false;
        bool on = scheduled.Pending.Count > 0;
        ReminderAutostart.Update(paths.AutostartPath, on, AgentCommand.For(Options), log);
        return on;
    }

    /// <summary>The service being started: whoever leaves first (a window that fails, or the quit path) stops it.</summary>
    private sealed class ServiceLease(Task<EmbeddedLottoService> starting) : IDisposable
    {
        public EmbeddedLottoService Get() => starting.GetAwaiter().GetResult();

        public void Dispose()
        {
            // Start never throws: a service that cannot start is logged and leaves the app without one.
            if (starting.Wait(EmbeddedLottoService.StartLimit + TimeSpan.FromSeconds(5))) starting.Result.Dispose();
        }
    }

    /// <summary>The command line wins over the settings file; a setting that is no fill kind is said and left at fill.</summary>
    internal static AdFill AdFillOf(DesktopOptions options, AppSettings settings, PlatformLog log)
    {
        if (options.Ads is { } asked) return asked;
        if (HouseAds.TryParse(settings.AdFill, out var fill)) return fill;
        log.Warning($"AdFill in settings.json is not fill, nofill or fail: {settings.AdFill}; fill is used.");
        return AdFill.Fill;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true; // end through the loop, which runs the quit path
        RequestQuit();
    }

    // A fault in one handler is logged and the app goes on, as a phone engine does.
    private static void RunFrame(Game game, double dt, PlatformLog log)
    {
        try { game.Frame(dt); }
        catch (Exception e) { log.Error($"Frame failed: {e}"); }
    }

    /// <summary>
    /// Sleeps until <paramref name="until"/> in slices of a frame, looking at the window's events after each:
    /// input, another thread's posted work, a window event or a request to close ends the rest at once.
    /// </summary>
    private void Rest(Game game, WindowInput input, WindowWatch window, Stopwatch clock, double until, ref bool repaint)
    {
        while (!_quitRequested)
        {
            // Raylib forgets a close request at its next look at the events, so it is taken before each one
            // (the end of drawing may just have seen it).
            if (Raylib.WindowShouldClose())
            {
                RequestQuit();
                return;
            }
            if (game.Scheduler.HasPosted || Raylib.IsFileDropped()) return;
            double left = until - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 1.0 / FramesPerSecond)));
            Raylib.PollInputEvents();
            input.Poll();
            if (window.Changed()) repaint = true;
            if (repaint) until = 0; // drawn at once, after the close request is looked at
        }
    }

    private static void TryCreateFolder(string path, PlatformLog log)
    {
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"Camera folder not made: {e.Message}"); }
    }

    private static WindowBox Window()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowBox((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static float MonitorDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mm = Raylib.GetMonitorPhysicalWidth(monitor);
        int px = Raylib.GetMonitorWidth(monitor);
        if (mm <= 0 || px <= 0) return 96;
        float dpi = px / (mm / 25.4f);
        return dpi is >= 50 and <= 1000 ? dpi : 96;
    }

    // Written beside the target and renamed, so a reader never sees half a picture.
    private static void SaveScreenshot(string path, PlatformLog log)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        string temp = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
        try
        {
            Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // the frame's last shapes are still batched until now
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, temp);
            Raylib.UnloadImage(image);
            if (!ok) throw new IOException("the picture could not be encoded");
            File.Move(temp, full, overwrite: true);
            log.Info($"Screenshot saved: {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Screenshot not saved: {e.Message}");
        }
    }
}
