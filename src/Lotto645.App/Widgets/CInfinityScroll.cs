/*
 * Shows a long list with few widgets by moving and refilling them as the content scrolls.
 * ListStart takes the records, sizes the content, hooks OnScroll to the scroll view and builds the
 * pool. m_itemList stays in slot order, m_currentItemNo is the slot of its first item, and
 * m_diffPreFramePosition equals -Pitch times that slot, so the three must change together.
 * OnScroll keeps this by moving one item per step.
 */
using System.Globalization;
using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

public enum Direction { Vertical = 0, Horizontal = 1 }

/// <summary>
/// A list view over many records with a small pool of item widgets: an item that scrolls out at one end moves
/// to the other end and takes the record of its new slot. This component's node is the scroll content.
/// </summary>
public sealed class CInfinityScroll : Behaviour
{
    public const float inchToCm = 2.54f;

    public Node? m_ItemBase;
    public Prefab<CScrollItem>? m_ItemTemplate;
    public int m_instantateItemCount = 9;
    public float m_itemWidth = 1080;
    public float m_itemHeight = 200;
    public float gap = 10;
    public Direction direction = Direction.Vertical;
    public readonly List<CScrollItem> m_itemList = new();
    public float m_diffPreFramePosition;
    public int m_currentItemNo;
    public ScrollView? scrollRect;
    public List<DataVO> listData = new();
    public float dragThresholdCM = 0.5f;
    /// <summary>The drag threshold in pixels, from the screen's dots per inch.</summary>
    public int mDragThresholdPixels;

    private float ItemSize => direction == Direction.Vertical ? m_itemHeight : m_itemWidth;
    private float Pitch => ItemSize + gap;

    /// <summary>
    /// 0.5 cm at 254 dpi gives 0.5 * 254 / 2.54 = 50 pixels; a fraction is cut off.
    /// </summary>
    public override void Awake() => mDragThresholdPixels = (int)(dragThresholdCM * Game.Device.Dpi / inchToCm);

    /// <summary>
    /// Offset of slot k from the content's top left corner: with height 200 and gap 10, slot 3 lies
    /// at y = -10 - 3 * 210 = -640.
    /// </summary>
    public Vector2 SlotPosition(int k) => direction == Direction.Vertical
        ? new Vector2(gap, -gap - Pitch * k)
        : new Vector2(gap + Pitch * k, -gap);

    public void ListStart()
    {
        listData = CScrollListModel.Instance(Game).MusicList;
        int n = listData.Count;
        // A longer list gets the items that fit whole on the screen plus three: 1920 / 200 is cut
        // to 9, so 12 items.
        int pool = n < m_instantateItemCount
            ? n
            : (int)((direction == Direction.Vertical ? Game.ScreenHeight : Game.ScreenWidth) / ItemSize) + 3;

        if (scrollRect != null)
            scrollRect.Axis = direction == Direction.Vertical ? ScrollAxis.Vertical : ScrollAxis.Horizontal;
        float along = gap + Pitch * Math.Max(0, n - 1);
        float across = (direction == Direction.Vertical ? m_itemWidth : m_itemHeight) + 2 * gap;
        Node.Rect.SizeDelta = direction == Direction.Vertical ? new Vector2(across, along) : new Vector2(along, across);
        if (scrollRect != null) scrollRect.OnPositionChanged = _ => OnScroll();

        Log.Info(n.ToString(CultureInfo.InvariantCulture));
        m_ItemBase?.SetActive(false);
        if (m_ItemTemplate == null) return;
        for (int i = 0; i < pool; i++)
        {
            var item = m_ItemTemplate.Instantiate(Node);
            item.Node.Name = i.ToString(CultureInfo.InvariantCulture);
            item.Node.Rect.AnchorMin = item.Node.Rect.AnchorMax = new Vector2(0, 1);
            item.Node.Rect.Pivot = new Vector2(0, 1);
            item.Node.Rect.SizeDelta = new Vector2(m_itemWidth - (direction == Direction.Vertical ? 2 * gap : 0), m_itemHeight);
            item.Node.Rect.AnchoredPosition = SlotPosition(i);
            m_itemList.Add(item);
            item.Node.SetActive(true);
            // A pool taken from the screen's length can be longer than a short list: its spare items stay hidden.
            if (i < n) item.UpdateItem(i, listData[i]);
            else item.UpdateItem(CScrollItem.HideCount);
        }
    }

    /// <summary>The content's scroll position along the axis.</summary>
    public float Position => direction == Direction.Vertical ? -Node.Rect.AnchoredPosition.Y : Node.Rect.AnchoredPosition.X;

    public void OnScroll()
    {
        // A list without records has no items, and m_itemList[0] would throw.
        if (m_itemList.Count == 0) return;
        float p = Pitch;
        // Position falls from 0 as the list moves forward. At pitch 210 and Position -430 the
        // difference is below -420, so one item moves and the mark becomes -210. The loop catches
        // up when one callback covers many slots.
        while (Position - m_diffPreFramePosition < -2 * p)
        {
            m_diffPreFramePosition -= p;
            var item = m_itemList[0];
            m_itemList.RemoveAt(0);
            m_itemList.Add(item);
            // Taken before m_currentItemNo grows: the slot just behind the pool, 12 when 12 items
            // start at slot 0.
            int s = m_itemList.Count + m_currentItemNo;
            item.Node.Rect.AnchoredPosition = SlotPosition(s);
            m_currentItemNo++;
            if (s < listData.Count) item.UpdateItem(s, listData[s]);
            else item.UpdateItem(CScrollItem.HideCount);
        }
        // Going back needs a difference above 0, while a forward move leaves it near -Pitch, so
        // small movements to and fro don't swap the same item repeatedly.
        while (Position - m_diffPreFramePosition > 0)
        {
            m_diffPreFramePosition += p;
            var item = m_itemList[^1];
            m_itemList.RemoveAt(m_itemList.Count - 1);
            m_itemList.Insert(0, item);
            m_currentItemNo--;
            item.Node.Rect.AnchoredPosition = SlotPosition(m_currentItemNo);
            if (m_currentItemNo >= 0 && m_currentItemNo < listData.Count) item.UpdateItem(m_currentItemNo, listData[m_currentItemNo]);
            else item.UpdateItem(CScrollItem.HideCount);
        }
    }
}
