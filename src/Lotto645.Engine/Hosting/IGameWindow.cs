namespace Lotto645.Engine.Hosting;

/// <summary>
/// A window as the frame loop drives it: its size, its events, painting one picture, waiting for something to
/// happen. The desktop's window is one; a headless run has none and steps the loop itself.
/// </summary>
public interface IGameWindow
{
    /// <summary>Whether the user or the system asked the window to close.</summary>
    /// <remarks>A window may forget the request at its next look at the events, so the loop asks before each.</remarks>
    bool CloseRequested { get; }

    /// <summary>The drawable size in pixels.</summary>
    (int Width, int Height) Size { get; }

    /// <summary>Whether something that is no input waits for the next frame (files dropped on the window).</summary>
    bool HasWaiting { get; }

    /// <summary>
    /// At the start of a frame: hands on what waits (dropped files); true when the window changed since it was last
    /// looked at in a way only a repaint shows (focus, shown again, a new size) though the scene did not change.
    /// </summary>
    bool BeginFrame();

    /// <summary>Paints one picture: <paramref name="draw"/> runs between the start of drawing and showing it.</summary>
    void Paint(Action draw);

    /// <summary>Hands the game the input the window has gathered (showing a picture gathers it).</summary>
    void ReadInput();

    /// <summary>
    /// Waits up to <paramref name="seconds"/>, then gathers the window's events and hands the input on; true when
    /// the window changed in a way only a repaint shows.
    /// </summary>
    bool WaitEvents(double seconds);

    /// <summary>Moves the window's own animations (a shake) to <paramref name="now"/>; true while one runs.</summary>
    bool Animate(double now);
}
