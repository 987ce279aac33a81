namespace Lotto645.Service.Draws;

/// <summary>A draw file that cannot be taken as a whole; the message says where and why.</summary>
internal sealed class DrawFileException(string message) : Exception(message);
