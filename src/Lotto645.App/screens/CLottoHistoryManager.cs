using Lotto645.Engine.Scene;

namespace Lotto645.App;

/// <summary>The past draws screen; entering it does nothing until the screen is built.</summary>
public sealed class CLottoHistoryManager : Behaviour
{
    public static CLottoHistoryManager? instance;

    public override void Awake() => SingleInstance.Claim(ref instance, this);
    public override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void Open_LottoHistoryTab() { }
}
