using Lotto645.App.Ads;
using Lotto645.App.Bridge;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Storage;
using Lotto645.Files;

namespace Lotto645.App.Stats;

/// <summary>
/// Game facts set in the scene, the user id the lotto service knows this device by, and the remote switches
/// read at start: the version sheet (update window, interstitial pacing) and the ad-network sheet.
/// </summary>
public sealed class CGameInfoManager : Behaviour
{
    /// <summary>The stored user id; the app only reads it.</summary>
    public const string UniqueIdKey = "UniqueID";

    public static CGameInfoManager? instance => SingleInstance.Of<CGameInfoManager>();

    /// <summary>The build is for Google Play (true) or for the ONE store (false).</summary>
    public bool mIsGoogleStore = true;
    /// <summary>The version code of this build, compared with the version sheet.</summary>
    public int BUNDLE_VERSION_CODE = 1;
    /// <summary>Screen moves between two interstitials, as last read from the version sheet.</summary>
    public int AD_Count;
    /// <summary>Searches between two interstitials, as last read from the version sheet.</summary>
    public int Search_AD_Count;
    /// <summary>The ad network: 0 the second network, any other value the mobile ads SDK.</summary>
    public int AD_Type;

    // ---- set in the scene ----
    public Label? mpUser_Event_ID_Text;
    public Label? mpAppVersion_Text;
    public Node? mpUpdate_Window;
    public Node? mpUpdate_Frame;
    /// <summary>The update window's contents for update kind "1" and kind "2".</summary>
    public Node?[] mpUpdate_Type_Window = new Node?[2];
    /// <summary>The store pages.</summary>
    public AppSettings mSettings = new();

    /// <summary>The user id sent with every report; empty until loaded at creation.</summary>
    public string mUniqueID = "";

    /// <summary>The version sheet's last reading failed; asked again when the service answers again.</summary>
    public bool mVersionSheetFailed;
    /// <summary>The ad-network sheet's last reading failed (or named no network); asked again likewise.</summary>
    public bool mAdNetworkSheetFailed;

    public bool HasFailedSheets => mVersionSheetFailed || mAdNetworkSheetFailed;

    /// <summary>Asks again for the sheets whose last reading failed; one being read now is not failed, so it is not asked twice.</summary>
    public void RetryFailedSheets()
    {
        if (mVersionSheetFailed) StartRoutine(UpdateCheck());
        if (mAdNetworkSheetFailed) StartRoutine(DoAdType_Check());
    }

    public override void Awake()
    {
        if (!SingleInstance.Claim(this)) return;
        StartRoutine(UpdateCheck());
        StartRoutine(DoAdType_Check());
        LoadUniqueID();
    }


    public void LoadUniqueID()
    {
        mUniqueID = StoredOrDeviceId(Prefs, Game.Device);
        if (mpUser_Event_ID_Text != null) mpUser_Event_ID_Text.Text = mUniqueID;
        if (mpAppVersion_Text != null) mpAppVersion_Text.Text = "Version " + Game.Device.AppVersion;
    }

    /// <summary>
    /// The stored "UniqueID", else the device's id (on a desktop a hash of the machine id, never the raw id).
    /// A stored empty id counts as none: the service refuses reports without an id.
    /// </summary>
    public static string StoredOrDeviceId(Prefs prefs, IDevice device)
    {
        string stored = prefs.GetString(UniqueIdKey, "");
        return string.IsNullOrWhiteSpace(stored) ? device.UniqueId : stored;
    }

    public bool GetWhereStore() => mIsGoogleStore;

    /// <summary>Reads the version sheet: the update window for an older build, then the interstitial pacing.</summary>
    public IEnumerator<object?> UpdateCheck()
    {
        mVersionSheetFailed = false;
        var sheet = RemoteSheet.Get(this, ServiceEndpoints.Of(Game).VersionSheetUrl);
        yield return sheet.Wait(this);
        if (!sheet.Succeeded)
        {
            mVersionSheetFailed = true;
            Log.Error(RemoteSheet.FailLine(sheet.ErrorText));
            mpUpdate_Window?.SetActive(false);
            yield break;
        }
        Log.Info("GoogleSheet : " + LogText.Escape(sheet.Text));

        // Each value is applied in turn; the first piece that is missing or no integer ends the step there.
        if (!sheet.TryInt(0, out int newest)) yield break;
        if (BUNDLE_VERSION_CODE < newest)
        {
            string kind = sheet.Pieces.Length > 1 ? sheet.Pieces[1] : "";
            if (kind == "1")
            {
                mpUpdate_Type_Window.ElementAtOrDefault(0)?.SetActive(true);
                mpUpdate_Type_Window.ElementAtOrDefault(1)?.SetActive(false);
            }
            else if (kind == "2")
            {
                mpUpdate_Type_Window.ElementAtOrDefault(0)?.SetActive(false);
                mpUpdate_Type_Window.ElementAtOrDefault(1)?.SetActive(true);
            }
            mpUpdate_Frame?.SetActive(true);
            mpUpdate_Window?.SetActive(true);
        }
        else mpUpdate_Window?.SetActive(false);

        if (!sheet.TryInt(2, out int moves)) yield break;
        AD_Count = moves;
        if (CLottoManager.instance is { } main) main.mAD_Count = moves;

        if (!sheet.TryInt(3, out int searches)) yield break;
        Search_AD_Count = searches;
        if (CLottoManager.instance is { } main2) main2.mSearch_AD_Count = searches;
        Log.Info("Search_AD_Count : " + searches);
    }

    /// <summary>Reads the ad-network sheet and sets the ads up with the network it names.</summary>
    public IEnumerator<object?> DoAdType_Check()
    {
        mAdNetworkSheetFailed = false;
        var sheet = RemoteSheet.Get(this, ServiceEndpoints.Of(Game).AdNetworkSheetUrl);
        yield return sheet.Wait(this);
        if (!sheet.Succeeded)
        {
            mAdNetworkSheetFailed = true;
            Log.Error(RemoteSheet.FailLine(sheet.ErrorText));
            yield break;
        }
        // An answer that names no network sets nothing up, as a failed one does.
        if (!sheet.TryInt(0, out int type))
        {
            mAdNetworkSheetFailed = true;
            // Escaped by the fail line, once.
            Log.Error(RemoteSheet.FailLine("Ad network sheet unreadable: " + sheet.Text));
            yield break;
        }
        AD_Type = type;
        Log.Info("Kelp_2");
        CGoogleManager.instance?.Set_Ad();
    }

    /// <summary>Asks the ad-network sheet again; gives the network known now, not the new answer.</summary>
    public int ADType_Check()
    {
        Log.Info("Kelp_1");
        StartRoutine(DoAdType_Check());
        Log.Info("Kelp_3");
        return AD_Type;
    }

    public void Btn_CloseLate_Update() => mpUpdate_Window?.SetActive(false);

    public bool IsUpdateWindowShown => mpUpdate_Window?.ActiveInHierarchy == true;

    /// <summary>The update window shows the second kind, the one that asks for the update.</summary>
    public bool IsUpdateRequired => mpUpdate_Type_Window.ElementAtOrDefault(1)?.ActiveSelf == true;

    /// <summary>Opens the app's store page; the window stays open.</summary>
    public void Btn_GoUpdate()
    {
        WebPages.Open(Game, mIsGoogleStore ? mSettings.GooglePlayUrl : mSettings.OneStoreUrl);
    }
}
