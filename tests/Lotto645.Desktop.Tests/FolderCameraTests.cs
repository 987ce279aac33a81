/*
 * Checks which picture the folder camera shows and what the QR scanner reads from it, using
 * generated PNG files in a temporary folder. Most tests put files in the folder, build a reader
 * over it, start its camera and call Read, which runs one update and returns the text found. Time
 * comes from a field the tests advance by hand, so rescans and picture changes happen without
 * waiting. The last test instead loads and decodes on threads, and has to poll.
 */
using Lotto645.App.Qr;
using Lotto645.Desktop.Platform;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;
using Lotto645.Testing;

namespace Lotto645.Desktop.Tests;

/// <summary>The desktop camera filming PNG files of a folder, read by the QR scanner.</summary>
public sealed class FolderCameraTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets a folder of its own and Dispose
    /// removes it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-camera-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The camera's clock, in seconds. The sources are given a lambda over this field, so raising
    /// it here is seen at the camera's next look at the time.
    /// </summary>
    private double _now;

    public FolderCameraTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// With decodeOnThread off, the decoding is done by the time Update returns, which is what lets
    /// Read work with a single update.
    /// </summary>
    private QrCodeReader Scanner(string path) =>
        (QrCodeReader)new QrCodeReaderFactory(new FolderCameraSource(path, new PlatformLog(), () => _now), decodeOnThread: false).Create();

    /// <summary>
    /// One scan from start to stop: the callback fills the text during Update, and null means that
    /// update found no code. Stopping at the end lets the same scanner be read again after the
    /// clock or the folder has changed.
    /// </summary>
    private static string? Read(QrCodeReader scanner)
    {
        string? text = null;
        scanner.Scan((_, t) => text = t);
        scanner.Update();
        scanner.Stop();
        return text;
    }

    [Fact]
    public void A_png_in_the_folder_is_filmed_at_its_size_and_its_code_is_read()
    {
        const string url = "https://dhlottery.co.kr/qr.do?method=winQr&v=1215q051218253841q";
        File.WriteAllBytes(Path.Combine(_dir, "ticket.png"), QrImages.Png(url, 360));
        // A file that is not a PNG lies beside the ticket, so the camera has to pass over it.
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a picture");
        using var scanner = Scanner(_dir);
        bool ready = false;
        scanner.OnReady += () => ready = true;
        scanner.Camera.Play();

        Assert.Equal(url, Read(scanner));
        Assert.True(ready);
        var picture = scanner.Camera.Picture;
        Assert.Equal((360, 360), (picture.Width, picture.Height));
        // Dark modules and white margin, not an empty buffer.
        Assert.Equal(255, picture.Rgba[0]);
        // Pixels are four bytes each, so indexes divisible by 4 are the red values. The first
        // pixel is white margin at 255, and some red value must be 0 for the dark modules.
        Assert.Contains(picture.Rgba.Where((_, i) => i % 4 == 0), b => b == 0);
    }

    [Fact]
    public void An_empty_folder_is_named_by_the_camera_until_a_picture_is_put_in()
    {
        using var scanner = Scanner(_dir);
        var camera = scanner.Camera;
        // Before Play the folder has not been looked at, so it is not reported as empty even
        // though it is.
        Assert.Null(camera.EmptyFolder);
        camera.Play();
        camera.Update();
        Assert.Equal(_dir, camera.EmptyFolder);
        File.WriteAllBytes(Path.Combine(_dir, "ticket.png"), QrImages.Png("https://dhlottery.co.kr/qr.do?method=winQr&v=1", 200));
        // Moving the clock by the whole rescan interval makes the next update look into the folder
        // again; without it the new file would not be noticed yet.
        _now += FolderCamera.RescanSeconds;
        camera.Update();
        Assert.Null(camera.EmptyFolder);
    }

    [Fact]
    public void Pictures_dropped_later_are_picked_up_and_a_folder_of_several_is_filmed_in_turn()
    {
        using var scanner = Scanner(_dir);
        scanner.Camera.Play();
        Assert.Null(Read(scanner));
        // Version 0 means no picture has been shown so far.
        Assert.Equal(0, scanner.Camera.Picture.Version);

        File.WriteAllBytes(Path.Combine(_dir, "a.png"), QrImages.Png("QR-645-first-ticket"));
        File.WriteAllBytes(Path.Combine(_dir, "b.png"), QrImages.Png("QR-645-second-ticket"));
        _now += FolderCamera.RescanSeconds;
        Assert.Equal("QR-645-first-ticket", Read(scanner));
        // The files take turns in name order: a.png, then b.png after one interval, then a.png
        // again after the second, since the turn wraps round.
        _now += FolderCamera.SecondsPerPicture;
        Assert.Equal("QR-645-second-ticket", Read(scanner));
        _now += FolderCamera.SecondsPerPicture;
        Assert.Equal("QR-645-first-ticket", Read(scanner));
    }

    [Fact]
    public void A_single_file_can_be_the_camera_and_a_broken_picture_shows_nothing()
    {
        string file = Path.Combine(_dir, "one.png");
        File.WriteAllBytes(file, QrImages.Png("QR-645-single-file"));
        using (var scanner = Scanner(file))
        {
            scanner.Camera.Play();
            Assert.Equal("QR-645-single-file", Read(scanner));
        }

        string broken = Path.Combine(_dir, "broken.png");
        // The first four bytes are the start of a real PNG signature and the rest is not PNG data,
        // so the name and opening look right but decoding fails.
        File.WriteAllBytes(broken, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        using (var scanner = Scanner(broken))
        {
            scanner.Camera.Play();
            Assert.Null(Read(scanner));
            Assert.Equal(0, scanner.Camera.Picture.Version);
        }
    }

    [Fact]
    public void A_large_photo_is_cut_down_to_preview_size_and_still_read()
    {
        File.WriteAllBytes(Path.Combine(_dir, "photo.png"), QrImages.Png("QR-645-large-photo", 2000));
        using var scanner = Scanner(_dir);
        scanner.Camera.Play();
        Assert.Equal("QR-645-large-photo", Read(scanner));
        // The source is a square of 2000 pixels a side; the longer side of what is shown must come
        // out at exactly MaxSide.
        Assert.Equal(FolderCamera.MaxSide, Math.Max(scanner.Camera.Picture.Width, scanner.Camera.Picture.Height));
    }

    [Fact]
    public void The_default_folder_is_the_apps_camera_album_of_the_users_pictures()
    {
        var folders = AppFolders.UnderRoot("/r");
        Assert.Equal(Path.Combine("/r", "pictures", "lotto645", "Camera"), FolderCameraSource.DefaultFolder(folders));
    }

    [Fact]
    public void A_dropped_picture_is_filmed_instead_of_the_folder_until_the_next_drop_and_by_the_next_opening()
    {
        File.WriteAllBytes(Path.Combine(_dir, "a.png"), QrImages.Png("QR-645-in-the-folder"));
        string elsewhere = Path.Combine(_dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // The two names cover an extension in capitals and one with another extension before it;
        // only the last extension counts, whatever its case.
        string first = Path.Combine(elsewhere, "first.PNG"), second = Path.Combine(elsewhere, "second.jpg.png");
        File.WriteAllBytes(first, QrImages.Png("QR-645-dropped-first"));
        File.WriteAllBytes(second, QrImages.Png("QR-645-dropped-second"));
        var source = new FolderCameraSource(_dir, new PlatformLog(), () => _now);
        int dropped = 0;
        source.Dropped += () => dropped++;
        var factory = new QrCodeReaderFactory(source, decodeOnThread: false);

        using (var scanner = (QrCodeReader)factory.Create())
        {
            scanner.Camera.Play();
            Assert.Equal("QR-645-in-the-folder", Read(scanner));
            // Three refusals: a name that is not a PNG, a PNG name with no file behind it, and a
            // list without a PNG in it. None of them may raise Dropped.
            Assert.False(source.Drop(Path.Combine(elsewhere, "notes.txt")));
            Assert.False(source.Drop(Path.Combine(elsewhere, "missing.png")));
            Assert.False(source.Drop(new[] { "a.txt", "b.pdf" }));
            Assert.Equal(0, dropped);

            // From a list the usable picture is taken even when another name comes first, and the
            // event is raised once for the whole drop.
            Assert.True(source.Drop(new[] { "notes.txt", first }));
            Assert.Equal(1, dropped);
            Assert.Equal("QR-645-dropped-first", Read(scanner));
            // The folder's turn does not take the dropped picture away.
            _now += FolderCamera.SecondsPerPicture * 3;
            Assert.Equal("QR-645-dropped-first", Read(scanner));
            Assert.True(source.Drop(second));
            Assert.Equal("QR-645-dropped-second", Read(scanner));
        }
        // The second reader comes from the same factory and so shares the source, which is where
        // the dropped picture is remembered after the first reader is disposed.
        using (var reopened = (QrCodeReader)factory.Create())
        {
            reopened.Camera.Play();
            Assert.True(reopened.Camera.FilmsStills);
            Assert.Equal("QR-645-dropped-second", Read(reopened));
        }
    }

    [Fact]
    public void On_a_thread_a_12_megapixel_photo_is_read_and_cut_down_off_the_update_and_then_read()
    {
        const string code = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=1215m131519214445q010203040506" + "12";
        File.WriteAllBytes(Path.Combine(_dir, "photo.png"), TicketPhotos.Png(code, 4000, 3000, new PhotoLook(1500, 6, 2, 12)));
        var source = new FolderCameraSource(_dir, new PlatformLog(), () => _now, loadOnThread: true);
        using var scanner = (QrCodeReader)new QrCodeReaderFactory(source, decodeOnThread: true).Create();
        scanner.Camera.Play();
        string? text = null;
        scanner.Scan((_, t) => text = t);

        // The update that finds the photo only starts its loading: it returns before the photo is read.
        scanner.Update();
        Assert.Equal(0, scanner.Camera.Picture.Version);
        // Loading and decoding run on other threads, so updates are repeated until the callback
        // has set the text. The limit uses real time, because the hand-set clock stands still
        // here.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (text == null && DateTime.UtcNow < until)
        {
            scanner.Update();
            Thread.Sleep(5);
        }
        Assert.Equal(code, text);
        // The photo is 4000 by 3000, so at the same 4:3 shape a height of 960 goes with a width of
        // 1280.
        Assert.Equal((FolderCamera.MaxSide, 960), (scanner.Camera.Picture.Width, scanner.Camera.Picture.Height));
        // Many updates have run by now, but the picture was put up only once.
        Assert.Equal(1, scanner.Camera.Picture.Version);
    }
}
