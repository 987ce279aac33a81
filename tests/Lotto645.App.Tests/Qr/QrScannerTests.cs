/*
 * Exercises the scanner screen from the QR button to the opened address, with scripted permission
 * answers and a fake camera whose pictures go through the real decoder. Start builds the host and
 * returns a Run that holds it with both fakes, and OpenAndRead brings a test to the moment a code
 * has been read. From there the tests advance host time in small steps and check the screen, the
 * popup number, the restart time and what the fake device recorded. Popup number 2 stands for the
 * permission window and 3 for the scanner. Decoding happens off any separate thread, so results
 * depend on host frames only.
 */
using Lotto645.App.Qr;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Qr;

/// <summary>The scanner screen over a fake camera that films generated QR pictures, decoded by the real scanner.</summary>
public class QrScannerTests
{
    private const string First = "FirstPermission", DontAsk = "DontAskDenied";
    /// <summary>
    /// Both addresses are web addresses longer than 20 characters, so the open button accepts them.
    /// They differ so that a change of code can be seen.
    /// </summary>
    private const string TicketUrl = "https://dhlottery.co.kr/qr.do?method=winQr&v=1215q051218253841q";
    private const string OtherUrl = "http://m.dhlottery.co.kr/qr.do?method=winQr&v=1214q010203040506";

    /// <summary>
    /// Keeps the host together with its fakes. Qr, Main and Camera are looked up on each access, so
    /// after a reopening Camera gives the new camera; a test that needs the old one must hold its
    /// own reference. Disposing ends the host.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public required HeadlessHost Host { get; init; }
        public required ScriptedPermissions Permissions { get; init; }
        public required FakeCameraSource Cameras { get; init; }
        public QR_Scanner Qr => CLottoManager.instance!.mpQR_Scanner!;
        public CLottoManager Main => CLottoManager.instance!;
        public FakeCamera Camera => Cameras.Current!;
        public bool Shown(string node) => Host.Node(node).ActiveInHierarchy;
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Sets up the grant and the two stored flags a test begins with. The scripted permissions
    /// replace the system dialog, so a request stays pending until the test answers it, and the
    /// requests can be counted.
    /// </summary>
    private static Run Start(bool granted, int firstPermission = 0, int dontAsk = 0)
    {
        var permissions = new ScriptedPermissions();
        if (granted) permissions.Granted.Add(CAndroidPermissionManager.CAMERA_PERMISSION);
        var cameras = new FakeCameraSource();
        var host = AppHost.Ready(new HeadlessOptions
        {
            AddServices = p => p.With<IRuntimePermissions>(permissions)
                .With<IBarcodeScannerFactory>(new QrCodeReaderFactory(cameras, decodeOnThread: false)),
        }, g =>
        {
            g.Prefs.SetInt(First, firstPermission);
            g.Prefs.SetInt(DontAsk, dontAsk);
        });
        return new Run { Host = host, Permissions = permissions, Cameras = cameras };
    }

    /// <summary>Opens the scanner and lets the camera show <paramref name="text"/> until it is read.</summary>
    private static void OpenAndRead(Run run, string text)
    {
        // Returns on the frame the code is read, so callers can measure time from there. The text
        // must differ from the last address read, because otherwise the wait ends at once without
        // a new read.
        run.Host.Press("Btn_OpenQR()");
        run.Camera.ShowQr(text);
        Assert.True(run.Host.RunUntil(() => run.Qr.mURL == text, 3), $"never read {text}");
    }

