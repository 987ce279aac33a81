using System.Runtime.CompilerServices;
using Lotto645.Engine.Input;

namespace Lotto645.Engine.Scene;

/// <summary>
/// A 64-bit digest of everything the renderer draws: the shown nodes in draw order with their window
/// rectangles, clips, images, labels, input fields and live pictures. Two equal stamps mean the same picture,
/// so a host can skip repainting a frame whose stamp did not move. Names and button handlers count too, for
/// the UI dump.
/// </summary>
public static class SceneStamp
{
    public static ulong Of(IReadOnlyList<Node> roots, out bool livePictureShown)
    {
        var h = new Mixer();
        livePictureShown = false;
        foreach (var v in SceneWalk.Visible(roots))
        {
            h.Add((long)Of(v, out bool live));
            livePictureShown |= live;
        }
        return h.Value;
    }

    /// <summary>
    /// The digest of one shown node as the walk reaches it: equal digests of the same node in two frames mean it
    /// draws the same pixels in the same place, so a renderer may keep the pixels of a node whose digest stayed.
    /// </summary>
    public static ulong Of(in VisibleNode v, out bool livePictureShown)
    {
        var h = new Mixer();
        livePictureShown = false;
        var n = v.Node;
        h.Add(RuntimeHelpers.GetHashCode(n));
        h.Add(string.GetHashCode(n.Name.AsSpan())); // not drawn, but named in the UI dump
        if (n.Button is { } button) h.Add(string.GetHashCode(button.Handler.AsSpan()) ^ (button.Interactable ? 1 : 2));
        Add(ref h, n.Rect.ScreenRect);
        if (v.Clip is { } clip) Add(ref h, clip);
        if (n.Image is { } image)
        {
            h.Add(image.Enabled ? 1 : 0);
            h.Add(image.Color.GetHashCode());
            h.Add(BitConverter.SingleToInt32Bits(image.Rotation));
            if (image.Sprite is { } sprite)
            {
                // Sprites never change once made; only a live picture's frames do.
                h.Add(RuntimeHelpers.GetHashCode(sprite));
                if (sprite.Live is { } live)
                {
                    livePictureShown = true;
                    h.Add(live.Version);
                }
            }
        }
        if (n.Label is { } label)
        {
            h.Add(label.Enabled ? 1 : 0);
            h.Add(string.GetHashCode(label.Text.AsSpan()));
            h.Add(label.Color.GetHashCode());
            h.Add(BitConverter.SingleToInt32Bits(label.FontSize));
            h.Add(BitConverter.SingleToInt32Bits(label.LineSpacing));
            h.Add((int)label.Align | (label.Wrap ? 256 : 0) | (label.Bold ? 512 : 0));
        }
        if (n.Input is { } field)
        {
            h.Add(string.GetHashCode(field.Text.AsSpan()));
            h.Add(string.GetHashCode(field.Placeholder.AsSpan()));
            h.Add(field.IsFocused ? 1 : 0);
            h.Add(field.CaretPosition * 65536L + field.SelectionAnchor);
            h.Add(field.TextColor.GetHashCode());
            h.Add(field.PlaceholderColor.GetHashCode());
            h.Add(BitConverter.SingleToInt32Bits(field.FontSize));
        }
        return h.Value;
    }

    /// <summary>A stamp with more of what is drawn beside the scene mixed in (the focus ring, the hover).</summary>
    public static ulong Combine(ulong stamp, params ReadOnlySpan<long> more)
    {
        var h = new Mixer();
        h.Add((long)stamp);
        foreach (long v in more) h.Add(v);
        return h.Value;
    }

    private static void Add(ref Mixer h, RectF r)
    {
        h.Add(BitConverter.SingleToInt32Bits(r.X));
        h.Add(BitConverter.SingleToInt32Bits(r.Y));
        h.Add(BitConverter.SingleToInt32Bits(r.Width));
        h.Add(BitConverter.SingleToInt32Bits(r.Height));
    }

    // FNV-1a over 64-bit words with a final avalanche: cheap, and 64 bits leave no practical chance of two
    // different pictures sharing a stamp.
    private struct Mixer
    {
        private ulong _h;
        public Mixer() => _h = 14695981039346656037UL;
        public void Add(long v) { _h = (_h ^ (ulong)v) * 1099511628211UL; }
        public readonly ulong Value
        {
            get
            {
                ulong x = _h;
                x ^= x >> 33; x *= 0xff51afd7ed558ccdUL;
                x ^= x >> 33; x *= 0xc4ceb9fe1a85ec53UL;
                return x ^ (x >> 33);
            }
        }
    }
}
