using System.Net.Sockets;
using System.Text;
using Lotto645.Engine;
using Lotto645.Engine.Hosting;
using Lotto645.Engine.Platform;
using Lotto645.Files;

namespace Lotto645.Desktop.Hosting;

/// <summary>
/// One window, brought forward: the running window listens on a Unix socket in its own state folder (0700, the
/// socket 0600, so only the user reaches it); a second launch on the same data pokes it and ends, and the window
/// raises itself on its own thread at the next frame.
/// </summary>
internal sealed class WindowRaise : IFrameService, IDisposable
{
    public const string FileName = "window.sock";
    private const string Request = "raise\n";
    // A Unix socket's path is limited to the size of sun_path, counting its terminating zero.
    private const int MaxPathBytes = 107;

    private readonly Socket _listener;
    private readonly string _path;
    private readonly Action _raise;
    private readonly PlatformLog _log;
    private volatile bool _asked;
    private bool _disposed;

    private WindowRaise(Socket listener, string path, Game game, Action raise, PlatformLog log)
    {
        _listener = listener;
        _path = path;
        _raise = raise;
        _log = log;
        var thread = new Thread(() => Listen(game)) { IsBackground = true, Name = "Window raise" };
        thread.Start();
    }

    public static string PathIn(string stateDir) => Path.Combine(stateDir, FileName);

    /// <summary>Listens beside the window; null when no socket can be had (logged), and a second launch is then told so.</summary>
    public static WindowRaise? Listen(string stateDir, Game game, Action raise, PlatformLog log)
    {
        string path = PathIn(stateDir);
        if (Encoding.UTF8.GetByteCount(path) > MaxPathBytes)
        {
            log.Warning($"No raise socket, its path is too long: {path}");
            return null;
        }
        Socket? socket = null;
        try
        {
            PrivateFiles.CreateFolder(stateDir);
            // Left by a window that was killed: we hold the data folder's lock, so it is nobody's.
            if (File.Exists(path)) File.Delete(path);
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            PrivateFiles.Close(path);
            socket.Listen(4);
            return new WindowRaise(socket, path, game, raise, log);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            socket?.Dispose();
            log.Warning($"No raise socket: {e.Message}");
            return null;
        }
    }

    /// <summary>A second launch: asks the running window to come forward; false when nothing answered.</summary>
    public static bool Ask(string stateDir)
    {
        string path = PathIn(stateDir);
        if (!File.Exists(path) || Encoding.UTF8.GetByteCount(path) > MaxPathBytes) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = 2000;
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.Send(Encoding.ASCII.GetBytes(Request));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private void Listen(Game game)
    {
        var buffer = new byte[16];
        while (!_disposed)
        {
            Socket client;
            try { client = _listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = 2000;
                    // Only the one request is understood; anything else is dropped.
                    int n = client.Receive(buffer);
                    if (Encoding.ASCII.GetString(buffer, 0, n) != Request) continue;
                }
                catch (SocketException) { continue; }
            }
            _asked = true;
            game.Scheduler.Post(() => { }); // wakes the resting loop
        }
    }

    public bool WantsPaint(double now) => _asked;

    public void FrameEnded(in FrameTimes frame)
    {
        if (!_asked) return;
        _asked = false;
        _log.Info("A second launch asked for the window: brought to the front.");
        _raise();
    }

    public void Dispose()
    {
        _disposed = true;
        _listener.Dispose();
        try { File.Delete(_path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
