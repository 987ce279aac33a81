namespace Lotto645.Engine.Hosting;

/// <summary>One frame as the loop ran it, on the host's real clock in seconds.</summary>
/// <param name="Frame">the game's frame number</param>
/// <param name="Start">when the frame began</param>
/// <param name="Ran">when the game's frame was done</param>
/// <param name="End">when painting was done (or skipped)</param>
public readonly record struct FrameTimes(long Frame, double Start, double Ran, double End);
