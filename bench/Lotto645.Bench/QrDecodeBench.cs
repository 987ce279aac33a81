using BenchmarkDotNet.Attributes;
using Lotto645.App.Qr;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.Bench;

/// <summary>
/// One camera picture through the QR decoder, as the scanner hands it over: a ticket's code filling a
/// 1280 px wide photo's middle, and a picture with no code at all (what most frames of a live camera are).
/// The decode runs off the main thread, so it has to keep up with the camera, not with the frame rate.
/// </summary>
[MemoryDiagnoser]
public class QrDecodeBench
{
    private const string Ticket = "https://dhlottery.co.kr/qr.do?method=winQr&v=1215q051218253841q";
    private byte[] _code = null!, _none = null!;
    private const int Width = 1280, Height = 960;

    [GlobalSetup]
    public void Setup()
    {
        var (w, h, qr) = QrImages.Rgba(Ticket, 600);
        _code = new byte[Width * Height * 4];
        Array.Fill(_code, (byte)0xD0);
        int left = (Width - w) / 2, top = (Height - h) / 2;
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(qr, y * w * 4, _code, ((top + y) * Width + left) * 4, w * 4);
        _none = QrImages.Blank(Width, Height).Rgba;
        if (Picture_with_a_ticket_code() != Ticket) throw new InvalidOperationException("The composed picture does not read back.");
    }

    [Benchmark]
    public string? Picture_with_a_ticket_code() => QrCodeReader.Decode(_code, Width, Height)?.Text;

    [Benchmark]
    public string? Picture_without_a_code() => QrCodeReader.Decode(_none, Width, Height)?.Text;
}

/// <summary>
/// A phone's 12-megapixel photo of a ticket (4000 x 3000, the code a little turned and soft), as the desktop's
/// camera reads it: the PNG file's bytes decoded and cut down to preview size, then the code read; and the same
/// photo read at its full size for comparison. Both run off the main thread in the app.
/// </summary>
[MemoryDiagnoser]
public class TicketPhotoDecodeBench
{
    private const string Ticket = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=1215m131519214445q131519213944q010203131519q010203040506n000000000000" + "0123456789";
    private const int Width = 4000, Height = 3000;
    private byte[] _png = null!, _rgba = null!;

    [GlobalSetup]
    public void Setup()
    {
        var look = new PhotoLook(1500, 6, 2, 12);
        _rgba = TicketPhotos.Rgba(Ticket, Width, Height, look).Rgba;
        _png = TicketPhotos.Png(Ticket, Width, Height, look);
        if (Photo_file_cut_down_and_read() != Ticket) throw new InvalidOperationException("The photo file does not read back.");
        if (Photo_read_at_full_size() != Ticket) throw new InvalidOperationException("The full photo does not read back.");
    }

    [Benchmark]
    public string? Photo_file_cut_down_and_read()
    {
        var frame = Lotto645.Desktop.Platform.FolderCamera.Decode(_png, ".png")!.Value;
        return QrCodeReader.Decode(frame.Rgba, frame.Width, frame.Height)?.Text;
    }

    [Benchmark]
    public string? Photo_read_at_full_size() => QrCodeReader.Decode(_rgba, Width, Height)?.Text;
}
