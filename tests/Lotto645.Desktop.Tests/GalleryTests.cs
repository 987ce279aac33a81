/*
 * Saves generated images through FolderGallery and checks what lands on disk. One test loads the
 * saved PNG with Picture and compares sample pixels with the source; the other passes album names
 * and file patterns that must be refused and expects no file at all. The root folder is not
 * created up front, so its absence after a refusal is a valid outcome.
 */
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Tests;

/// <summary>The gallery's album folders and the PNG it writes, read back by the window library's own loader.</summary>
public sealed class GalleryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lotto645-gallery-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Fills three bytes per pixel, row by row, with a different ramp in each channel, so swapped
    /// axes or channels would show. Both sides must be at least 2, since w - 1 and h - 1 are
    /// divisors. In a 61x37 image, pixel (60, 0) is (255, 0, 60).
    /// </summary>
    private static RgbImage Gradient(int w, int h)
    {
        var pixels = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 3;
            pixels[i] = (byte)(x * 255 / (w - 1));
            pixels[i + 1] = (byte)(y * 255 / (h - 1));
            pixels[i + 2] = (byte)((x + y) % 256);
        }
        return new RgbImage(w, h, pixels);
    }

    [Fact]
    public void A_saved_picture_is_a_png_of_the_same_pixels_in_the_albums_folder()
    {
        var gallery = new FolderGallery(Path.Combine(_root, "Pictures", "lotto645"));
        var image = Gradient(61, 37);

        // The {0} in the pattern is left out of the name on this first save, as the path loaded
        // below shows.
        Assert.True(gallery.SaveImage(image, "Test", "Screenshot_07-03-2020-21-05-33{0}.png"));

        string folder = Path.Combine(_root, "Pictures", "lotto645", "Test");
        Assert.Equal(folder, gallery.AlbumFolder("Test"));
        var picture = Picture.Load(Path.Combine(folder, "Screenshot_07-03-2020-21-05-33.png"));
        Assert.Equal((61, 37), (picture.Width, picture.Height));
        // The four corners, the centre and one point off both axes catch shifted, flipped or
        // cropped output.
        foreach (var (x, y) in new[] { (0, 0), (60, 0), (0, 36), (60, 36), (30, 18), (7, 29) })
        {
            int i = (y * 61 + x) * 3;
            Assert.Equal((image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]), picture.At(x, y));
        }
    }

    [Theory]
    [InlineData("..", "a{0}.png")]
    [InlineData("../outside", "a{0}.png")]
    [InlineData("a/b", "a{0}.png")]
    [InlineData("/tmp", "a{0}.png")]
    [InlineData("", "a{0}.png")]
    [InlineData("Test", "../a{0}.png")]
    [InlineData("Test", "sub/a{0}.png")]
    [InlineData("Test", "{0}")]
    public void Names_that_would_leave_the_album_are_refused_and_nothing_is_written(string album, string pattern)
    {
        string pictures = Path.Combine(_root, "Pictures", "lotto645");
        var gallery = new FolderGallery(pictures);
        Assert.False(gallery.SaveImage(Gradient(2, 2), album, pattern));
        // GetFiles throws on a missing folder, so a root that was never created counts as empty.
        Assert.Empty(Directory.Exists(_root)
            ? Directory.GetFiles(_root, "*", SearchOption.AllDirectories)
            : Array.Empty<string>());
    }
}
