/*
 * Drives the app from the start screens through the camera permission, the reading of a QR
 * picture, a capture and back out of the scanner. Each step waits for a dump of the app's nodes
 * that shows the expected state, then clicks using that dump, so the order of waits and clicks
 * matters. Results are checked in the dumps and also on disk, in the permissions file and the
 * saved screenshot.
 */
using Lotto645.Testing;

namespace Lotto645.Desktop.Tests;

/// <summary>The QR scanner in the real window: a QR picture in the camera folder, the permission asked and granted by real clicks.</summary>
[Collection(RealWindow.Third)]
public sealed class QrWindowTests(ThirdDisplay display)
{
    /// <summary>
    /// Both the text encoded in the picture and the exact header text awaited once it is read.
    /// </summary>
    private const string Url = "https://dhlottery.co.kr/qr.do?method=winQr&v=1215q051218253841q";

    [WindowFact]
    public void The_QR_button_asks_for_the_camera_then_films_the_folder_and_shows_the_code_read()
    {
        string camera = Path.Combine(Path.GetTempPath(), "lotto645-qrwindow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(camera);
        try
        {
            File.WriteAllBytes(Path.Combine(camera, "ticket.png"), QrImages.Png(Url, 480));
            // Declared inside the try so that the app is disposed before the finally block deletes
            // its camera folder.
            using var app = new AppProcess(display, "--size", "540x960", "--camera", camera);

            var ready = app.PassStartScreens();

            app.Click(ready, "Btn_OpenQR()", topmost: true);
            var window = app.WaitForDump(d => d.Named("mpAsk_Permission_Obj") != null, "the permission window");
            // The scanner's canvas must not exist while the permission is still being asked for.
            Assert.Null(window.Named("mQR_Canvas"));
            app.Click(window, "OnGrantButtonPress()", topmost: true);
            var dialog = app.WaitForDump(d => d.Named("SystemPermission_Dialog") != null, "the system's dialog");
            Assert.Contains(dialog.Nodes, n => n.Text?.Contains("사진을 촬영하고", StringComparison.Ordinal) == true);
            app.Click(dialog, "Btn_Permission_Allow()", topmost: true);

            var read = app.WaitForDump(d => d.Named("TextHeader")?.Text == Url, "the code to be read");
            Assert.Null(read.Named("SystemPermission_Dialog"));
            Assert.Null(read.Named("mpPermission_Window"));
            Assert.Null(read.Named("Empty_Txt"));
            // The camera's picture fills the viewfinder at the file's proportions (square).
            var image = read.Named("Image")!;
            Assert.True(Math.Abs(image.W - image.H) <= 1, $"picture {image.W}x{image.H}");
            // The grant must also reach the state folder, not just the running window.
            Assert.Contains("android.permission.CAMERA", File.ReadAllText(Path.Combine(app.Root, "state", "lotto645", "permissions.json")));

            // The title bar's capture button saves the window as it is into the album.
            app.Click(read, "Capture_Button()", topmost: true);
            var preview = app.WaitForDump(d => d.Named("mShareButtons") != null, "the capture's preview");
            string album = Path.Combine(app.Root, "pictures", "lotto645", "Test");
            // Single fails on no file as well as on two, so one press must leave exactly one
            // screenshot. It is looked for once, without polling, after the preview has appeared.
            var picture = Picture.Load(Assert.Single(Directory.GetFiles(album, "Screenshot_*.png")));
            // The QR picture's white shows in the middle of the dark screen, its black modules too.
            var (cx, cy) = image.Centre;
            // Takes 81 samples along a slanted line, from (cx - 40, cy - 80) to (cx + 40, cy -
            // 40), so that it crosses both columns and rows of the code. The screenshot holds the
            // window alone, so dump coordinates index it with no window offset.
            var colours = Enumerable.Range(-40, 81).Select(d => picture.At(cx + d, cy - 60 + d / 2)).ToList();
            Assert.Contains(colours, c => Picture.Near(c, "#FFFFFF", 30));
            Assert.Contains(colours, c => Picture.Near(c, "#000000", 30));
            Assert.True(Picture.Near(picture.At(20, 300), "#0F1115", 12), $"backdrop is {picture.At(20, 300)}");

            app.Click(preview, "Btn_Close_Preview()", topmost: true);
            read = app.WaitForDump(d => d.Named("mShareButtons") == null, "the preview to close");
            app.Click(read, "Btn_Back()", topmost: true);
            app.WaitForDump(d => d.Named("mQR_Canvas") == null, "the scanner to close");
            // Exit code 0 is asserted here, before the using disposes the app, so a bad shutdown
            // fails the test.
            Assert.Equal(0, app.Terminate());
        }
        finally
        {
            Directory.Delete(camera, recursive: true);
        }
    }
}
