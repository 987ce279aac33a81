using System.Numerics;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Lotto645.Testing;

/// <summary>QR pictures made with ZXing's writer, as a camera would see a printed code: dark modules on white.</summary>
public static class QrImages
{
    /// <summary>An RGBA picture of <paramref name="text"/> as a QR code, <paramref name="size"/> pixels square.</summary>
    public static (int Width, int Height, byte[] Rgba) Rgba(string text, int size = 400)
    {
        var writer = new BarcodeWriterPixelData
        {
            Format = BarcodeFormat.QR_CODE,
            Options = new QrCodeEncodingOptions { Width = size, Height = size, Margin = 4, CharacterSet = "UTF-8" },
        };
        var data = writer.Write(text);
        // The writer gives BGRA; the camera's pictures are RGBA.
        var rgba = data.Pixels;
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 2]) = (rgba[i + 2], rgba[i]);
        return (data.Width, data.Height, rgba);
    }

    /// <summary>The same picture as an RGB PNG file's bytes.</summary>
    public static byte[] Png(string text, int size = 400)
    {
        var (w, h, rgba) = Rgba(text, size);
        var rgb = new byte[w * h * 3];
        for (int p = 0, q = 0; p < rgba.Length; p += 4, q += 3) (rgb[q], rgb[q + 1], rgb[q + 2]) = (rgba[p], rgba[p + 1], rgba[p + 2]);
        return Engine.Platform.Png.Encode(new RgbImage(w, h, rgb));
    }

    /// <summary>A plain grey picture with no code in it.</summary>
    public static (int Width, int Height, byte[] Rgba) Blank(int width = 320, int height = 240)
    {
        var rgba = new byte[width * height * 4];
        Array.Fill(rgba, (byte)128);
        return (width, height, rgba);
    }
}

/// <summary>A camera a test points at pictures of its choice; a picture stays until another is shown.</summary>
public sealed class FakeCamera : ICamera
{
    public LivePicture Picture { get; } = new();
    public float RotationAngle { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    public bool IsPlaying { get; private set; }
    public bool IsDisposed { get; private set; }
    /// <summary>True to play a desktop's camera of picture files rather than a phone's live one.</summary>
    public bool FilmsStills { get; set; }
    public int Updates { get; private set; }
    /// <summary>What the camera says of an empty picture folder; a test sets it.</summary>
    public string? EmptyFolder { get; set; }
    private (int W, int H, byte[] Rgba)? _next;

    /// <summary>The camera films this picture from its next update on.</summary>
    public void Show((int Width, int Height, byte[] Rgba) picture) => _next = picture;

    public void ShowQr(string text) => Show(QrImages.Rgba(text));

    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;

    public void Update()
    {
        Updates++;
        if (!IsPlaying || _next is not { } next) return;
        _next = null;
        Picture.Write(next.W, next.H, next.Rgba);
    }

    public void Dispose()
    {
        IsDisposed = true;
        IsPlaying = false;
    }
}

/// <summary>Opens fake cameras; each opening gets a new one, and the test points it through <see cref="Current"/>.</summary>
public sealed class FakeCameraSource : ICameraSource
{
    private (int, int, byte[])? _initial;
    /// <summary>Whether the cameras opened from now on film still pictures.</summary>
    public bool Stills { get; set; }

    public List<FakeCamera> Opened { get; } = new();
    public FakeCamera? Current => Opened.Count > 0 ? Opened[^1] : null;

    /// <summary>What every camera opened from now on films first.</summary>
    public void ShowOnOpen((int Width, int Height, byte[] Rgba)? picture) => _initial = picture;

    public ICamera Open()
    {
        var camera = new FakeCamera { FilmsStills = Stills };
        if (_initial is { } p) camera.Show(p);
        Opened.Add(camera);
        return camera;
    }
}

/// <summary>A drop of a picture from outside, raised when the test says.</summary>
public sealed class ScriptedPictureDrop : IPictureDrop
{
    public event Action? Dropped;
    public void Drop() => Dropped?.Invoke();
}

public enum PermissionAnswer { Granted, Denied, DeniedForGood }

/// <summary>The system's permissions under a test's control: requests wait until the test answers them.</summary>
public sealed class ScriptedPermissions : IRuntimePermissions
{
    public HashSet<string> Granted { get; } = new(StringComparer.Ordinal);
    public List<(string Permission, PermissionCallbacks Callbacks)> Pending { get; } = new();
    public int Requests { get; private set; }
    /// <summary>When set, requests are answered at once with it, as a system that will not ask again does.</summary>
    public PermissionAnswer? AnswerAtOnce { get; set; }

    public bool HasPermission(string permission) => Granted.Contains(permission);

    public void Request(IReadOnlyList<string> permissions, PermissionCallbacks callbacks)
    {
        Requests++;
        foreach (var p in permissions)
        {
            Pending.Add((p, callbacks));
            if (AnswerAtOnce is { } a) Answer(a);
        }
    }

    /// <summary>Answers the oldest request as the user would in the system's dialog.</summary>
    public void Answer(PermissionAnswer answer)
    {
        if (Pending.Count == 0) throw new InvalidOperationException("Nothing was asked.");
        var (permission, callbacks) = Pending[0];
        Pending.RemoveAt(0);
        switch (answer)
        {
            case PermissionAnswer.Granted:
                Granted.Add(permission);
                callbacks.PermissionGranted?.Invoke(permission);
                break;
            case PermissionAnswer.Denied:
                callbacks.PermissionDenied?.Invoke(permission);
                break;
            default:
                callbacks.PermissionDeniedAndDontAskAgain?.Invoke(permission);
                break;
        }
    }
}