    [Fact]
    public void With_the_permission_the_QR_button_opens_the_scanner_and_a_second_press_only_empties_the_text()
    {
        // The first flag starts at 1 so that its reset to 0 on opening can be seen.
        using var run = Start(granted: true, firstPermission: 1);
        run.Host.Press("Btn_OpenQR()");

        Assert.True(run.Shown("mQR_Canvas"));
        Assert.False(run.Shown("mpPermission_Window"));
        Assert.True(run.Qr.mIsOpenQR);
        Assert.Equal((true, 3), (run.Main.mIsPopup_Window, run.Main.mPopup_Window_Num));
        Assert.Equal(0, run.Host.Game.Prefs.GetInt(First, -1));
        Assert.True(Assert.Single(run.Cameras.Opened).IsPlaying);
        Assert.DoesNotContain(QR_Scanner.NoAuthorizationError, run.Host.Log.Messages);

        run.Qr.TextHeader!.Text = "이전 코드";
        // On an open scanner the button method only clears the text: no second camera is opened
        // and the popup number stays at 3.
        run.Qr.Btn_OpenQR();
        Assert.Equal("", run.Qr.TextHeader.Text);
        Assert.Single(run.Cameras.Opened);
        Assert.Equal(3, run.Main.mPopup_Window_Num);
    }

    /// <summary>
    /// The denied content needs both flags at 1. A stored refusal for good without the first flag,
    /// as in the row 0 and 1, still shows the ask content.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    public void Without_the_permission_the_QR_button_shows_the_permission_window(int first, int dontAsk, bool deniedContent)
    {
        using var run = Start(granted: false, first, dontAsk);
        run.Host.Press("Btn_OpenQR()");

        Assert.True(run.Shown("mpPermission_Window"));
        Assert.Equal(deniedContent, run.Shown("mpDenied_Permission_Obj"));
        Assert.Equal(!deniedContent, run.Shown("mpAsk_Permission_Obj"));
        Assert.Equal((true, 2), (run.Main.mIsPopup_Window, run.Main.mPopup_Window_Num));
        Assert.False(run.Shown("mQR_Canvas"));
        Assert.Empty(run.Cameras.Opened);
        // Nothing is asked of the system until the user says so.
        Assert.Equal(0, run.Permissions.Requests);
    }

    [Fact]
    public void A_grant_in_the_dialog_opens_the_scanner_half_a_second_later_and_the_opening_resets_FirstPermission()
    {
        using var run = Start(granted: false);
        run.Host.Press("Btn_OpenQR()");
        run.Host.Press("OnGrantButtonPress()");
        // The press has passed one request to the system, and nothing more happens until it is
        // answered.
        Assert.Single(run.Permissions.Pending);

        run.Permissions.Answer(PermissionAnswer.Granted);
        // The flag is 1 from the answer on and goes back to 0 only when the scanner opens, as
        // checked further down.
        Assert.Equal(1, run.Host.Game.Prefs.GetInt(First));
        Assert.Equal(1, run.Host.CountLog("Kelp_Permission_1"));
        // This run and the next bracket the half second delay: at 0.4 seconds the permission
        // window is still up, at 0.6 the scanner has replaced it.
        run.Host.Run(0.4f);
        Assert.False(run.Qr.mIsOpenQR);
        Assert.True(run.Shown("mpPermission_Window"));

        run.Host.Run(0.2f);
        Assert.True(run.Qr.mIsOpenQR);
        Assert.True(run.Shown("mQR_Canvas"));
        Assert.False(run.Shown("mpPermission_Window"));
        Assert.Equal((true, 3), (run.Main.mIsPopup_Window, run.Main.mPopup_Window_Num));
        Assert.Equal(0, run.Host.Game.Prefs.GetInt(First, -1));
        Assert.Single(run.Cameras.Opened);
        // The order is the one logged, not a numeric one: 6 and 3 come last, after 11s. The first
        // message is filtered out below because it was already counted right after the answer.
        string[] trace = ["Kelp_Permission_2", "Kelp_Permission_4", "Kelp_Permission_5", "Kelp_Permission_7", "Kelp_Permission_8",
            "Kelp_Permission_9", "Kelp_Permission_10", "Kelp_Permission_11s", "Kelp_Permission_6", "Kelp_Permission_3"];
        Assert.Equal(trace, run.Host.Log.Messages.Where(m => m.StartsWith("Kelp_Permission_", StringComparison.Ordinal) && m != "Kelp_Permission_1"));

        // The back key now closes the scanner.
        run.Host.Back();
        Assert.False(run.Shown("mQR_Canvas"));
        Assert.Equal((false, 0), (run.Main.mIsPopup_Window, run.Main.mPopup_Window_Num));
    }

