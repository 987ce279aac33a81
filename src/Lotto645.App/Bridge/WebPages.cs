using Lotto645.App.Data;
using Lotto645.Engine;
using Lotto645.Engine.Platform;
using Lotto645.Files;

namespace Lotto645.App.Bridge;

/// <summary>
/// Pages outside the app (store, terms, privacy, a scanned address). Only an absolute web address goes to the
/// system, and a page the system could not open is told to the user instead of a tap that does nothing.
/// </summary>
public static class WebPages
{
    public const string CannotOpenToast = "페이지를 열 수 없습니다.";

    public static bool Open(Game game, string? url)
    {
        if (!AppSettings.IsWebAddress(url))
        {
            game.Log.Warning($"Not a web address, not opened: {LogText.Escape(url)}");
            return false;
        }
        // The system gets the address percent-encoded: a scanned one may hold spaces or other bare characters.
        if (game.Device.OpenUrl(new Uri(url!).AbsoluteUri)) return true;
        CAndroidPluginManager.instance?.ToastMessage(CannotOpenToast);
        return false;
    }
}
