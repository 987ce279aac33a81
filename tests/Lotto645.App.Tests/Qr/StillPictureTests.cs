/*
 * Checks how the scanner treats a frame without a code: a still picture says that no code was
 * found and wipes the last reading, a live camera keeps it, and a dropped picture opens the
 * scanner. Start builds a ready host with the stills flag and returns it with the fakes in a Run,
 * whose disposal disposes the host. The frame tests open the scanner first, because frames are
 * shown to Cameras.Current, and then run the host until the screen reacts.
 */
using Lotto645.App.Qr;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Qr;

/// <summary>Pictures held still (a desktop's picture files, dropped or in the camera folder) in the scanner.</summary>
public class StillPictureTests
{
    private const string Ticket = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=1215m131519214445" + "77";

    /// <summary>
    /// Qr and EmptyLine look up the live objects on each access, so they give the state after the
    /// latest step and not a snapshot.
    /// </summary>
    private sealed record Run(HeadlessHost Host, FakeCameraSource Cameras, ScriptedPictureDrop Drops) : IDisposable
    {
        public QR_Scanner Qr => CLottoManager.instance!.mpQR_Scanner!;
        public string EmptyLine => Host.Node("Empty_Txt").Label!.Text;
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The permission is granted beforehand and decoding runs inside the scanner's update, so a
    /// test has no prompt to answer and no other thread to wait for.
    /// </summary>
    private static Run Start(bool stills)
    {
        var permissions = new ScriptedPermissions();
        permissions.Granted.Add(CAndroidPermissionManager.CAMERA_PERMISSION);
        var cameras = new FakeCameraSource { Stills = stills };
        var drops = new ScriptedPictureDrop();
        var host = AppHost.Ready(new HeadlessOptions
        {
            AddServices = p => p.With<IRuntimePermissions>(permissions).With<IPictureDrop>(drops)
                .With<IBarcodeScannerFactory>(new QrCodeReaderFactory(cameras, decodeOnThread: false)),
        });
        Lotto645.App.Data.CDataManager.instance!.mLottoHistoryData.LottoData = Draws.Real();
        return new Run(host, cameras, drops);
    }

    [Fact]
    public void A_still_picture_without_a_code_says_so_and_clears_what_was_read_before()
    {
        using var run = Start(stills: true);
        run.Host.Press("Btn_OpenQR()");
        run.Cameras.Current!.Show(TicketPhotos.Rgba(Ticket, 640, 480, new PhotoLook(360)));
        Assert.True(run.Host.RunUntil(() => run.Qr.mTicketCard!.IsShown, 3));
        Assert.Equal(QR_Scanner.NothingReadText, run.EmptyLine);

        // The card is still up from the first picture, so its closing must come from this blank
        // one.
        run.Cameras.Current.Show(QrImages.Blank(640, 480));
        Assert.True(run.Host.RunUntil(() => run.EmptyLine == QR_Scanner.NoCodeText, 3));
        Assert.Equal("", run.Qr.TextHeader!.Text);
        Assert.True(run.Host.Node("Empty_Txt").ActiveInHierarchy);
        Assert.False(run.Qr.mTicketCard!.IsShown);
        // With the header emptied there is no address left to open.
        run.Host.Press("Btn_OpenURL()");
        Assert.Empty(run.Host.Device.OpenedUrls);

        // The next picture with a code is read as new.
        run.Cameras.Current.Show(TicketPhotos.Rgba(Ticket, 640, 480, new PhotoLook(300, 30)));
        Assert.True(run.Host.RunUntil(() => run.Qr.mTicketCard!.IsShown, 3));
        Assert.Equal(Ticket, run.Qr.TextHeader.Text);
        Assert.Equal(QR_Scanner.NothingReadText, run.EmptyLine);
    }

    [Fact]
    public void A_live_cameras_frames_without_a_code_say_nothing()
    {
        using var run = Start(stills: false);
        run.Host.Press("Btn_OpenQR()");
        run.Cameras.Current!.Show(TicketPhotos.Rgba(Ticket, 640, 480, new PhotoLook(360)));
        Assert.True(run.Host.RunUntil(() => run.Qr.mTicketCard!.IsShown, 3));
        run.Cameras.Current.Show(QrImages.Blank(640, 480));
        // Time is run here instead of a condition awaited, because the expected result is that
        // nothing changes.
        run.Host.Run(2);
        Assert.Equal(Ticket, run.Qr.TextHeader!.Text);
        Assert.True(run.Qr.mTicketCard!.IsShown);
        Assert.Equal(QR_Scanner.NothingReadText, run.EmptyLine);
    }

    [Fact]
    public void A_dropped_picture_opens_the_scanner_once()
    {
        using var run = Start(stills: true);
        run.Drops.Drop();
        run.Host.Step();
        Assert.True(run.Qr.mIsOpenQR);
        Assert.True(run.Host.Node("mQR_Canvas").ActiveSelf);
        // The scanner is already open, so this drop must not open a second camera: Opened still
        // holds one entry.
        run.Drops.Drop();
        run.Host.Step();
        Assert.Single(run.Cameras.Opened);
    }
}