    /// <summary>
    /// The number is both the flag expected in the preferences and the choice of content on the
    /// next press: 1 gives the denied content, 0 the ask content. The first flag ends at 1 either
    /// way.
    /// </summary>
    [Theory]
    [InlineData(PermissionAnswer.Denied, 0)]
    [InlineData(PermissionAnswer.DeniedForGood, 1)]
    public void A_refusal_closes_the_window_and_the_next_QR_button_shows_the_content_it_earned(PermissionAnswer answer, int dontAsk)
    {
        using var run = Start(granted: false);
        run.Host.Press("Btn_OpenQR()");
        run.Host.Press("OnGrantButtonPress()");
        run.Permissions.Answer(answer);
        // One second is longer than the delay after a grant, so a scanner opened late by mistake
        // would show here.
        run.Host.Run(1);

        Assert.False(run.Shown("mpPermission_Window"));
        Assert.False(run.Qr.mIsOpenQR);
        Assert.Equal((false, 0), (run.Main.mIsPopup_Window, run.Main.mPopup_Window_Num));
        Assert.Equal(1, run.Host.Game.Prefs.GetInt(First));
        Assert.Equal(dontAsk, run.Host.Game.Prefs.GetInt(DontAsk));

        run.Host.Press("Btn_OpenQR()");
        Assert.Equal(dontAsk == 1, run.Shown("mpDenied_Permission_Obj"));
        Assert.Equal(dontAsk == 0, run.Shown("mpAsk_Permission_Obj"));
        Assert.Empty(run.Cameras.Opened);
    }

    [Fact]
    public void The_ready_camera_sets_the_pictures_turn_scale_and_proportions_and_scanning_starts_the_next_frame()
    {
        using var run = Start(granted: true);
        run.Host.Press("Btn_OpenQR()");
        var camera = run.Camera;
        // The turn and scale are set before the first picture, since the screen takes them over in
        // the step that finds the camera ready. The blank picture holds no code, so no read
        // disturbs the restart time.
        camera.RotationAngle = 90;
        camera.Scale = new System.Numerics.Vector2(1, 1);
        camera.Show(QrImages.Blank(400, 300));
        var image = run.Host.Node("Image");
        float width = image.Rect.Size.X;
        Assert.False(image.Image!.Enabled);

        run.Host.Step();
        Assert.True(image.Image.Enabled);
        Assert.Equal(SpriteShape.Live, image.Image.Sprite?.Shape);
        Assert.Same(camera.Picture, image.Image.Sprite!.Live);
        Assert.Equal(90, image.Image.Rotation);
        Assert.Equal(width, image.Rect.Size.X);
        // The width is kept and the height follows the picture: at 400 by 300, a width of 800
        // would give a height of 600.
        Assert.Equal(width * 300 / 400f, image.Rect.Size.Y, 3);
        // The restart time is set to the present moment, which makes the scan due on the following
        // frame.
        Assert.Equal((float)run.Host.Game.Clock.RealtimeSinceStartup, run.Qr.RestartTime);

        run.Host.Step();
        // Zero means no start is pending; the step that begins scanning clears the value.
        Assert.Equal(0, run.Qr.RestartTime);
        Assert.True(((QrCodeReader)run.Qr.BarcodeScanner!).IsScanning);
    }

    [Fact]
    public void A_long_code_with_spaces_is_drawn_on_two_lines_of_its_card_and_opened_whole_and_percent_encoded()
    {
        using var run = Start(granted: true);
        // The two spaces, inside the number and before the last word, are what the encoding must
        // change. The 1900 letters make the text far longer than two lines can show.
        string text = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=12 15&note=" + new string('q', 1900) + " end";
        OpenAndRead(run, text);

        var label = run.Host.Node("TextHeader").Label!;
        Assert.Equal(text, label.Text);
        Assert.Equal(2, label.MaxLines);

        run.Host.Press("Btn_OpenURL()");
        string opened = Assert.Single(run.Host.Device.OpenedUrls);
        // Only the spaces change, each to %20. The label above keeps the text as it was read.
        Assert.Equal(text.Replace(" ", "%20", StringComparison.Ordinal), opened);
    }

