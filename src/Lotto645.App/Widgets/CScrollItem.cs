using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>One pooled item of the recycling list: its background, a text and a picture.</summary>
public sealed class CScrollItem : Behaviour
{
    public const int HideCount = -100;

    public Label? m_Text;
    public Image? m_Image;
    /// <summary>Looks up a built-in sprite by name.</summary>
    public Func<string, Sprite?>? mSprites;

    public DataVO? mRecord;

    public void UpdateItem(int count, DataVO? tRecord = null)
    {
        bool show = count != HideCount;
        if (Node.Image != null) Node.Image.Enabled = show;
        if (m_Text != null) m_Text.Enabled = show;
        if (m_Image != null) m_Image.Enabled = show;
        if (!show) return;
        mRecord = tRecord;
        if (m_Text != null) m_Text.Text = $"{count + 1} - {Game.ScreenWidth} x {Game.ScreenHeight}";
        if (m_Image != null && tRecord != null) m_Image.Sprite = mSprites?.Invoke(tRecord.Image);
    }

    public bool IsShown => Node.Image?.Enabled ?? m_Text?.Enabled ?? true;
}
