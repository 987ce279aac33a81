using System.Globalization;
using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>
/// A column chart made of plain widgets: a baseline and a guide line with its value as axes, and one slot
/// per bar holding the bar, its count (and share) above it and its key below, all as labels, so the UI dump
/// reads every bar as text. Bars grow from the baseline in proportion to a scale the caller may share
/// between charts (the five rows of the number chart).
/// </summary>
public sealed class BarChart
{
    public const float KeyHeight = 64;
    public const float ValueHeight = 40;
    public const float TagHeight = ValueHeight * 0.9f;
    /// <summary>The least room between the tags of two neighbouring bars.</summary>
    public const float TagGap = 12;
    public const float TagMaxWidth = 84;

    public required Node Root { get; init; }
    public required BarSlot[] Bars { get; init; }
    public required Label GuideValue { get; init; }
    public required Node GuideLine { get; init; }
    /// <summary>Room for the bars between the baseline and the top of the tallest one.</summary>
    public required float BarRoom { get; init; }

    /// <summary>
    /// Builds the chart in a w x h box whose top centre sits at (x, y) from the top of <paramref name="parent"/>.
    /// With <paramref name="ballKeys"/> the keys are drawn on balls of their band's colour.
    /// </summary>
    public static BarChart Build(Node parent, string name, float x, float y, float w, float h, string[] keys, Color[] colors,
        bool ballKeys = false, bool shares = false, float fontSize = 30)
    {
        var root = Ui.Box(parent, name, x, y, w, h, anchor: Ui.Top, pivot: Ui.Top);
        const float axisLeft = 70;
        float slot = (w - axisLeft) / keys.Length;
        float valueRoom = ValueHeight * (shares ? 2 : 1) + 8;
        float barRoom = h - KeyHeight - valueRoom - 8;
        float baseY = KeyHeight + 4;

        var guide = Ui.Box(root, "Axis_Guide", axisLeft / 2, baseY + barRoom, w - axisLeft, 2, Theme.Line, anchor: Ui.Bottom, pivot: Ui.Bottom);
        var guideValue = Ui.Text(root, "Axis_Guide_Value", "", 30, Theme.SubText, 0, baseY + barRoom, axisLeft - 8, 36,
            TextAlign.MiddleRight, new Vector2(0, 0), pivot: new Vector2(0, 0.5f));
        Ui.Box(root, "Axis_Base", axisLeft / 2, baseY, w - axisLeft, 3, Theme.TabOff, anchor: Ui.Bottom, pivot: new Vector2(0.5f, 1));
        Ui.Text(root, "Axis_Zero", "0", 30, Theme.SubText, 0, baseY, axisLeft - 8, 36, TextAlign.MiddleRight, new Vector2(0, 0), pivot: new Vector2(0, 0.5f));

        var bars = new BarSlot[keys.Length];
        float barWidth = MathF.Min(slot * 0.62f, 90);
        for (int i = 0; i < keys.Length; i++)
        {
            float cx = axisLeft + slot * (i + 0.5f);
            var node = Ui.Box(root, $"Bar[{keys[i]}]", cx, 0, slot, h, anchor: new Vector2(0, 0), pivot: new Vector2(0.5f, 0));
            var bar = Ui.Box(node, "Fill", 0, baseY, barWidth, 0, sprite: Theme.Rounded("bar_" + Hex(colors[i]), colors[i], 6),
                anchor: Ui.Bottom, pivot: Ui.Bottom);
            bar.Image!.RaycastTarget = false;
            var count = Ui.Text(node, "Count", "", fontSize, Theme.Text, 0, baseY, slot + 10, ValueHeight, anchor: Ui.Bottom, pivot: Ui.Bottom, bold: true);
            Label? share = shares ? Ui.Text(node, "Share", "", fontSize * 0.85f, Theme.SubText, 0, baseY, slot + 10, ValueHeight, anchor: Ui.Bottom, pivot: Ui.Bottom) : null;
            Label key;
            if (ballKeys)
            {
                float d = MathF.Min(slot - 6, KeyHeight - 6);
                var ball = Ui.Box(node, "Ball", 0, KeyHeight / 2, d, d, sprite: Theme.Circle("chart_ball_" + Hex(colors[i]), colors[i]), anchor: Ui.Bottom);
                ball.Image!.RaycastTarget = false;
                key = Ui.Text(node, "Key", keys[i], d * 0.55f, Theme.Text, 0, KeyHeight / 2, slot, KeyHeight, anchor: Ui.Bottom, bold: true);
            }
            else key = Ui.Text(node, "Key", keys[i], fontSize * 0.85f, Theme.SubText, 0, KeyHeight / 2, slot + 10, KeyHeight, anchor: Ui.Bottom);
            // Narrower than the slot, so the tags of neighbouring bars that tie never run together.
            var tag = Ui.Text(node, "Tag", "", fontSize, Color.White, 0, baseY, MathF.Min(slot - TagGap, TagMaxWidth), TagHeight,
                anchor: Ui.Bottom, pivot: Ui.Bottom, bold: true);
            var tagNode = node.Children[^1];
            tagNode.Image = new Image { Sprite = Theme.Rounded("chart_tag", Theme.Danger, 10), RaycastTarget = false };
            tagNode.SetActive(false);
            bars[i] = new BarSlot { Node = node, Fill = bar, CountNode = node.Find("Count")!, ShareNode = node.Find("Share"), KeyNode = node.Find("Key")!, TagNode = tagNode, BaseY = baseY };
        }
        return new BarChart { Root = root, Bars = bars, GuideValue = guideValue, GuideLine = guide, BarRoom = barRoom };
    }

