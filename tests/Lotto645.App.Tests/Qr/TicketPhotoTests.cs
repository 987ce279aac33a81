/*
 * Runs the decoder directly on generated photos, with no host or camera, to pin down which
 * spoiling it must withstand and which must give null. Looks lists photos that have to read back
 * as the exact ticket and parse into its draw, serial and rows; Unreadable lists photos past that
 * limit. The first string of an entry is the assertion message, so a failure names the photo.
 */
using Lotto645.App.Data;
using Lotto645.App.Qr;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Qr;

/// <summary>Photos of ticket codes, made with QRCoder and spoiled as a phone's camera spoils them, read by the scanner's decoder.</summary>
public class TicketPhotoTests
{
    private const string Ticket = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=1215m131519214445q131519213944q010203131519q010203040506n000000000000" + "0123456789";

    /// <summary>
    /// Going by the labels, a look's arguments are the code's size, its turn in degrees, the blur
    /// and the noise.
    /// </summary>
    public static TheoryData<string, int, int, PhotoLook> Looks => new()
    {
        { "straight, large", 640, 480, new PhotoLook(360) },
        { "small in the frame", 640, 480, new PhotoLook(190) },
        { "large photo", 1280, 960, new PhotoLook(700) },
        { "turned 12°", 640, 480, new PhotoLook(330, 12) },
        { "turned 45°", 800, 800, new PhotoLook(420, 45) },
        { "upside down", 640, 480, new PhotoLook(340, 180) },
        { "turned 100°", 640, 640, new PhotoLook(360, 100) },
        { "blurred", 800, 600, new PhotoLook(440, 0, 2) },
        { "noised", 640, 480, new PhotoLook(360, 0, 0, 40) },
        { "turned, blurred and noised", 1024, 768, new PhotoLook(520, 23, 2, 30, 7) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_spoiled_photo_of_a_ticket_code_still_reads_back_as_the_ticket(string why, int width, int height, PhotoLook look)
    {
        var (w, h, rgba) = TicketPhotos.Rgba(Ticket, width, height, look);
        var read = QrCodeReader.Decode(rgba, w, h);
        // Checked with the label first, so an unread photo fails by name before read.Text is
        // touched.
        Assert.True(read != null, why);
        Assert.Equal(Ticket, read.Text);
        Assert.True(TicketCode.TryParse(read.Text, out var ticket));
        Assert.Equal(1215, ticket.Draw);
        Assert.Equal("0123456789", ticket.Serial);
        // The second row is checked because its 39 sets it apart from the first, so rows split at
        // the wrong place would show.
        Assert.Equal(new[] { 13, 15, 19, 21, 39, 44 }, ticket.Games[1].Numbers);
    }

    public static TheoryData<string, PhotoLook> Unreadable => new()
    {
        { "blurred past the modules", new PhotoLook(300, 0, 9) },
        { "too small to resolve", new PhotoLook(40) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_photo_spoiled_beyond_reading_gives_no_code(string why, PhotoLook look)
    {
        var (w, h, rgba) = TicketPhotos.Rgba(Ticket, 640, 480, look);
        // No code is reported as null, not as an exception or a wrong text.
        Assert.True(QrCodeReader.Decode(rgba, w, h) == null, why);
    }
}