    [Fact]
    public void A_code_read_fills_the_text_vibrates_once_and_the_next_scan_starts_a_second_later()
    {
        using var run = Start(granted: true);
        OpenAndRead(run, TicketUrl);
        var qr = run.Qr;
        // The wait stopped on the frame of the read, so this is the time the read happened, and
        // the next scan is due exactly one second later.
        double readAt = run.Host.Game.Clock.RealtimeSinceStartup;
        Assert.Equal(TicketUrl, qr.TextHeader!.Text);
        Assert.Equal(1, run.Host.Device.VibrateCount);
        Assert.Equal((float)(readAt + 1), qr.RestartTime, 3);
        Assert.False(run.Shown("Empty_Txt"));

        // The same code in front of the camera is read again after the pause, but changes nothing.
        run.Host.Run(2);
        Assert.Equal(TicketUrl, qr.TextHeader.Text);
        // Two seconds leave room for a repeated read, but a code equal to the last one neither
        // vibrates nor changes the text.
        Assert.Equal(1, run.Host.Device.VibrateCount);

        // Another code waits for the pause after a read, then replaces the text and vibrates again.
        run.Host.Run(0.05f);
        while (qr.RestartTime == 0) run.Host.Step();
        // The loop ends when a repeated read of the first code sets the restart time again, so the
        // pause counts from here. After 0.9 seconds the old text must still stand, and 0.3 more
        // are enough for the new code to be read.
        double pauseFrom = run.Host.Game.Clock.RealtimeSinceStartup;
        run.Camera.ShowQr(OtherUrl);
        run.Host.Run(0.9f);
        Assert.Equal(TicketUrl, qr.TextHeader.Text);
        Assert.True(run.Host.RunUntil(() => qr.mURL == OtherUrl, 0.3f));
        Assert.True(run.Host.Game.Clock.RealtimeSinceStartup - pauseFrom >= 1.0);
        Assert.Equal(OtherUrl, qr.TextHeader.Text);
        Assert.Equal(2, run.Host.Device.VibrateCount);
    }

