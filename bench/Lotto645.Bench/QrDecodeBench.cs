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
    public string? Picture_with_a_ticket_code() => QrScanner.Decode(_code, Width, Height)?.Text;

    [Benchmark]
    public string? Picture_without_a_code() => QrScanner.Decode(_none, Width, Height)?.Text;
}
