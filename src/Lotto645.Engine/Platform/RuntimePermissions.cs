namespace Lotto645.Engine.Platform;

/// <summary>What a permission request is answered with; exactly one of them is called per request, on the main thread.</summary>
public sealed class PermissionCallbacks
{
    public Action<string>? PermissionGranted { get; init; }
    public Action<string>? PermissionDenied { get; init; }
    /// <summary>Refused, and the user told the system not to ask again.</summary>
    public Action<string>? PermissionDeniedAndDontAskAgain { get; init; }
}

/// <summary>The system's runtime permissions, named by their Android permission texts.</summary>
public interface IRuntimePermissions
{
    bool HasPermission(string permission);

    /// <summary>Asks for the permissions; the system shows its dialog, or answers at once when it will not ask.</summary>
    void Request(IReadOnlyList<string> permissions, PermissionCallbacks callbacks);

    /// <summary>The user's authorization for a device (the camera): true at once when granted, else the user is asked.</summary>
    void Authorize(string permission, Action<bool> answered)
    {
        if (HasPermission(permission))
        {
            answered(true);
            return;
        }
        Request([permission], new PermissionCallbacks
        {
            PermissionGranted = _ => answered(true),
            PermissionDenied = _ => answered(false),
            PermissionDeniedAndDontAskAgain = _ => answered(false),
        });
    }
}
