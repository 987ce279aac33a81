using Lotto645.Engine.Platform;
using ZXing;
using ZXing.Common;

namespace Lotto645.App.Qr;

/// <summary>
/// Reads QR codes in a camera's pictures with ZXing. A picture is decoded off the main thread, one at a time and
/// each picture once per scan; the result is handed over in the next <see cref="Update"/>, so the callback runs
/// on the main thread.
/// </summary>
public sealed class QrCodeReader : IBarcodeScanner
{
    private readonly bool _decodeOnThread;
    private bool _ready, _scanning, _disposed;
    private Action<string, string>? _onResult;
    private Task<Result?>? _decoding;
    private long _lastDecoded;

    /// <param name="decodeOnThread">False decodes inside <see cref="Update"/>, for runs that must repeat exactly.</param>
    public QrCodeReader(ICamera camera, bool decodeOnThread = true)
    {
        Camera = camera;
        _decodeOnThread = decodeOnThread;
    }

    public ICamera Camera { get; }
    public event Action? OnReady;
    public event Action? OnNoCode;
    public bool IsScanning => _scanning;

    public void Update()
    {
        if (_disposed) return;
        Camera.Update();
        var picture = Camera.Picture;
        if (!_ready && picture.Version > 0)
        {
            _ready = true;
            OnReady?.Invoke();
        }

        if (_scanning && _decoding == null && picture.Version > 0 && picture.Version != _lastDecoded)
        {
            _lastDecoded = picture.Version;
            int w = picture.Width, h = picture.Height;
            var rgba = picture.Rgba; // a frame's array is never written again, so the thread may read it
            _decoding = _decodeOnThread ? Task.Run(() => Decode(rgba, w, h)) : Task.FromResult(Decode(rgba, w, h));
        }

        if (_decoding is { IsCompleted: true } done)
        {
            _decoding = null;
            var result = done.IsCompletedSuccessfully ? done.Result : null;
            if (_scanning && result != null) _onResult?.Invoke(result.BarcodeFormat.ToString(), result.Text);
            else if (_scanning && done.IsCompletedSuccessfully) OnNoCode?.Invoke();
        }
    }

    public void Scan(Action<string, string> onResult)
    {
        _onResult = onResult;
        _scanning = true;
        // A new scan looks at the picture on screen again, even when the camera has not moved on.
        _lastDecoded = 0;
    }

    public void Stop()
    {
        _scanning = false;
        _onResult = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop();
        Camera.Dispose();
    }

    /// <summary>The first QR code in an RGBA picture, or null.</summary>
    public static Result? Decode(byte[] rgba, int width, int height)
    {
        var source = new RGBLuminanceSource(rgba, width, height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var reader = new BarcodeReaderGeneric
        {
            // The QR finder patterns already find a code at any turn; turning the picture only repeats the
            // search on frames without a code, at several times the time and memory.
            AutoRotate = false,
            Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE], TryHarder = true },
        };
        return reader.Decode(source);
    }
}

/// <summary>Scanners over cameras of one source.</summary>
public sealed class QrCodeReaderFactory(ICameraSource cameras, bool decodeOnThread = true) : IBarcodeScannerFactory
{
    public IBarcodeScanner Create() => new QrCodeReader(cameras.Open(), decodeOnThread);
}
