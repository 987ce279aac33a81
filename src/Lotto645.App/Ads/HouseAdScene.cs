using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Ads;

/// <summary>One of the app's own promotions, shown where an ad network would show a bought ad.</summary>
/// <summary>A promotion of the app itself; its action button leads to <paramref name="Tab"/> (with the daily numbers shown when <paramref name="DailyNumbers"/>).</summary>
public sealed record HouseAdCreative(string Title, string Text, string Action, string Icon, Color Top, Color Bottom, int[] Balls,
    int Tab, bool DailyNumbers = false);

/// <summary>
/// The widgets of the house ads: a banner strip, the large card of the exit window, and the full-screen ad
/// with its close button (and, for a rewarded ad, the countdown to the reward). Sizes follow the phone the
/// app was made for, at about three reference units per density-independent pixel.
/// </summary>
public static class HouseAdScene
{
    /// <summary>A full-width banner is 50 dp high; the second network's is 320 x 50 dp.</summary>
    public const float StripHeight = 150;
    public const float NarrowStripWidth = 960;
    /// <summary>336 x 280 dp, as the exit window's place for it is sized.</summary>
    public const float LargeWidth = 900, LargeHeight = 750;
    public static readonly string CloseHandler = Ui.HandlerName(nameof(HouseAdLayer.Btn_Close_HouseAd));
    /// <summary>The action button of a creative, by its place in <see cref="Creatives"/>.</summary>
    public static string ActionHandler(int tIndex) => Ui.HandlerName(nameof(HouseAdLayer.Btn_HouseAd_Action), tIndex);
    public static readonly Sprite ReadyCloseSprite = Theme.Rounded("house_close_ready", Theme.Accent, 55);
    public static readonly Sprite ReadyCloseIcon = Theme.Icon("close", Theme.Text);
    public static readonly Sprite CountdownSprite = Theme.Rounded("house_countdown", Color.White.WithAlpha(34), 16);

    /// <summary>The promotions in the order they take turns: the tabs of the app and the daily fortune.</summary>
    public static readonly HouseAdCreative[] Creatives =
    {
        new("오늘의 번호", "매일 새로 뽑아 드리는 행운의 번호 5세트", "오늘의 번호 보기", "gift",
            Color.Hex("#1F4E9E"), Color.Hex("#163A78"), new[] { 3, 14, 25, 36, 41 }, 0, DailyNumbers: true),
        new("추첨기", "진짜처럼 굴러가는 공으로 번호를 뽑아 보세요", "추첨하러 가기", "refresh",
            Color.Hex("#0F766E"), Color.Hex("#115E59"), new[] { 7, 19, 33 }, 1),
        new("내 번호", "뽑은 번호를 저장하고 역대 당첨과 비교해 보세요", "내 번호 보기", "star",
            Color.Hex("#7C3AED"), Color.Hex("#5B21B6"), new[] { 10, 23, 29, 33 }, 2),
        new("번호 검색", "고른 여섯 번호가 예전에 당첨된 적이 있을까요?", "검색해 보기", "search",
            Color.Hex("#C2410C"), Color.Hex("#9A3412"), new[] { 1, 12, 27, 38, 45 }, 3),
        new("당첨 결과", "매주 토요일 추첨 결과를 가장 빠르게 확인하세요", "결과 보기", "chart",
            Color.Hex("#BE123C"), Color.Hex("#9F1239"), new[] { 5, 16, 21, 34, 42 }, 4),
        new("오늘의 운세", "이름과 생년월일로 보는 오늘 하루의 운세", "운세 보기", "bell",
            Color.Hex("#A16207"), Color.Hex("#854D0E"), new[] { 8, 18, 28 }, 0),
    };

