using Lotto645.App.Bridge;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Capture;

/// <summary>
/// The share sheet of a platform that has none of its own: a panel showing the subject and the text, with a
/// button that copies both to the clipboard.
/// </summary>
public sealed class CSharePanel : Behaviour, IShareSheet
{
    public const string CopiedToast = "클립보드에 복사했습니다.";

    public Node? mpWindow;
    public Label? mpSubject_Text;
    public Label? mpBody_Text;

    public string Subject { get; private set; } = "";
    public string Text { get; private set; } = "";
    public bool IsOpen => mpWindow is { ActiveSelf: true };

    public void Share(string subject, string text)
    {
        Subject = subject;
        Text = text;
        if (mpSubject_Text != null) mpSubject_Text.Text = subject;
        if (mpBody_Text != null) mpBody_Text.Text = text.Trim('\n');
        mpWindow?.SetActive(true);
    }

    /// <summary>What a receiving app gets: the subject line, then the text.</summary>
    public string ClipboardText => Subject + "\n" + Text;

    public void Btn_Copy_Share()
    {
        if (Game.Platform.Get<IClipboard>() is { } clipboard)
        {
            clipboard.SetText(ClipboardText);
            CAndroidPluginManager.instance?.ToastMessage(CopiedToast);
        }
        else Log.Warning("No clipboard on this platform.");
        Btn_Close_Share();
    }

    public void Btn_Close_Share() => mpWindow?.SetActive(false);
}
