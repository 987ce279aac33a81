using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Shell;

/// <summary>
/// The small menu of a set, opened by a right-click: a clear layer over the whole window that catches the tap
/// outside, and a card at the pointer with the set and its entries (복사, 번호 검색에서 열기, 삭제 where the set is kept).
/// </summary>
public sealed class SetMenuScene
{
    public const float Width = 600;
    public const float HeadHeight = 86;
    public const float RowHeight = 116;
    /// <summary>The card's distance from the window's edges when it is moved to stay inside.</summary>
    public const float Margin = 16;

    public static readonly string[] Captions = { "복사", "번호 검색에서 열기", "삭제" };
    private static readonly string[] Icons = { "doc", "search", "close" };
    public const int Copy = 0, OpenInSearch = 1, Delete = 2;

    public required Node mpSetMenu_Window { get; init; }
    public required Node Card { get; init; }
    public required Label mpSet_Text { get; init; }
    /// <summary>The entries, in <see cref="Captions"/> order.</summary>
    public required Node[] Entries { get; init; }

    public static SetMenuScene Build(Node popups)
    {
        var window = Ui.Fill(popups, "mpSetMenu_Window", Color.Clear);
        window.Rect.SpansWindowWidth = true;
        var card = Ui.Box(window, "Card", 0, 0, Width, HeadHeight + RowHeight * Captions.Length + 16, sprite: Theme.CardSprite,
            anchor: Ui.TopLeft, pivot: Ui.TopLeft);
        var set = Ui.Text(card, "mpSet_Text", "", 32, Theme.SubText, 36, -HeadHeight / 2 - 6, Width - 72, 50, TextAlign.MiddleLeft,
            anchor: Ui.TopLeft, pivot: Ui.Left);
        Ui.Box(card, "Divider", 0, -HeadHeight, Width - 40, 2, Theme.Line, anchor: Ui.Top);
        var entries = new Node[Captions.Length];
        for (int i = 0; i < Captions.Length; i++)
        {
            var row = Ui.Box(card, $"SetMenu_Entry[{i}]", 0, -HeadHeight - 8 - RowHeight * i, Width - 16, RowHeight, anchor: Ui.Top, pivot: Ui.Top);
            var color = i == Delete ? Theme.Danger : Theme.Text;
            Ui.Box(row, "Icon", 56, 0, 46, 46, sprite: Theme.Icon(Icons[i], i == Delete ? Theme.Danger : Theme.Primary), anchor: Ui.Left)
                .Image!.RaycastTarget = false;
            Ui.Text(row, "Text", Captions[i], 40, color, 108, 0, Width - 150, RowHeight, TextAlign.MiddleLeft, anchor: Ui.Left, pivot: Ui.Left);
            entries[i] = row;
        }
        window.SetActive(false);
        return new SetMenuScene { mpSetMenu_Window = window, Card = card, mpSet_Text = set, Entries = entries };
    }

    public CSetMenu Bind(CSetMenu c)
    {
        c.mpSetMenu_Window = mpSetMenu_Window;
        c.mpCard = Card;
        c.mpSet_Text = mpSet_Text;
        c.mpEntries = Entries;
        Ui.Bind(mpSetMenu_Window, c.Btn_Close_SetMenu);
        Ui.Bind(Entries[Copy], c.Btn_SetMenu_Copy);
        Ui.Bind(Entries[OpenInSearch], c.Btn_SetMenu_Search);
        Ui.Bind(Entries[Delete], c.Btn_SetMenu_Delete);
        return c;
    }
}
