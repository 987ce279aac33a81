using Lotto645.App.Shell;
using Lotto645.App;
using Lotto645.Engine;

namespace Lotto645.Testing;

/// <summary>
/// Headless runs of the whole app: the real scene and controllers of <see cref="LottoApp.Build"/> on a
/// <see cref="HeadlessHost"/>. <c>before</c> runs on the fresh game before the app is built, to put in
/// stored settings or platform layers (<c>game.Platform.With(...)</c>) the run should start with.
/// </summary>
public static class AppHost
{
    /// <summary>A host with the app built but not started; call <see cref="HeadlessHost.Start"/> or step it.</summary>
    public static HeadlessHost Create(HeadlessOptions? options = null, Action<Game>? before = null) =>
        Create(options, out _, before);

    public static HeadlessHost Create(HeadlessOptions? options, out LottoScene scene, Action<Game>? before = null)
    {
        LottoScene? built = null;
        var host = new HeadlessHost(game =>
        {
            before?.Invoke(game);
            PlatformBuilder.Complete(game.Platform, game.Folders, game.Log);
            built = LottoApp.Build(game);
        }, options);
        scene = built!;
        return host;
    }

    /// <summary>
    /// A started app past its logo, with no update notice (the stored version is the device's), as a user
    /// sees it on any start after the first one of a version.
    /// </summary>
    public static HeadlessHost Ready(HeadlessOptions? options = null, Action<Game>? before = null) =>
        Ready(options, out _, before);

    public static HeadlessHost Ready(HeadlessOptions? options, out LottoScene scene, Action<Game>? before = null)
    {
        var host = Create(options, out scene, game =>
        {
            game.Prefs.SetString(CLottoManager.VersionCodeKey, game.Device.AppVersion);
            before?.Invoke(game);
        });
        host.Start();
        host.Run(LogoSeconds + 0.1f);
        return host;
    }

    /// <summary>How long the start-up logo stays, in seconds of real time.</summary>
    public const float LogoSeconds = 3f;

    /// <summary>How many log lines say exactly <paramref name="message"/>.</summary>
    public static int CountLog(this HeadlessHost host, string message) => host.Log.Messages.Count(m => m == message);
}
