/*
 * Lays out the two windows of the records pop-up and connects their buttons to CBackupManager.
 * Build creates both windows under the given popups node, leaves them inactive and returns an
 * instance holding the nodes needed later. Bind must follow: it stores that instance in the
 * manager's Screen field and attaches the button handlers. From then on the manager opens and
 * closes the windows and fills the empty labels through Screen.
 */
using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Backup;

/// <summary>
/// The export and backup pop-up: where the files go, the CSV pair (export, import), the backup pair (make,
/// restore), the last result with the rows an import skipped, and a close button; and the question before a
/// restore replaces the records.
/// </summary>
public sealed class BackupScene
{
    public const float CardWidth = 960, CardHeight = 1220;
    /// <summary>The rows an import skipped that the result box lists; the rest are counted.</summary>
    public const int ShownBadRows = 3;

    /// <summary>
    /// The node's active state is the only record of the pop-up being open: CBackupManager.IsOpen
    /// reads it.
    /// </summary>
    public required Node mpBackup_Window { get; init; }
    public required Label mpFolder_Txt { get; init; }
    public required Node ExportButton { get; init; }
    public required Node ImportButton { get; init; }
    public required Node BackupButton { get; init; }
    public required Node RestoreButton { get; init; }
    /// <summary>
    /// Emptied each time the pop-up opens, unless the restore question is up; afterwards each new
    /// result replaces the last.
    /// </summary>
    public required Label mpResult_Txt { get; init; }
    public required Node CloseButton { get; init; }

    public required Node mpRestoreAsk_Window { get; init; }
    /// <summary>
    /// AskRestore fills this with the counts of both the backup and the present records before it
    /// activates the window.
    /// </summary>
    public required Label mpRestoreAsk_Txt { get; init; }
    public required Node RestoreCancelButton { get; init; }
    public required Node RestoreConfirmButton { get; init; }

    private static readonly Sprite ResultBox = Theme.Rounded("backup_result", Color.Hex("#F6F8FC"), 24, Theme.Line, 2);

    public static BackupScene Build(Node popups)
    {
        var (window, card) = Ui.Popup(popups, "mpBackup_Window", CardWidth, CardHeight);
        Ui.Text(card, "Title", "내보내기 · 백업", 56, Theme.Text, 0, -85, 860, 90, anchor: Ui.Top, bold: true);
        var folder = Ui.Text(card, "mpFolder_Txt", "", 34, Theme.SubText, 0, -155, 860, 56, anchor: Ui.Top);

        Ui.Text(card, "Csv_Title", "번호와 티켓 (CSV · 스프레드시트)", 38, Theme.Primary, 50, -235, 860, 60, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        // Centres 430 apart leave a gap of 30 between buttons 400 wide, so a pair spans 860, the
        // width of the close button.
        var export = Button(card, "Btn_Export", "CSV로 내보내기", -215, -345, Theme.PrimaryButton, Color.White);
        var import = Button(card, "Btn_Import", "CSV 가져오기", 215, -345, Theme.GreyButton, Theme.Text);

        Ui.Text(card, "Backup_Title", "모든 기록 (번호 · 티켓 · 운세 정보)", 38, Theme.Primary, 50, -475, 860, 60, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        var backup = Button(card, "Btn_Backup", "백업 파일 만들기", -215, -585, Theme.PrimaryButton, Color.White);
        var restore = Button(card, "Btn_Restore", "백업에서 복원", 215, -585, Theme.GreyButton, Theme.Text);

        Ui.Text(card, "Hint", "가져오기와 복원은 문서 폴더의 가장 최근 파일을 써요.\nCSV나 백업 파일을 창에 끌어다 놓아도 돼요.", 30, Theme.SubText,
            0, -695, 860, 90, anchor: Ui.Top, wrap: true);
        // Hung by its top edge at 750, the box ends 1030 below the card's top, which leaves 190 of
        // the card's 1220 for the close button.
        var box = Ui.Box(card, "Result_Box", 0, -750, 880, 280, sprite: ResultBox, anchor: Ui.Top, pivot: Ui.Top);
        var result = Ui.Text(box, "mpResult_Txt", "", 30, Theme.Text, 30, -18, 820, 250, TextAlign.UpperLeft, Ui.TopLeft, wrap: true, pivot: Ui.TopLeft);
        // CBackupManager.BadRows takes its rows by the same constant, so text and limit change
        // together; the box height does not follow.
        result.MaxLines = 3 + ShownBadRows; // the file, the summary, what was skipped, the first rows skipped

        // Button anchors to the top, so the zero y is only provisional until the next two lines
        // move it to the bottom.
        var close = Button(card, "Btn_Close", "닫기", 0, 0, Theme.GreyButton, Theme.Text, 860);
        close.Rect.Anchor = Ui.Bottom;
        close.Rect.AnchoredPosition = new Vector2(0, 100);
        window.SetActive(false);

        // A sibling of the pop-up, not its child: hiding the pop-up leaves the question up, so
        // Btn_Close_Backup cancels it first.
        var ask = Ui.Fill(popups, "mpRestoreAsk_Window", Theme.Dim);
        var askCard = Ui.Box(ask, "Card", 0, 0, 900, 600, sprite: Theme.CardSprite);
        Ui.Text(askCard, "Title", "백업에서 복원할까요?", 50, Theme.Text, 0, -80, 820, 80, anchor: Ui.Top, bold: true);
        var askText = Ui.Text(askCard, "mpRestoreAsk_Txt", "", 36, Theme.SubText, 0, -140, 820, 250, TextAlign.UpperCenter, Ui.Top, wrap: true, pivot: Ui.Top);
        var cancel = Button(askCard, "Btn_Cancel", "취소", -215, 0, Theme.GreyButton, Theme.Text);
        var confirm = Button(askCard, "Btn_Restore_OK", "복원", 215, 0, Theme.PrimaryButton, Color.White);
        foreach (var b in new[] { cancel, confirm })
        {
            b.Rect.Anchor = Ui.Bottom;
            // Keeps the x of -215 or 215 given above and replaces only y.
            b.Rect.AnchoredPosition = new Vector2(b.Rect.AnchoredPosition.X, 100);
        }
        ask.SetActive(false);

        return new BackupScene
        {
            mpBackup_Window = window, mpFolder_Txt = folder, ExportButton = export, ImportButton = import,
            BackupButton = backup, RestoreButton = restore, mpResult_Txt = result, CloseButton = close,
            mpRestoreAsk_Window = ask, mpRestoreAsk_Txt = askText, RestoreCancelButton = cancel, RestoreConfirmButton = confirm,
        };
    }

    private static Node Button(Node card, string name, string caption, float x, float y, Sprite sprite, Color text, float w = 400)
    {
        var n = Ui.Box(card, name, x, y, w, 130, sprite: sprite, anchor: Ui.Top);
        Ui.Caption(n, caption, 42, text, bold: true);
        return n;
    }

    /// <summary>
    /// Returns the manager it was given, so the call can be chained.
    /// </summary>
    public CBackupManager Bind(CBackupManager c)
    {
        c.Screen = this;
        Ui.Bind(ExportButton, c.Btn_Export_Csv);
        Ui.Bind(ImportButton, c.Btn_Import_Csv);
        Ui.Bind(BackupButton, c.Btn_Make_Backup);
        Ui.Bind(RestoreButton, c.Btn_Restore_Backup);
        Ui.Bind(CloseButton, c.Btn_Close_Backup);
        Ui.Bind(RestoreCancelButton, c.Btn_Restore_Cancel);
        Ui.Bind(RestoreConfirmButton, c.Btn_Restore_OK);
        return c;
    }
}
