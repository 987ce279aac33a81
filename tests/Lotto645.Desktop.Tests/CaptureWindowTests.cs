namespace Lotto645.Desktop.Tests;

/// <summary>The capture button and the share panel in the real window, driven by real clicks.</summary>
[Collection(RealWindow.Second)]
public sealed class CaptureWindowTests(SecondDisplay display)
{
    [WindowFact]
    public void Capture_saves_the_window_into_the_album_previews_it_and_its_share_button_opens_the_share_panel()
    {
        // One drawn set kept from an earlier run, so the preview's share button has numbers to send.
        string root = Path.Combine(Path.GetTempPath(), "lotto645-capture-" + Guid.NewGuid().ToString("N"));
        string files = Path.Combine(root, "data", "lotto645", "files");
        Directory.CreateDirectory(Path.GetDirectoryName(files)!);
        File.WriteAllText(files + "History.json",
            "{\"SaveDataList\":[{\"Num_Array\":[3,7,12,20,33,41],\"mTime\":\"2026. 12. 22. 오후 9:05:00\"}],\"SaveDataList_Daily\":[],\"SaveDataList_Search\":[]}");
        using var app = new AppProcess(display, "--size", "540x960", "--data-root", root);

        var ready = app.PassStartScreens();
        app.Click(ready, "Capture_Button()", topmost: true);

        var preview = app.WaitForDump(d => d.Named("mPanel") != null && d.Named("mShareButtons") != null, "the preview");
        string album = Path.Combine(root, "pictures", "lotto645", "Test");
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
        Assert.Contains("[ 03, 07, 12, 20, 33, 41]", share.Named("Body")!.Text);
        Assert.True(File.Exists(Path.Combine(root, "cache", "lotto645", "shared img.png")));

        app.Click(share, "Btn_Close_Share()", topmost: true);
        app.WaitForDump(d => d.Named("Share_Window") == null, "the share panel to close");
        Assert.Equal(0, app.Terminate());
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