    /// <summary>
    /// Length and scheme are both tested. The rows of 20 and 14 characters fail on length alone.
    /// The other refused rows are longer than 20, so they fail only because they do not start as an
    /// http or https address.
    /// </summary>
    [Theory]
    [InlineData("https://dhlottery.co.kr/qr.do?method=winQr&v=1215", true)]
    [InlineData("http://m.dhlottery.co.kr/?v=0123456789", true)]
    [InlineData("http://abc.kr/1234567", true)]        // 21 characters
    [InlineData("http://abc.kr/123456", false)]        // exactly 20
    [InlineData("https://a.kr/x", false)]
    [InlineData("javascript:alert(document.cookie)//", false)]
    [InlineData("file:///home/user/.ssh/id_rsa_backup", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("1215회 로또 6/45 추첨 결과를 확인하세요", false)]
    [InlineData("dhlottery.co.kr/qr.do?method=winQr&v=1", false)]
    public void The_open_button_hands_only_a_web_address_longer_than_20_characters_to_the_browser(string code, bool opened)
    {
        using var run = Start(granted: true);
        OpenAndRead(run, code);
        run.Host.Press("Btn_OpenURL()");
        Assert.Equal(opened ? new[] { code } : Array.Empty<string>(), run.Host.Device.OpenedUrls);
    }

    // Each case: the code read (null: none yet) and the toast its open button gives (null: none, the page opens).
    [Theory]
    [InlineData(null, QR_Scanner.NoCodeToast)]
    [InlineData("1215회 로또 6/45 추첨 결과를 확인하세요", QR_Scanner.NotWebToast)]
    [InlineData("ABC123", QR_Scanner.NotWebToast)]
    [InlineData("javascript:alert(document.cookie)//", QR_Scanner.NotWebToast)]
    [InlineData("https://dhlottery.co.kr/qr.do?method=winQr&v=1215", null)]
    public void An_open_button_that_opens_nothing_says_why_in_a_toast(string? code, string? toast)
    {
        using var run = Start(granted: true);
        // Without a code the screen is only opened, so the open button has no address to work
        // with.
        if (code == null) run.Host.Press("Btn_OpenQR()");
        else OpenAndRead(run, code);
        run.Host.Press("Btn_OpenURL()");
        // With no toast on screen the lookup yields null, which matches the expected null of the
        // opening case. More than one visible toast would throw and fail the test.
        Assert.Equal(toast, run.Host.VisibleNodes.SingleOrDefault(n => n.Name == "Toast")?.Find("Text")?.Label?.Text);
        // A press gives either a toast or an opened page, not both.
        Assert.Equal(toast == null ? 1 : 0, run.Host.Device.OpenedUrls.Count);
    }

    [Fact]
    public void A_camera_with_an_empty_picture_folder_shows_where_to_put_a_picture_until_one_is_there()
    {
        using var run = Start(granted: true);
        run.Host.Press("Btn_OpenQR()");
        var hint = run.Host.Node("mpCameraHint").Label!;
        run.Host.Step();
        Assert.False(hint.Enabled);

        // The hint follows this folder value on the next step: a path switches it on and is added
        // under the message on its own line.
        run.Camera.EmptyFolder = "/home/me/Pictures/Lotto645/Camera";
        run.Host.Step();
        Assert.True(hint.Enabled);
        Assert.Equal(QR_Scanner.EmptyFolderHint + "\n/home/me/Pictures/Lotto645/Camera", hint.Text);

        // Null means the folder is no longer empty. The code is then read as usual and the hint is
        // gone.
        run.Camera.EmptyFolder = null;
        run.Camera.ShowQr(TicketUrl);
        Assert.True(run.Host.RunUntil(() => run.Qr.mURL == TicketUrl, 3));
        Assert.False(hint.Enabled);
    }

    [Fact]
    public void The_open_button_before_any_code_opens_nothing()
    {
        using var run = Start(granted: true);
        run.Host.Press("Btn_OpenQR()");
        run.Host.Press("Btn_OpenURL()");
        // The press must leave the device's list of opened addresses empty, whatever the screen
        // shows the user.
        Assert.Empty(run.Host.Device.OpenedUrls);
    }

    [Fact]
    public void After_back_the_per_frame_work_stops_and_a_reopening_keeps_the_last_address_but_counts_the_next_read_as_new()
    {
        using var run = Start(granted: true);
        OpenAndRead(run, TicketUrl);
        // Held here because after the reopening run.Camera gives a different camera.
        var first = run.Camera;
        run.Host.Back();
        Assert.False(run.Qr.mIsOpenQR);
        Assert.False(run.Shown("mQR_Canvas"));

        // A code shown to the camera of the closed screen is never read; the camera is neither updated nor kept.
        first.ShowQr(OtherUrl);
        // Counted after closing, so an equal number three seconds later proves the screen no
        // longer updates this camera.
        int updates = first.Updates;
        run.Host.Run(3);
        Assert.Equal(updates, first.Updates);
        Assert.True(first.IsDisposed);
        Assert.False(run.Host.Node("Image").Image!.Enabled);
        // Closing clears neither the address nor the text. The text is emptied by the next
        // opening, while the address stays.
        Assert.Equal(TicketUrl, run.Qr.mURL);
        Assert.Equal(TicketUrl, run.Qr.TextHeader!.Text);
        Assert.Equal(1, run.Host.Device.VibrateCount);

        // Reopened: a fresh camera, the text emptied, the last address still opens.
        run.Host.Press("Btn_OpenQR()");
        Assert.Equal(2, run.Cameras.Opened.Count);
        Assert.Equal("", run.Qr.TextHeader.Text);
        Assert.True(run.Shown("Empty_Txt"));
        run.Host.Press("Btn_OpenURL()");
        // The button uses the stored address and not the text on screen, which is empty at this
        // point.
        Assert.Equal(new[] { TicketUrl }, run.Host.Device.OpenedUrls);

        // The same code read again after reopening vibrates, as a new read.
        run.Camera.ShowQr(TicketUrl);
        // The wait looks at the text, because the stored address already equals this code and
        // would end the wait before anything was read.
        Assert.True(run.Host.RunUntil(() => run.Qr.TextHeader.Text == TicketUrl, 3));
        Assert.Equal(2, run.Host.Device.VibrateCount);
    }

    /// <summary>
    /// The number picks the case and is also the expected popup number: with the grant the button
    /// leads to 3, without it to 2.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_back_key_closes_the_permission_window_or_the_scanner(int number)
    {
        using var run = Start(granted: number == 3);
        run.Host.Press("Btn_OpenQR()");
        Assert.Equal(number, run.Main.mPopup_Window_Num);

        run.Host.Back();
        Assert.False(run.Shown("mpPermission_Window"));
        Assert.False(run.Shown("mQR_Canvas"));
        Assert.False(run.Qr.mIsOpenQR);
        Assert.Equal((false, 0), (run.Main.mIsPopup_Window, run.Main.mPopup_Window_Num));
        // One key press closes one thing only, so the offer to quit must wait for the next press.
        Assert.False(run.Shown("mpExit_Window"));

        // Nothing else is open now, so the next back key offers to quit.
        run.Host.Back();
        Assert.True(run.Shown("mpExit_Window"));
    }

    [Fact]
    public void The_release_step_frees_the_scanner_then_calls_back_a_tenth_of_a_second_later()
    {
        using var run = Start(granted: true);
        run.Host.Press("Btn_OpenQR()");
        var camera = run.Camera;
        bool called = false;
        // StopCamera does its work over several frames, so it has to be run as a routine of the
        // scanner.
        run.Qr.StartRoutine(run.Qr.StopCamera(() => called = true));
        // The first step already drops the scanner and disposes the camera, while the callback
        // still waits. Code that needs the camera released can therefore rely on it when called
        // back.
        run.Host.Step();
        Assert.Null(run.Qr.BarcodeScanner);
        Assert.True(camera.IsDisposed);
        Assert.False(called);
        run.Host.Run(0.15f);
        Assert.True(called);
    }

    [Fact]
    public void A_refused_camera_authorization_is_logged_and_changes_nothing()
    {
        using var run = Start(granted: true);
        // The grant is withdrawn between the check and the camera's own authorization.
        var qr = run.Qr;
        // Replaced after the start and on the scanner alone, so the check behind the QR button
        // still sees the grant while the scanner's own request is denied at once.
        qr.mPermissions = new ScriptedPermissions { AnswerAtOnce = PermissionAnswer.Denied };
        run.Host.Press("Btn_OpenQR()");
        // The denial is logged within this step. The screen stays open with popup number 3, so the
        // user leaves it with the back key as usual.
        run.Host.Step();
        Assert.Equal(1, run.Host.CountLog(QR_Scanner.NoAuthorizationError));
        Assert.True(qr.mIsOpenQR);
        Assert.Equal(3, run.Main.mPopup_Window_Num);
    }

    [Fact]
    public void Off_Android_the_gallery_check_passes_without_the_camera()
    {
        using var run = Start(granted: false);
        var flow = CAndroidPermissionManager.instance!;
        // The camera is not granted, so the check fails and the gallery press logs the missing
        // permission.
        Assert.False(flow.CheckPermissions());
        flow.OnBrowseGalleryButtonPress();
        Assert.Equal(1, run.Host.CountLog("Missing permission to browse device gallery, please grant the permission first"));

        // Only this flag changes. The permission is still missing, yet the check now passes and
        // the same press goes on to the gallery.
        flow.mIsAndroid = false;
        Assert.True(flow.CheckPermissions());
        flow.OnBrowseGalleryButtonPress();
        Assert.Equal(1, run.Host.CountLog("Browsing Gallery..."));
    }
}
