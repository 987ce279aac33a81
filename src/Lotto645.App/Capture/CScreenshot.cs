using System.Globalization;
using System.Numerics;
using Lotto645.App.Bridge;
using Lotto645.App.Daily;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;
using Lotto645.Files;

namespace Lotto645.App.Capture;

/// <summary>
/// The share buttons and the capture button: sharing hands the numbers on screen with the store link to the
/// share sheet; capturing saves the screen into the gallery, flashes and shows a preview with share buttons.
/// </summary>
public sealed class CScreenshot : Behaviour
{
    public const string SimulSubject = "[로또 시뮬레이션 번호]";
    public const string DailySubject = "[로또 오늘의 추천번호]";
    public const string SharedImageName = "shared img.png";
    public const string NoSimulToast = "공유할 뽑은 번호가 없어요";
    public const string NoDailyToast = "공유할 오늘의 추천번호가 없어요";
    public const string FileNameTimeFormat = "dd-MM-yyyy-HH-mm-ss";
    /// <summary>The share kinds of <see cref="Btn_Share"/>: the drawn set, or the daily sets.</summary>
    public const int ShareSimul = 0, ShareDaily = 1;

    public Prefab? mBlink;
    public Node? mShareButtons;
    public Node? mPanel;
    /// <summary>The line on the preview that names the folder the picture went to.</summary>
    public Label? mpSaved_Text;
    public string mAlbumName = "Test";
    public string mGooglePlayUrl = "";

    public bool mIsCapturing;

    public static string Subject(int tType) => tType == ShareSimul ? SimulSubject : DailySubject;

    public static string FileNamePattern(DateTime tTime) =>
        "Screenshot_" + tTime.ToString(FileNameTimeFormat, CultureInfo.InvariantCulture) + "{0}.png";

    public string ShareText(string tShareNumber) => tShareNumber + mGooglePlayUrl;

    public void Btn_Share(int tType)
    {
        if (CLottoManager.instance is { } main) main.mShareType = tType;
        // Each button shares its own kind: the text written last may belong to the other one.
        if (NumbersOf(tType) is not { } numbers)
        {
            Log.Info("Share: no numbers of kind " + tType.ToString(CultureInfo.InvariantCulture));
            CAndroidPluginManager.instance?.ToastMessage(tType == ShareSimul ? NoSimulToast : NoDailyToast);
            return;
        }
        StartRoutine(ShareStep(tType, numbers));
    }

    /// <summary>
    /// The numbers a share of <paramref name="tType"/> sends: the newest set of the ball machine's list, or
    /// today's five daily sets; null when there is none.
    /// </summary>
    public static string? NumbersOf(int tType)
    {
        if (tType != ShareSimul) return CDailyTabManager.instance?.TodaysShareText();
        var drawn = CDataManager.instance?.ListOf(ShareSimul);
        if (drawn is not { Count: > 0 } || drawn[0]?.Num_Array is not { Length: 6 } set) return null;
        return CDailyTabManager.ShareText(new[] { set });
    }

    private IEnumerator<object?> ShareStep(int type, string numbers)
    {
        yield return Wait.EndOfFrame;
        if (Game.Platform.Get<IScreenCapture>() is { } capture)
        {
            RgbImage? image = null;
            capture.Request(i => image = i);
            yield return Wait.Until(() => image != null);
            try
            {
                // In the app's own cache, the user's alone.
                AtomicFile.WriteAllBytes(Path.Combine(Game.Folders.CachePath, SharedImageName), Png.Encode(image!));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("The shared picture could not be written: " + SaveFailure.Describe(e));
            }
        }
        string text = ShareText(numbers);
        if (Game.Platform.Get<IShareSheet>() is { } sheet) sheet.Share(Subject(type), text);
        else Log.Warning("No share sheet on this platform.");
    }

    public void Capture_Button()
    {
        if (mIsCapturing) return;
        StartRoutine(CaptureStep());
    }

    private IEnumerator<object?> CaptureStep()
    {
        mIsCapturing = true;
        yield return Wait.EndOfFrame;
        var gallery = Game.Platform.Get<IGallery>();
        if (Game.Platform.Get<IScreenCapture>() is { } capture && gallery != null)
        {
            RgbImage? image = null;
            capture.Request(i => image = i);
            yield return Wait.Until(() => image != null);
            bool saved = gallery.SaveImage(image!, mAlbumName, FileNamePattern(Game.Platform.Calendar.Now));
            Log.Info("Permission: " + (saved ? "Granted" : "Denied"));
            // Said as a failed save of the sets is, by its cause; the flash alone would look like success.
            if (!saved) CAndroidPluginManager.instance?.ToastMessage(CDataManager.SaveFailedToastFor(gallery.LastFailure ?? SaveProblem.Other));
            if (mpSaved_Text != null && gallery.AlbumFolder(mAlbumName) is { } album) mpSaved_Text.Text = SavedToast(album);
        }
        else Log.Warning("No screen capture or gallery on this platform.");

        yield return Wait.EndOfFrame;
        Node? blink = null;
        if (mBlink != null)
        {
            blink = mBlink.Instantiate(Node);
            blink.Rect.AnchoredPosition = Vector2.Zero;
            blink.Rect.LocalScale = Vector2.One;
        }
        yield return Wait.EndOfFrame;
        yield return Wait.Realtime(0.3f);
        // The flash is a moment only: it goes when the preview comes.
        blink?.Destroy();

        if (LastPicturePath() is { } path && File.Exists(path) && mPanel != null)
        {
            if (mPanel.Image != null)
                mPanel.Image.Sprite = new Sprite { Name = Path.GetFileName(path), Shape = SpriteShape.Texture, TexturePath = path };
            mPanel.SetActive(true);
            mShareButtons?.SetActive(true);
        }
        mIsCapturing = false;
    }

    private const int MaxShownPath = 24;

    /// <summary>What the preview says after a save: the folder, under the home folder as "~/...".</summary>
    public static string SavedToast(string folder, string? home = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        home = Path.TrimEndingDirectorySeparator(home);
        folder = Path.TrimEndingDirectorySeparator(folder);
        string shown = home.Length > 1 && folder.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + folder[home.Length..] : folder;
        // A long path keeps its last two folders, which are what the user looks for.
        if (shown.Length > MaxShownPath)
        {
            string[] parts = shown.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 2) shown = "…/" + string.Join('/', parts[^2..]);
        }
        return $"{shown}에 저장했어요";
    }

    /// <summary>The newest picture of the album captures go into, or null when there is none.</summary>
    public string? LastPicturePath()
    {
        if (Game.Platform.Get<IGallery>()?.AlbumFolder(mAlbumName) is not { } folder || !Directory.Exists(folder)) return null;
        return new DirectoryInfo(folder).GetFiles("*.png")
            .OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal)
            .LastOrDefault()?.FullName;
    }

    public bool IsPreviewOpen => mPanel is { ActiveSelf: true } || mShareButtons is { ActiveSelf: true };

    public void Btn_Close_Preview()
    {
        mPanel?.SetActive(false);
        mShareButtons?.SetActive(false);
    }
}
