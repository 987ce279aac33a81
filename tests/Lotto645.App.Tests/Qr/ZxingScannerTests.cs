/*
 * Checks the contract of QrCodeReader over a fake camera: results arrive through the Scan callback
 * inside Update, stopping and disposing silence it, and turned codes still decode. The caller has
 * to keep calling Update, which ScanUntilRead does in a loop until the callback fires or the time
 * is up. Tests that count calls switch the decoding thread off, so that one Update is enough to
 * get a result.
 */
using System.Diagnostics;
using Lotto645.App.Qr;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Qr;

/// <summary>The ZXing scanner over a fake camera: codes found off the main thread are reported on it.</summary>
public class ZxingScannerTests
{
    /// <summary>
    /// Gives null when nothing was read in time. The thread id is taken inside the callback, so it
    /// tells where the scanner reported and not where it decoded.
    /// </summary>
    private static (string Type, string Text, int Thread)? ScanUntilRead(QrCodeReader scanner, TimeSpan limit)
    {
        (string, string, int)? got = null;
        scanner.Scan((type, text) => got = (type, text, Environment.CurrentManagedThreadId));
        var wall = Stopwatch.StartNew();
        while (got == null && wall.Elapsed < limit)
        {
            scanner.Update();
            // Leaves the decoding thread time to finish between two updates.
            Thread.Sleep(1);
        }
        return got;
    }

    [Fact]
    public void A_code_decoded_on_another_thread_is_reported_inside_update_on_the_callers_thread()
    {
        var camera = new FakeCamera();
        using var scanner = new QrCodeReader(camera);
        int ready = 0;
        scanner.OnReady += () => ready++;
        camera.Play();
        // The camera plays but has shown no picture yet, so OnReady must not fire here.
        scanner.Update();
        Assert.Equal(0, ready);

        // The Korean word checks that text beyond ASCII survives decoding.
        const string text = "https://dhlottery.co.kr/qr.do?method=winQr&v=1215 로또";
        camera.ShowQr(text);
        var got = ScanUntilRead(scanner, TimeSpan.FromSeconds(20));
        Assert.NotNull(got);
        Assert.Equal(("QR_CODE", text), (got.Value.Type, got.Value.Text));
        Assert.Equal(Environment.CurrentManagedThreadId, got.Value.Thread);
        // Many updates have run by now, yet the event came once.
        Assert.Equal(1, ready);
    }

    [Fact]
    public void A_stopped_scan_reports_nothing_and_a_new_scan_reads_the_same_picture_again()
    {
        var camera = new FakeCamera();
        using var scanner = new QrCodeReader(camera, decodeOnThread: false);
        camera.Play();
        camera.ShowQr("QR-645-first-scan");
        int calls = 0;
        // Stops the scan from within its own callback, which the scanner must endure while it is
        // reporting.
        scanner.Scan((_, _) => { calls++; scanner.Stop(); });
        scanner.Update();
        Assert.Equal(1, calls);

        // The picture does not change, and a stopped scan does not look at it.
        for (int i = 0; i < 5; i++) scanner.Update();
        Assert.Equal(1, calls);
        // A new Scan forgets that this unchanged picture was read before, so the same code is
        // reported once more.
        Assert.NotNull(ScanUntilRead(scanner, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void A_picture_without_a_code_reports_nothing_and_disposing_releases_the_camera()
    {
        var camera = new FakeCamera();
        var scanner = new QrCodeReader(camera, decodeOnThread: false);
        camera.Play();
        camera.Show(QrImages.Blank());
        bool called = false;
        scanner.Scan((_, _) => called = true);
        for (int i = 0; i < 3; i++) scanner.Update();
        Assert.False(called);

        scanner.Dispose();
        Assert.True(camera.IsDisposed);
        // Counted after disposal, so an equal count below shows that Update no longer reaches the
        // camera.
        int updates = camera.Updates;
        scanner.Update();
        Assert.Equal(updates, camera.Updates);
    }

    // A ticket held any way up in front of the camera still reads: the QR finder patterns fix the turn.
    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(180)]
    [InlineData(270)]
    public void A_code_turned_by_a_quarter_turn_or_more_still_decodes(int degrees)
    {
        const string text = "https://dhlottery.co.kr/qr.do?method=winQr&v=1215q051218253841q";
        var (w, h, rgba) = QrImages.Rgba(text, 300);
        // Width and height swap with each quarter turn, so all three values are carried on
        // together: 270 degrees makes three turns.
        for (int turn = 0; turn < degrees / 90; turn++) (w, h, rgba) = QuarterTurn(w, h, rgba);
        Assert.Equal(text, QrCodeReader.Decode(rgba, w, h)?.Text);
    }

    /// <summary>
    /// Turns the picture clockwise: pixel (x, y) goes to row x, column h - 1 - y of a picture h
    /// wide. With w = 2 and h = 3, the top left pixel lands in column 2 of row 0, at byte (0 * 3 +
    /// 2) * 4 = 8. The last 4 is the byte count of one RGBA pixel.
    /// </summary>
    private static (int, int, byte[]) QuarterTurn(int w, int h, byte[] rgba)
    {
        var turned = new byte[rgba.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Buffer.BlockCopy(rgba, (y * w + x) * 4, turned, (x * h + (h - 1 - y)) * 4, 4);
        return (h, w, turned);
    }
}
