using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Storage;

namespace Lotto645.App;

/// <summary>Game facts set in the scene, and the user id the lotto service knows this device by; the remote switches join here later.</summary>
public sealed class CGameInfoManager : Behaviour
{
    /// <summary>The stored user id; the app only reads it.</summary>
    public const string UniqueIdKey = "UniqueID";

    public static CGameInfoManager? instance;

    /// <summary>The build is for Google Play (true) or for the ONE store (false).</summary>
    public bool mIsGoogleStore = true;

    /// <summary>The user id sent with every report; empty until loaded at creation.</summary>
    public string mUniqueID = "";

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this)) return;
        LoadUniqueID();
    }

    public override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void LoadUniqueID() => mUniqueID = StoredOrDeviceId(Prefs, Game.Device);

    /// <summary>
    /// The stored "UniqueID", else the device's id (on a desktop a hash of the machine id, never the raw id).
    /// A stored empty id counts as none: the service refuses reports without an id.
    /// </summary>
    public static string StoredOrDeviceId(Prefs prefs, IDevice device)
    {
        string stored = prefs.GetString(UniqueIdKey, "");
        return string.IsNullOrWhiteSpace(stored) ? device.UniqueId : stored;
    }
}
