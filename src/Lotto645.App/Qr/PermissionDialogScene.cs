/*
 * Draws the dialog's nodes once, hidden, and connects them to the object that answers permission
 * requests. Build creates the dimmed window, an empty message and three answer buttons through its
 * local Answer function. Bind then gives window and message to a SystemPermissionDialog, which
 * PlatformBuilder can create before there is a scene, and wires each button to its handler.
 */
using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Qr;

/// <summary>The system's permission dialog, drawn as the phone draws it: icon, question and three answers.</summary>
public sealed class PermissionDialogScene
{
    private static readonly Color SystemBlue = Color.Hex("#1A73E8");

    public required Node Window { get; init; }
    public required Label Message { get; init; }
    public required Node AllowButton { get; init; }
    public required Node DenyButton { get; init; }
    public required Node DontAskButton { get; init; }

    public static PermissionDialogScene Build(Node systemCanvas)
    {
        var window = Ui.Fill(systemCanvas, "SystemPermission_Dialog", new Color(0, 0, 0, 140));
        var card = Ui.Box(window, "Card", 0, 0, 940, 780, sprite: Theme.Rounded("system_dialog", Color.Hex("#F8F9FC"), 44));
        Ui.Box(card, "Icon", 0, -110, 96, 96, sprite: Theme.Icon("camera", SystemBlue), anchor: Ui.Top).Image!.RaycastTarget = false;
        var message = Ui.Text(card, "Message", "", 44, Theme.Text, 0, -270, 820, 180, anchor: Ui.Top, wrap: true);

        Node Answer(string name, string caption, int row)
        {
            // Offsets count up from the card's bottom, so the row number is reversed: rows 0, 1
            // and 2 land at 350, 220 and 90. The step of 130 leaves 10 between buttons 120 tall.
            float y = 90 + 130 * (2 - row);
            var b = Ui.Box(card, name, 0, y, 860, 120, sprite: Theme.Rounded("system_answer", Color.Hex("#E8EEF9"), 60), anchor: Ui.Bottom);
            Ui.Caption(b, caption, 42, SystemBlue, bold: true);
            return b;
        }
        var allow = Answer("Btn_Allow", "허용", 0);
        var deny = Answer("Btn_Deny", "허용 안함", 1);
        var dontAsk = Answer("Btn_DontAsk", "허용 안함 및 다시 묻지 않음", 2);
        window.SetActive(false);
        return new PermissionDialogScene { Window = window, Message = message, AllowButton = allow, DenyButton = deny, DontAskButton = dontAsk };
    }

    /// <summary>Hands the system's dialog to the layer that answers permission requests and binds its three answers.</summary>
    public SystemPermissionDialog Bind(SystemPermissionDialog c)
    {
        // Only the scene's nodes are set here; the permission store, mPermissions, comes from
        // whoever creates the dialog.
        c.mpWindow = Window;
        c.mpMessage_Txt = Message;
        Ui.Bind(AllowButton, c.Btn_Permission_Allow);
        Ui.Bind(DenyButton, c.Btn_Permission_Deny);
        Ui.Bind(DontAskButton, c.Btn_Permission_DontAsk);
        return c;
    }
}