    /// <summary>
    /// Shows the values; the bars scale to <paramref name="scaleMax"/> (their own largest when not given).
    /// With <paramref name="total"/> each bar also shows its share of it.
    /// </summary>
    public void Set(IReadOnlyList<int> values, int? scaleMax = null, int? total = null, IReadOnlyList<string>? texts = null)
    {
        int max = Math.Max(1, scaleMax ?? values.DefaultIfEmpty(0).Max());
        GuideValue.Text = max.ToString("N0", CultureInfo.InvariantCulture);
        for (int i = 0; i < Bars.Length; i++)
        {
            var b = Bars[i];
            int v = i < values.Count ? values[i] : 0;
            float height = BarRoom * Math.Clamp((float)v / max, 0, 1);
            b.Fill.Rect.SizeDelta = new Vector2(b.Fill.Rect.SizeDelta.X, height);
            b.Value = v;
            b.Count.Text = texts != null && i < texts.Count ? texts[i] : v.ToString("N0", CultureInfo.InvariantCulture);
            float top = b.BaseY + height + 2;
            b.CountNode.Rect.AnchoredPosition = new Vector2(0, top);
            if (b.Share is { } share)
            {
                share.Text = total is > 0 ? Percent((double)v / total.Value) : "";
                b.ShareNode!.Rect.AnchoredPosition = new Vector2(0, top);
                b.CountNode.Rect.AnchoredPosition = new Vector2(0, top + ValueHeight);
            }
            b.TagNode.SetActive(false);
        }
    }

    /// <summary>
    /// Marks one bar with a tag ("최다", "최소") and its count in the tag's colour. The tag stays in the bar's own
    /// slot: over the count while the chart has room above it, else inside the top of the bar, which is then
    /// tall enough to hold it (a tag above the tallest bar would reach into the chart above).
    /// </summary>
    public void Mark(int index, string tag, Color color)
    {
        var b = Bars[index];
        b.Tag.Text = tag;
        // The white edge keeps a tag apart from a bar of much the same colour.
        b.TagNode.Image!.Sprite = Theme.Rounded("chart_tag_" + Hex(color), color, 10, Color.White, 3);
        float aboveCount = b.CountNode.Rect.AnchoredPosition.Y + ValueHeight;
        float chartTop = b.Node.Rect.SizeDelta.Y;
        float barTop = b.BaseY + b.Fill.Rect.SizeDelta.Y;
        float y = aboveCount + TagHeight <= chartTop ? aboveCount : MathF.Max(b.BaseY, barTop - TagHeight - 6);
        b.TagNode.Rect.AnchoredPosition = new Vector2(0, y);
        b.TagNode.SetActive(true);
        b.Count.Color = color;
    }

    /// <summary>Takes every mark and colour off the counts.</summary>
    public void ClearMarks()
    {
        foreach (var b in Bars)
        {
            b.TagNode.SetActive(false);
            b.Count.Color = Theme.Text;
        }
    }

    private static string Hex(Color c) => $"{c.R:X2}{c.G:X2}{c.B:X2}";

    private static string Percent(double share) => (share * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%";
}

/// <summary>One bar of a <see cref="BarChart"/>.</summary>
public sealed class BarSlot
{
    public required Node Node { get; init; }
    public required Node Fill { get; init; }
    public required Node CountNode { get; init; }
    public Node? ShareNode { get; init; }
    public required Node KeyNode { get; init; }
    public required Node TagNode { get; init; }
    public Label Count => CountNode.Label!;
    public Label? Share => ShareNode?.Label;
    public Label Key => KeyNode.Label!;
    public Label Tag => TagNode.Label!;
    public required float BaseY { get; init; }
    public int Value { get; set; }
}