    /// <summary>A banner strip of <paramref name="width"/> (0: the full width) at the top or bottom of <paramref name="layer"/>.</summary>
    public static Node Strip(Node layer, string name, HouseAdCreative ad, float width, bool top)
    {
        var anchor = top ? Ui.Top : Ui.Bottom;
        var strip = Ui.Box(layer, name, 0, 0, width, StripHeight, sprite: Theme.Gradient("house_strip_" + ad.Title, ad.Top, ad.Bottom), anchor: anchor, pivot: anchor);
        if (width <= 0)
        {
            strip.Rect.AnchorMin = new Vector2(0, anchor.Y);
            strip.Rect.AnchorMax = new Vector2(1, anchor.Y);
            strip.Rect.SizeDelta = new Vector2(0, StripHeight);
        }
        // Taps on a banner stay on it, as on a bought banner; they lead nowhere, the app is already open.
        var icon = Ui.Box(strip, "Icon", 90, 0, 100, 100, sprite: Theme.Rounded("house_icon", Color.White.WithAlpha(40), 24), anchor: Ui.Left);
        Ui.Box(icon, "Glyph", 0, 0, 60, 60, sprite: Theme.Icon(ad.Icon, Color.White)).Image!.RaycastTarget = false;
        Ui.Text(strip, "Title", ad.Title, 44, Color.White, 170, 28, 560, 60, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);
        Ui.Text(strip, "Text", ad.Text, 30, Color.Hex("#E6ECF7"), 170, -32, 660, 50, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        Badge(strip, -60, 0, Ui.Right);
        return strip;
    }

    /// <summary>The large card: inside <paramref name="place"/> when the scene has one for it, else at the top of the layer.</summary>
    public static Node Large(Node parent, string name, HouseAdCreative ad, bool inPlace)
    {
        var card = inPlace
            ? Ui.Fill(parent, name, sprite: Theme.Gradient("house_large_" + ad.Title, ad.Top, ad.Bottom))
            : Ui.Box(parent, name, 0, -40, LargeWidth, LargeHeight, sprite: Theme.Gradient("house_large_" + ad.Title, ad.Top, ad.Bottom), anchor: Ui.Top, pivot: Ui.Top);
        Badge(card, -60, -45, new Vector2(1, 1));
        Ui.Box(card, "Glyph", 0, 215, 130, 130, sprite: Theme.Icon(ad.Icon, Color.White)).Image!.RaycastTarget = false;
        Ui.Text(card, "Title", ad.Title, 72, Color.White, 0, 80, 820, 100, bold: true);
        Ui.Text(card, "Text", ad.Text, 38, Color.Hex("#E6ECF7"), 0, -10, 800, 110, wrap: true);
        Balls(card, ad, -125, 90);
        var cta = Ui.Box(card, "Action", 0, 50, 560, 100, sprite: Theme.Rounded("house_cta", Color.White, 50), anchor: Ui.Bottom, pivot: Ui.Bottom);
        Ui.Caption(cta, ad.Action, 38, ad.Bottom, bold: true);
        return card;
    }

    /// <summary>The parts of a full-screen ad that change while it is up.</summary>
    public sealed record FullScreenParts(Node Root, Node Close, Label CloseText, Label? Countdown, Label? Hint);

    /// <summary>A full-screen ad over everything below it; a rewarded one shows a countdown to its reward.</summary>
    public static FullScreenParts FullScreen(Node layer, string name, HouseAdCreative ad, bool rewarded)
    {
        // The back of the ad takes every tap, so nothing of the app underneath can be pressed through it.
        var root = Ui.Fill(layer, name, sprite: Theme.Gradient("house_full_" + ad.Title, ad.Top, ad.Bottom));
        Badge(root, 90, -70, Ui.TopLeft);

        var close = Ui.Box(root, "Btn_Close", -40, -70, rewarded ? 420 : 180, 110,
            sprite: Theme.Rounded("house_close", Color.Black.WithAlpha(90), 55), anchor: new Vector2(1, 1), pivot: new Vector2(1, 0.5f));
        var closeText = Ui.Text(close, "Text", rewarded ? "닫기" : "", 38, Color.White, rewarded ? -60 : 0, 0, 300, 80, bold: true);
        if (!rewarded)
            Ui.Box(close, "Icon", 0, 0, 60, 60, sprite: Theme.Icon("close", Color.White)).Image!.RaycastTarget = false;
        else
            Ui.Box(close, "Icon", -60, 0, 48, 48, sprite: Theme.Icon("close", Color.White), anchor: Ui.Right).Image!.RaycastTarget = false;

        Ui.Box(root, "Glyph", 0, 470, 200, 200, sprite: Theme.Icon(ad.Icon, Color.White)).Image!.RaycastTarget = false;
        Ui.Text(root, "Sub", "로또 645 추천", 44, Color.Hex("#E6ECF7"), 0, 300, 900, 70);
        Ui.Text(root, "Title", ad.Title, 110, Color.White, 0, 170, 980, 160, bold: true);
        Ui.Text(root, "Text", ad.Text, 48, Color.Hex("#E6ECF7"), 0, 10, 900, 150, wrap: true);
        Balls(root, ad, -170, 120);
        // A rewarded ad is watched for its reward: it offers no way off to another screen.
        if (!rewarded)
        {
            var cta = Ui.Box(root, "Action", 0, -400, 720, 140, sprite: Theme.Rounded("house_cta", Color.White, 70));
            Ui.Caption(cta, ad.Action, 48, ad.Bottom, bold: true);
        }

        Label? countdown = null, hint = null;
        if (rewarded)
        {
            // A status, not a button: plain text on a faint light band, lower and squarer than the buttons' faces.
            var status = Ui.Box(root, "Countdown", 0, 340, 760, 84, sprite: CountdownSprite, anchor: Ui.Bottom, pivot: Ui.Bottom);
            status.Image!.RaycastTarget = false;
            countdown = Ui.Caption(status, "", 42, Color.Hex("#F2F5FA"));
            hint = Ui.Text(root, "Hint", "", 36, Color.Hex("#E6ECF7"), 0, 240, 900, 70, anchor: Ui.Bottom);
        }
        return new FullScreenParts(root, close, closeText, countdown, hint);
    }

    private static void Badge(Node parent, float x, float y, Vector2 anchor)
    {
        var badge = Ui.Box(parent, "Badge", x, y, 90, 52, sprite: Theme.Rounded("house_badge", Theme.Accent, 12), anchor: anchor);
        badge.Image!.RaycastTarget = false;
        Ui.Caption(badge, "광고", 30, Theme.Text, bold: true);
    }

    private static void Balls(Node parent, HouseAdCreative ad, float y, float size)
    {
        float step = size + 20;
        float left = -(ad.Balls.Length - 1) * step / 2;
        for (int i = 0; i < ad.Balls.Length; i++)
            Ui.Box(parent, $"Ball[{i}]", left + step * i, y, size, size, sprite: Theme.Ball(ad.Balls[i], big: true)).Image!.RaycastTarget = false;
    }
}
