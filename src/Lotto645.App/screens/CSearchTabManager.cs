using Lotto645.Engine.Scene;

namespace Lotto645.App;

/// <summary>The number search screen; its reset does nothing until the screen is built.</summary>
public sealed class CSearchTabManager : Behaviour
{
    public static CSearchTabManager? instance;

    public override void Awake() => SingleInstance.Claim(ref instance, this);
    public override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void Btn_ResetNum() { }
}
