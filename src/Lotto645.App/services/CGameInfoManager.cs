using Lotto645.Engine.Scene;

namespace Lotto645.App;

/// <summary>Game facts set in the scene; the remote switches join here later.</summary>
public sealed class CGameInfoManager : Behaviour
{
    public static CGameInfoManager? instance;

    /// <summary>The build is for Google Play (true) or for the ONE store (false).</summary>
    public bool mIsGoogleStore = true;

    public override void Awake() => SingleInstance.Claim(ref instance, this);
    public override void OnDestroy() => SingleInstance.Release(ref instance, this);
}
