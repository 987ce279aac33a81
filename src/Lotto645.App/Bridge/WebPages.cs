using Lotto645.App.Data;
using Lotto645.Engine;
using Lotto645.Engine.Platform;
using Lotto645.Files;

namespace Lotto645.App.Bridge;

/// <summary>
/// Pages outside the app (store, terms, privacy, a scanned address). Only an absolute web address goes to the
/// system, and a page the system could not open is told to the user instead of a tap that does nothing: its
/// address goes on the clipboard, for the user to paste into a browser, and the toast says so.
/// </summary>
public static class WebPages
{
    public const string CannotOpenToast = "페이지를 열 수 없습니다.";
    public const string CopiedAddressToast = "페이지를 열 수 없어 주소를 복사했어요.";

    public static bool Open(Game game, string? url)
    {
        if (!AppSettings.IsWebAddress(url))
        {
            game.Log.Warning($"Not a web address, not opened: {LogText.Escape(url)}");
            return false;
        }
        // The system gets the address percent-encoded: a scanned one may hold spaces or other bare characters.
        string address = new Uri(url!).AbsoluteUri;
        if (game.Device.OpenUrl(address)) return true;
        CouldNotOpen(game, address);
        return false;
    }

    /// <summary>The system could not open <paramref name="url"/>, at once or later (its opener failed): said, and copied.</summary>
    public static void CouldNotOpen(Game game, string url)
    {
        if (game.Platform.Get<IClipboard>() is { } clipboard)
        {
            clipboard.SetText(url);
            game.Log.Info($"Page not opened, its address copied: {LogText.Escape(url)}");
            CAndroidPluginManager.instance?.ToastMessage(CopiedAddressToast);
        }
        else CAndroidPluginManager.instance?.ToastMessage(CannotOpenToast);
    }
}
