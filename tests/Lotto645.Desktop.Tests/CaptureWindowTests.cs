namespace Lotto645.Desktop.Tests;

/// <summary>The capture button and the share panel in the real window, driven by real clicks.</summary>
[Collection(RealWindow.Name)]
public sealed class CaptureWindowTests
{
    [WindowFact]
    public void Capture_saves_the_window_into_the_album_previews_it_and_its_share_button_opens_the_share_panel()
    {
        using var app = new AppProcess("--size", "540x960");

        var ready = app.PassStartScreens();
        app.Click(ready, "Capture_Button()", topmost: true);

        var preview = app.WaitForDump(d => d.Named("mPanel") != null && d.Named("mShareButtons") != null, "the preview");
        string album = Path.Combine(app.Root, "pictures", "lotto645", "Test");
        var file = Assert.Single(Directory.GetFiles(album, "Screenshot_*.png"));
        Assert.Matches(@"^Screenshot_\d{2}-\d{2}-\d{4}-\d{2}-\d{2}-\d{2}\.png$", Path.GetFileName(file));
        var picture = Picture.Load(file);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // The ball machine's frame, not a blank buffer: the title bar's blue at the top, many colours below.
        Assert.True(Picture.Near(picture.At(270, 10), "#1F4E9E", 24), $"top is {picture.At(270, 10)}");
        Assert.True(picture.DistinctColours > 50);

        app.Click(preview, "Btn_Share(0)", topmost: true);
        var share = app.WaitForDump(d => d.Named("Share_Window") != null, "the share panel");
        Assert.Equal("[로또 시뮬레이션 번호]", share.Named("Subject")!.Text);
        Assert.True(File.Exists(Path.Combine(app.Root, "cache", "lotto645", "shared img.png")));

        app.Click(share, "Btn_Close_Share()", topmost: true);
        app.WaitForDump(d => d.Named("Share_Window") == null, "the share panel to close");
        Assert.Equal(0, app.Terminate());
    }
}
