/*
 * Drives the share and capture buttons through a headless game and checks what reaches the share
 * panel, the clipboard, the cache folder and the pictures folder. Start registers a recording
 * clipboard, a gallery and a screen capture that holds its answers back, and returns them with the
 * host as a Run. A test then sets up numbers, presses a button and calls Frames, which steps the
 * game and answers the waiting captures; only after that can the panel, the flash or the preview
 * be read. Timed parts, such as the end of the flash, need host.Run with seconds as well.
 */
using Lotto645.App.Capture;
using Lotto645.App.Daily;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Capture;

/// <summary>The share buttons, the share panel, and the capture button with its gallery file, flash and preview.</summary>
public class ShareAndCaptureTests
{
    /// <summary>
    /// Start gives this to the game as its store address, and the expected share texts end with it.
    /// </summary>
    private const string StoreUrl = "https://play.example/store/lotto";

    /// <summary>Answers a capture after the frame it was asked in, as a window does once the frame is drawn.</summary>
    private sealed class FrameCapture : IScreenCapture
    {
        /// <summary>
        /// Lets a test tell a press that was ignored or turned down from one that asked for a
        /// picture.
        /// </summary>
        public int Requests;
        public void Request(Action<RgbImage> onCaptured)
        {
            Requests++;
            // Width 4, height 6 and three bytes a pixel, 72 bytes in all. The two sides differ so
            // that a swap of width and height shows in the PNG written from it.
            var pixels = new byte[4 * 6 * 3];
            // The cast keeps the low eight bits: index 37 gives 259, stored as 3.
            for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7);
            Pending.Add(() => onCaptured(new RgbImage(4, 6, pixels)));
        }
        public readonly List<Action> Pending = new();
        /// <summary>
        /// Goes over a copy, so a callback may ask for another capture without breaking the loop.
        /// The list is emptied afterwards, so no request is answered twice.
        /// </summary>
        public void Answer() { foreach (var a in Pending.ToArray()) a(); Pending.Clear(); }
    }

    private sealed class RecordedClipboard : IClipboard
    {
        public readonly List<string> Texts = new();
        public void SetText(string text) => Texts.Add(text);
    }

    private sealed record Run(HeadlessHost Host, FrameCapture Capture, RecordedClipboard Clipboard)
    {
        /// <summary>
        /// Looked up at each use from the running game's manager, so it is only there once Start
        /// has returned.
        /// </summary>
        public CScreenshot Shot => CLottoManager.instance!.mScreenshot!;
        public CSharePanel Panel => CLottoManager.instance!.mSharePanel!;
        /// <summary>
        /// The folder the tests expect the app's pictures in, one level under the pictures folder.
        /// </summary>
        public string Album => Path.Combine(Host.Folders.PicturesPath, "Test");

        /// <summary>Frames until the capture is answered, as the desktop host does after each drawn frame.</summary>
        public void Frames(int count)
        {
            // The step comes first, so a press is handled and its capture asked for before the
            // answer. What the callback starts is then carried on by the next step, which is why
            // tests ask for several frames.
            for (int i = 0; i < count; i++) { Host.Step(); Capture.Answer(); }
        }
    }

    /// <summary>
    /// Without arguments the clock starts at a fixed morning and pictures go to a real folder under
    /// the host's own; a test passes a gallery only to make saving fail.
    /// </summary>
    private static Run Start(DateTime? now = null, IGallery? gallery = null)
    {
        var capture = new FrameCapture();
        var clipboard = new RecordedClipboard();
        HeadlessHost? host = null;
        host = AppHost.Ready(new HeadlessOptions { Start = now ?? new DateTime(2026, 12, 23, 10, 0, 0) }, g =>
        {
            // The type With infers is the key a service is registered under. The gallery below is
            // typed as IGallery through the ?? operator, so either choice lands under the
            // interface.
            g.Platform.With(new AppSettings { GooglePlayUrl = StoreUrl });
            g.Platform.With<IScreenCapture>(capture).With<IClipboard>(clipboard)
                .With(gallery ?? new FolderGallery(g.Folders.PicturesPath));
        });
        return new Run(host, capture, clipboard);
    }

    private static readonly int[] Drawn = { 3, 7, 12, 20, 33, 41 };
    /// <summary>
    /// Drawn as the share text shows it, with two digits a number and a line break on both sides.
    /// The two constants must change together.
    /// </summary>
    private const string DrawnText = "\n[ 03, 07, 12, 20, 33, 41]\n";

    /// <summary>Draws a set as the ball machine ends a draw, then opens today's daily sets, which are written last.</summary>
    private static string DrawThenDaily(HeadlessHost host)
    {
        foreach (int n in Drawn) CLottoManager.instance!.GetBall_Cal(n);
        // Runs a little past the delay, because the result window has to be open before its OK
        // button can be pressed.
        host.Run(CLottoManager.ResultWindowDelay + 0.1f);
        host.Press("Btn_Result_Window_OK()");
        host.Press("Btn_TopUI(0)");
        host.Press("Btn_DailyNumber_Tab()");
        host.Run(3f);
        var daily = CDailyTabManager.instance!;
        // Makes sure the day's sets are finished before the expected text is taken from them.
        Assert.True(daily.DailyNumbers.All(CDailyTabManager.IsValidSet));
        // The expected text comes from the app's own ShareText, so the tests weigh which sets are
        // sent and not how the daily text is laid out.
        return CDailyTabManager.ShareText(daily.DailyNumbers);
    }

    /// <summary>
    /// Only type 0 means the drawn set. The other types tried, -1 among them, share the daily sets.
    /// </summary>
    [Theory]
    [InlineData(0, "[로또 시뮬레이션 번호]")]
    [InlineData(1, "[로또 오늘의 추천번호]")]
    [InlineData(2, "[로또 오늘의 추천번호]")]
    [InlineData(-1, "[로또 오늘의 추천번호]")]
    public void Share_shows_the_subject_of_its_kind_and_its_own_numbers_followed_by_the_store_address(int type, string subject)
    {
        var run = Start();
        using var host = run.Host;
        string dailyText = DrawThenDaily(host);
        // Whatever was written last, each kind sends its own numbers.
        Assert.Equal(dailyText, CLottoManager.instance!.mShareNumber);
        // The daily text was written last, so type 0 fails here if the share takes the last
        // written text instead of its own.
        string numbers = type == 0 ? DrawnText : dailyText;

        run.Shot.Btn_Share(type);
        run.Frames(3);

        // The type is kept as it was given, -1 included, although it is handled like 1.
        Assert.Equal(type, CLottoManager.instance.mShareType);
        Assert.True(run.Panel.IsOpen);
        Assert.Equal(subject, run.Panel.Subject);
        Assert.Equal(numbers + StoreUrl, run.Panel.Text);
        Assert.Equal(subject, host.Node("Subject").Label!.Text);
        // Only the first line that is not blank is looked for, so the label may hold more than
        // that.
        Assert.Contains(numbers.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], host.Node("Body").Label!.Text);

        // The frame is also written to the cache folder, overwriting the last one, as a PNG of the frame's size.
        var bytes = File.ReadAllBytes(Path.Combine(host.Folders.CachePath, "shared img.png"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // A PNG has 8 bytes of signature, then 4 of length and 4 of chunk name, so the width
        // stands at byte 16 and the height at 20, both big-endian. They must be the 4 and 6 of the
        // captured frame.
        Assert.Equal(4, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(6, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        // The user's alone, as everything in the app's own folders.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(host.Folders.CachePath, "shared img.png")));
    }

    [Fact]
    public void The_preview_buttons_each_share_their_own_kind_and_the_daily_one_only_the_days_sets()
    {
        var run = Start();
        using var host = run.Host;
        string dailyText = DrawThenDaily(host);
        // The preview and its buttons are switched on by hand, so they can be pressed without
        // taking a picture first.
        run.Shot.mPanel!.SetActive(true);
        run.Shot.mShareButtons!.SetActive(true);

        host.Press("Btn_Share(0)");
        run.Frames(3);
        Assert.Equal(("[로또 시뮬레이션 번호]", DrawnText + StoreUrl), (run.Panel.Subject, run.Panel.Text));
        host.Press("Btn_Close_Share()");

        host.Press("Btn_Share(1)");
        run.Frames(3);
        Assert.Equal(("[로또 오늘의 추천번호]", dailyText + StoreUrl), (run.Panel.Subject, run.Panel.Text));
        host.Press("Btn_Close_Share()");

        // The next day, yesterday's sets are not today's: the daily button says so, the drawn set still goes out.
        host.Calendar.Now = host.Calendar.Now.Date.AddDays(1).AddHours(9);
        // One step lets the game see the new date before the button is pressed.
        host.Step();
        host.Press("Btn_Share(1)");
        run.Frames(3);
        Assert.False(run.Panel.IsOpen);
        Assert.Equal(CScreenshot.NoDailyToast, Toast(host));
        host.Press("Btn_Share(0)");
        run.Frames(3);
        Assert.Equal(DrawnText + StoreUrl, run.Panel.Text);
    }

    /// <summary>
    /// Null when no toast is shown. SingleOrDefault throws if two are visible at once, so that
    /// fails a test too.
    /// </summary>
    private static string? Toast(HeadlessHost host) =>
        host.VisibleNodes.SingleOrDefault(n => n.Name == "Toast")?.Find("Text")?.Label?.Text;

    [Theory]
    [InlineData(0, CScreenshot.NoSimulToast)]
    [InlineData(1, CScreenshot.NoDailyToast)]
    public void Before_any_numbers_a_share_says_so_instead_of_sending_the_address_alone(int type, string toast)
    {
        var run = Start();
        using var host = run.Host;

        run.Shot.Btn_Share(type);
        run.Frames(3);
        Assert.False(run.Panel.IsOpen);
        // The check for numbers comes before the capture, so not even a picture is asked for.
        Assert.Equal(0, run.Capture.Requests);
        Assert.Equal(toast, Toast(host));
    }

    [Fact]
    public void Copy_puts_subject_and_text_on_the_clipboard()
    {
        var run = Start();
        using var host = run.Host;
        // A set put straight into list 0 is enough for a share of type 0; no ball has to be drawn.
        CDataManager.instance!.Add_Data(0, Drawn, host.Calendar.Now);

        run.Shot.Btn_Share(0);
        run.Frames(3);
        host.Press("Btn_Copy_Share()");
        // The subject, a line break, then the panel's text. As that text starts with a break of
        // its own, a blank line stands between them.
        Assert.Equal(new[] { "[로또 시뮬레이션 번호]\n" + DrawnText + StoreUrl }, run.Clipboard.Texts);
        Assert.False(run.Panel.IsOpen);
    }

    [Fact]
    public void Back_key_closes_the_share_panel_without_opening_the_exit_window()
    {
        var run = Start();
        using var host = run.Host;
        CDataManager.instance!.Add_Data(0, Drawn, host.Calendar.Now);
        run.Shot.Btn_Share(0);
        run.Frames(3);
        Assert.True(run.Panel.IsOpen);

        host.Back();
        Assert.False(run.Panel.IsOpen);
        // The share panel does not count as a popup window, so the first back key must leave this
        // flag false.
        Assert.False(CLottoManager.instance!.mIsPopup_Window);

        host.Back(); // nothing else in front: the exit window as always
        Assert.Equal(1, CLottoManager.instance.mPopup_Window_Num);
    }

    [Fact]
    public void Pattern_carries_the_local_time_and_its_placeholder()
    {
        // Day, month, year and a 24-hour time. The {0} stays in the name for the gallery to fill:
        // with nothing for the first picture, with "_1" when that name is taken.
        Assert.Equal("Screenshot_07-03-2020-21-05-33{0}.png", CScreenshot.FileNamePattern(new DateTime(2020, 3, 7, 21, 5, 33)));
        Assert.Equal("Screenshot_31-12-2026-09-00-00{0}.png", CScreenshot.FileNamePattern(new DateTime(2026, 12, 31, 9, 0, 0)));
    }

    [Fact]
    public void Two_quick_presses_save_one_picture_which_flashes_and_is_previewed_and_the_back_key_closes_the_preview()
    {
        var run = Start();
        using var host = run.Host;
        var at = new DateTime(2020, 3, 7, 21, 5, 33);

        // A fixed clock makes the file name known beforehand.
        host.Calendar.Now = at;
        host.Press("Capture_Button()");
        // Pressed while the first capture still waits for its answer, so it must ask for nothing.
        host.Press("Capture_Button()");
        run.Frames(3);
        Assert.Equal(1, run.Capture.Requests);
        Assert.Contains(host.VisibleNodes, n => n.Name == "mBlink");

        // Long enough for the flash to end and the preview to open, both checked below.
        run.Host.Run(0.4f);
        var file = Assert.Single(Directory.GetFiles(run.Album));
        Assert.Equal("Screenshot_07-03-2020-21-05-33.png", Path.GetFileName(file));
        Assert.Contains("Permission: Granted", host.Log.Messages);
        Assert.DoesNotContain(host.AllNodes, n => n.Name == "mBlink");
        Assert.True(run.Shot.IsPreviewOpen);
        // The preview shows the saved file itself, not the picture in memory.
        Assert.Equal(file, host.Node("mPanel").Image!.Sprite!.TexturePath);
        // The preview names the folder the picture went to.
        Assert.Equal(CScreenshot.SavedToast(run.Album), host.Node("Saved_Text").Label!.Text);
        Assert.Contains(Path.GetFileName(run.Album), host.Node("Saved_Text").Label!.Text, StringComparison.Ordinal);
        Assert.Equal(SpriteShape.Texture, host.Node("mPanel").Image!.Sprite!.Shape);
        Assert.False(run.Shot.mIsCapturing);

        // The preview's own share button, then a second capture in the same second keeps the first picture.
        CDataManager.instance!.Add_Data(0, Drawn, at);
        host.Press("Btn_Share(0)");
        run.Frames(3);
        Assert.Equal("[로또 시뮬레이션 번호]", run.Panel.Subject);
        host.Press("Btn_Close_Share()");

        host.Back();
        Assert.False(run.Shot.IsPreviewOpen);
        Assert.False(CLottoManager.instance!.mIsPopup_Window);

        // The clock has moved on during the steps above. Setting it back gives the second picture
        // the name of the first, which is what calls for the "_1".
        host.Calendar.Now = at;
        host.Press("Capture_Button()");
        run.Frames(3);
        run.Host.Run(0.4f);
        // In ordinal order the dot sorts before the underscore, so the plain name comes first.
        Assert.Equal(new[] { "Screenshot_07-03-2020-21-05-33.png", "Screenshot_07-03-2020-21-05-33_1.png" },
            Directory.GetFiles(run.Album).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_refused_save_still_flashes_skips_the_preview_and_frees_the_button()
    {
        var run = Start(gallery: new RefusingGallery());
        using var host = run.Host;

        host.Press("Capture_Button()");
        run.Frames(3);
        // The flash belongs to the capture and not to the save, so it shows even though the
        // gallery has already refused.
        Assert.Contains(host.VisibleNodes, n => n.Name == "mBlink");
        run.Host.Run(0.4f);

        Assert.Contains("Permission: Denied", host.Log.Messages);
        Assert.False(run.Shot.IsPreviewOpen);
        Assert.False(run.Shot.mIsCapturing);
        host.Press("Capture_Button()");
        // A flag that is set again shows the button works after a refusal, not only that the flag
        // was cleared.
        Assert.True(run.Shot.mIsCapturing);
    }

    /// <summary>A picture that cannot be written into the pictures folder is said by its cause, as a failed save of the sets is.</summary>
    [SkippableFact]
    public void A_capture_into_a_closed_pictures_folder_says_so_and_shows_no_preview()
    {
        var run = Start();
        using var host = run.Host;
        // The folder has to exist before it can be closed.
        Directory.CreateDirectory(host.Folders.PicturesPath);
        // Close returns the action that opens the folder again; the finally block calls it even
        // when an assertion fails.
        var open = Lotto645.App.Tests.Data.ClosedFolder.Close(host.Folders.PicturesPath);
        try
        {
            host.Press("Capture_Button()");
            run.Frames(3);
            run.Host.Run(0.4f);

            // This gallery is the real one, so the toast names the cause found while writing.
            Assert.Equal(CDataManager.NoPermissionToast, host.VisibleNodes.SingleOrDefault(n => n.Name == "Toast")?.Find("Text")?.Label?.Text);
            Assert.Contains("Permission: Denied", host.Log.Messages);
            Assert.False(run.Shot.IsPreviewOpen);
            Assert.False(run.Shot.mIsCapturing);
        }
        finally { open(); }
    }

    private sealed class RefusingGallery : IGallery
    {
        /// <summary>
        /// False stands for a save that did not happen; the app logs it as a denied permission and
        /// skips the preview.
        /// </summary>
        public bool SaveImage(RgbImage image, string album, string fileNamePattern) => false;
        public string? AlbumFolder(string album) => null;
    }

    /// <summary>
    /// Home is matched by whole folders: "/home/user2" begins with the text "/home/u" but is not
    /// under it, and a slash at the end of home changes nothing. A long path keeps only its last
    /// two folders behind an ellipsis, even under home.
    /// </summary>
    [Theory]
    [InlineData("/home/u/사진/lotto645", "/home/u", "~/사진/lotto645에 저장했어요")]
    [InlineData("/home/u/사진/lotto645", "/home/u/", "~/사진/lotto645에 저장했어요")]
    [InlineData("/home/user2/p/lotto645", "/home/u", "/home/user2/p/lotto645에 저장했어요")]
    [InlineData("/srv/photos/lotto645", "/home/u", "/srv/photos/lotto645에 저장했어요")]
    [InlineData("/home/u/a/very/deep/folder/of/photos/lotto645", "/home/u", "…/photos/lotto645에 저장했어요")]
    [InlineData("/tmp/lotto645-test-0123456789abcdef/pictures/lotto645", "/home/u", "…/pictures/lotto645에 저장했어요")]
    public void The_saved_line_names_the_folder_under_home_as_a_tilde(string folder, string home, string expected) =>
        Assert.Equal(expected, CScreenshot.SavedToast(folder, home));
}
