using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Qr;

/// <summary>
/// The system's permission dialog as a phone draws it over the app: allow, deny, or deny and don't ask again.
/// The answers are kept with the system's grants (<see cref="AppPermissions"/>), not in the app's settings.
/// A permission refused for good is answered at once, without the dialog, until it is granted in the settings.
/// The back key dismisses the dialog, which counts as a refusal.
/// </summary>
public sealed class SystemPermissionDialog : Behaviour, IRuntimePermissions
{
    // ---- set in the scene ----
    public Node? mpWindow;
    public Label? mpMessage_Txt;
    public AppPermissions mPermissions = new();
    public string mAppName = LottoApp.WindowTitle;

    private readonly Queue<(string Permission, PermissionCallbacks Callbacks)> _waiting = new();
    private (string Permission, PermissionCallbacks Callbacks)? _asking;

    public bool IsOpen => _asking != null;
    /// <summary>The permission the dialog asks for now, if it is shown.</summary>
    public string? AskingFor => _asking?.Permission;
    /// <summary>The frame in which the dialog was last answered.</summary>
    public long ClosedAtFrame { get; private set; } = -1;

    public bool HasPermission(string permission) => mPermissions.IsGranted(permission);

    public void Request(IReadOnlyList<string> permissions, PermissionCallbacks callbacks)
    {
        foreach (var permission in permissions)
        {
            if (mPermissions.IsGranted(permission)) callbacks.PermissionGranted?.Invoke(permission);
            else if (mPermissions.IsDontAsk(permission)) callbacks.PermissionDeniedAndDontAskAgain?.Invoke(permission);
            else _waiting.Enqueue((permission, callbacks));
        }
        ShowNext();
    }

    public void Btn_Permission_Allow() => Answer(a =>
    {
        mPermissions.SetGranted(a.Permission, true);
        a.Callbacks.PermissionGranted?.Invoke(a.Permission);
    });

    public void Btn_Permission_Deny() => Answer(a => a.Callbacks.PermissionDenied?.Invoke(a.Permission));

    public void Btn_Permission_DontAsk() => Answer(a =>
    {
        mPermissions.SetDontAsk(a.Permission);
        a.Callbacks.PermissionDeniedAndDontAskAgain?.Invoke(a.Permission);
    });

    public override void Update()
    {
        if (IsOpen && Game.Input.BackKeyDown && ClosedAtFrame != Game.FrameIndex) Btn_Permission_Deny();
    }

    private void Answer(Action<(string Permission, PermissionCallbacks Callbacks)> answer)
    {
        if (_asking is not { } asking) return;
        _asking = null;
        ClosedAtFrame = Game.FrameIndex;
        mpWindow?.SetActive(false);
        answer(asking);
        ShowNext();
    }

    private void ShowNext()
    {
        if (_asking != null || _waiting.Count == 0) return;
        _asking = _waiting.Dequeue();
        if (mpMessage_Txt != null) mpMessage_Txt.Text = Message(_asking.Value.Permission);
        mpWindow?.SetActive(true);
    }

    private string Message(string permission) => permission switch
    {
        AppPermissions.Camera => $"{mAppName}에서 사진을 촬영하고 동영상을 녹화하도록 허용하시겠습니까?",
        CAndroidPermissionManager.STORAGE_PERMISSION => $"{mAppName}에서 기기의 사진, 미디어, 파일에 액세스하도록 허용하시겠습니까?",
        _ => $"{mAppName}에 권한을 허용하시겠습니까?",
    };
}
