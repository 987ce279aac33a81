using System.Diagnostics;
using System.Runtime.InteropServices;
using Lotto645.App.Ads;
using Lotto645.App.Data;
using Lotto645.App.Qr;
using Lotto645.App.Reminders;
using Lotto645.App;
using Lotto645.Desktop.Hosting;
using Lotto645.Desktop.Input;
using Lotto645.Engine.Hosting;
using Lotto645.Desktop.Platform;
using Lotto645.Desktop.Rendering;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;
using Lotto645.Engine;

namespace Lotto645.Desktop;

/// <summary>
/// The app in a real window, put together: folders, the single-window lock, the log, the hosted service, the
/// platform services and the game; then the engine's frame loop runs it in the window with the services around
/// it, and at the end the game's quit path. Signals and the device's quit only raise a flag, so quitting always
/// happens on this thread.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>The exit code of a launch that found the app already running on the same data and could not reach its window.</summary>
    public const int AlreadyRunningExitCode = 3;

    private volatile bool _quitRequested;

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
            // The user looks for the window they have: it comes forward.
            if (WindowRaise.Ask(folders.StatePath))
            {
                Console.WriteLine("The app is already running on this data: its window is brought to the front.");
                return 0;
            }
            Console.Error.WriteLine($"ERROR The app is already running on this data ({Path.Combine(folders.StatePath, DataFolderLock.FileName)}); this launch ends without touching it.");
            return AlreadyRunningExitCode;
        }
        using var instanceLock = instance;
        var log = new PlatformLog();
        if (lockProblem != null) log.Warning($"No single-window lock, a second window is not kept out: {lockProblem}");
        // The computer's clock, from the first file rule on: a file kept aside at start is stamped with it.
        var calendar = new SystemCalendar();
        folders.Prepare(log, calendar.Now);
        using var logFile = new LogFile(folders.StatePath);
        // What the folders' making said before the log file was open goes into it too.
        foreach (var early in log.Entries) logFile.Write(early);
        log.AddSink(logFile.Write);

        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        // The service comes up while the window opens; the data manager's first request waits for both.
        var settings = AppSettings.Load(folders, log, calendar.Now);
        var startingService = Task.Run(() => EmbeddedLottoService.Start(Options.ServiceUrl, settings, folders, log));
        using var service = new ServiceLease(startingService);

        // Made on workers while the window opens: the shapes' pixels, the window's icons, and the culture data of
        // the few texts written in the Korean culture's forms.
        var shapePixels = new ShapePixels(Path.Combine(folders.CachePath, "shapes"), log);
        var shapes = ShapeTextures.Prepare(shapePixels);
        var icons = WindowIdentity.PrepareIcons();
        _ = Task.Run(() => KoreanTime.Culture);
        // The characters of the app's own texts, so their atlases are rasterised once, before the first frame needs them.
        var fixedTexts = Task.Run(() => FixedTexts.Codepoints(typeof(LottoApp).Assembly, typeof(Game).Assembly));

        // The place the window had at its last close, unless the command line asks for a size.
        var place = new WindowPlaceFile(folders.StatePath, log);
        var window = DesktopWindow.Open(Options.Size, Options.Size == null ? place.Load() : null, LottoApp.WindowTitle, log, icons);
        if (window == null)
        {
            log.Error("The window could not be opened.");
            return 1;
        }
        var agent = AgentHandOff.Take(folders, Options, log);

        using var http = new HttpClientTransport();
        var capture = new WindowCapture();
        var game = BuildGame(folders, calendar, settings, service, window, http, capture, agent, log);
        var renderer = new Renderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), log, shapePixels, shapes, fixedTexts.Result)
        {
            DrawsInWindow = window.KeepsPicture,
        };
        window.Drawn = () => renderer.Drawn;
        // An atlas rasterised on a worker wakes the loop, whose next frame uploads it and paints.
        renderer.Fonts.Rasterised = () => game.Post(() => { });
        // The first frame's atlases are rasterised while the game starts.
        renderer.WarmFonts(game);
        window.HandInputTo(game);
        var dump = Options.UiDumpPath is { } dumpPath ? new UiDumpService(new UiDumpWriter(dumpPath, log, Options.UiDumpInterval), game, window) : null;
        // Beside the game each frame, in this order: what decides whether to paint, what reads the painted
        // picture, then what looks at the finished frame.
        var services = new List<IFrameService> { new CaretBlink(game), new FontUploads(renderer) };
        if (Options.ScreenshotPath is { } shot) services.Add(new Screenshot(shot, Options.ScreenshotAfter, game, log));
        services.Add(capture);
        if (Options.FrameLog) services.Add(new FrameLog(log));
        if (dump != null) services.Add(dump);
        if (Options.ExitAfter is { } exitAfter) services.Add(new ExitTimer(exitAfter, RequestQuit));
        using var raise = WindowRaise.Listen(folders.StatePath, game, window.Raise, log);
        if (raise != null) services.Add(raise);
        services.Add(new RestTrim(resting: renderer.Rest));
        var clock = Stopwatch.StartNew();

        game.Start();
        agent.Started(game.Platform.Require<ILocalNotifications>() as InProcessNotifications);
        new FrameLoop(game).Run(window, () => clock.Elapsed.TotalSeconds, () => _quitRequested, now => renderer.Draw(game, now), services);
        game.Quit();
        agent.Quit();
        service.Dispose();
        dump?.Final(clock.Elapsed.TotalSeconds);
        renderer.Dispose();
        if (window.PlaceToKeep is { } kept) place.Save(kept);
        window.Close();
        return 0;
    }

    /// <summary>The platform services of a desktop around the window, and the game built on them.</summary>
    private Game BuildGame(AppFolders folders, SystemCalendar calendar, AppSettings settings, ServiceLease service, DesktopWindow window,
        HttpClientTransport http, WindowCapture capture, AgentHandOff agent, PlatformLog log)
    {
        var device = new DesktopDevice(() => window.Size, window.MonitorDpi, RequestQuit, window.Shake, folders.ConfigPath, log);
        Game? built = null;
        // A page xdg-open failed on after all: said in the window, and its address copied.
        device.OpenFailed += url => built?.Scheduler.Post(() => Lotto645.App.Bridge.WebPages.CouldNotOpen(built, url));
        var platform = new PlatformServices
        {
            Calendar = calendar, Http = http, Device = device,
            // A seeded run repeats its draws; else the game seeds its generators from the clock.
            Random = Options.Seed is { } seed ? new SeededRandomSource(seed) : null,
        }
            .With(settings)
            .With(service.Get().Endpoints);
        // Captures go into the app's own album folder of the user's pictures; sharing copies to the clipboard.
        platform.With<IScreenCapture>(capture)
            .With<IGallery>(new FolderGallery(Path.Combine(folders.PicturesPath, AppFolders.AppName), log))
            .With<IClipboard>(new WindowClipboard())
            .With<IBackgroundReminders>(agent);
        // Fields that keep their text inside the box measure it with the font they are drawn in.
        try { platform.With<ITextMeasure>(new FontTextMeasure(new GlyphAdvances(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), bold: false))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"No font to measure field texts with: {e.Message}"); }
        // The QR camera films a picture file or a folder of pictures; ours is made so the user finds it.
        string cameraPath = Options.CameraPath is { } cam ? Path.GetFullPath(cam) : FolderCameraSource.DefaultFolder(folders);
        if (Options.CameraPath == null) TryCreateFolder(cameraPath, log);
        log.Info($"Camera pictures from: {cameraPath}");
        // A photo is read and cut down off the main thread; a picture file dropped on the window is filmed too,
        // and a CSV of sets or a backup dropped on it goes to the records.
        var cameraSource = new FolderCameraSource(cameraPath, log, loadOnThread: true);
        var recordDrop = new RecordFileDrop();
        window.FilesDropped = files =>
        {
            if (recordDrop.Offer(files)) return;
            if (!cameraSource.Drop(files)) log.Info("Dropped files hold no picture and no records.");
        };
        platform.With<IBarcodeScannerFactory>(new QrCodeReaderFactory(cameraSource)).With<IPictureDrop>(cameraSource)
            .With<IRecordFileDrop>(recordDrop);
        PlatformBuilder.Complete(platform, folders, log, AdFillOf(Options, settings, log));
        var game = new Game(platform, folders, log);
        built = game;
        // The command line's speed goes on top of the game's own time scale, which the game may set as it likes.
        game.Clock.HostTimeScale = (float)Options.TimeScale;
        var (width, height) = window.Size;
        game.SetScreenSize(width, height);
        LottoApp.Build(game);
        // Reminders are kept in the state folder and shown in the window and on the desktop while the app runs.
        if (platform.Require<ILocalNotifications>() is InProcessNotifications && game.Single<NotificationBanner>() is { } banner)
            new DesktopNotifier(LottoApp.WindowTitle, log).Attach(banner);
        return game;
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

    private static void TryCreateFolder(string path, PlatformLog log)
    {
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"Camera folder not made: {e.Message}"); }
    }
}
