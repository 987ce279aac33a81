using System.Numerics;
using Lotto645.App.Bridge;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;
using Lotto645.Files;

namespace Lotto645.App.Qr;

/// <summary>
/// The QR scanner screen: the camera's live picture, the text of the last code read and a button that opens
/// it in the browser. Before the camera is used the camera permission must be granted; without it the screen
/// shows its permission window, which offers to ask (or, after a refusal for good, the app's settings page).
/// </summary>
public sealed class QR_Scanner : Behaviour
{
    public const string NoAuthorizationError = "This Webcam library can't work without the webcam authorization";
    public const string NothingReadText = "아직 인식된 QR 코드가 없습니다";
    public const string NoCodeText = "사진에서 QR 코드를 읽을 수 없어요";
    /// <summary>Texts this long or shorter are not taken for web addresses.</summary>
    public const int MinUrlLength = 20;
    public const string NoCodeToast = "아직 읽은 코드가 없어요";
    public const string NotWebToast = "열 수 있는 주소가 아니에요";

    // ---- fields in the scene's order ----
    public IBarcodeScanner? BarcodeScanner;
    public Label? TextHeader;
    /// <summary>The raw picture widget that shows the camera.</summary>
    public Node? Image;
    /// <summary>The beep of the scene; nothing plays it.</summary>
    public object? Audio;
    /// <summary>Real time at which scanning starts again; 0 when no start is pending.</summary>
    public float RestartTime;
    public Node? mQR_Canvas;
    public string? mURL;
    public bool mIsOpenQR;
    public Node? mpPermission_Window;
    public Node? mpAsk_Permission_Obj;
    public Node? mpDenied_Permission_Obj;
    /// <summary>Over the camera picture: where to put a picture while a desktop's camera folder is empty.</summary>
    public Label? mpCameraHint;
    public const string EmptyFolderHint = "이 폴더에 QR 코드 사진을 넣어 주세요";

    /// <summary>Makes the scanner of each opening (the platform's QR package).</summary>
    public IBarcodeScannerFactory? mScannerFactory;
    /// <summary>Where the camera authorization is asked.</summary>
    public IRuntimePermissions? mPermissions;
    /// <summary>The card a ticket's code opens over the camera.</summary>
    public QrTicketCard? mTicketCard;
    /// <summary>Pictures handed over from outside the camera (a desktop's dropped file): they open the scanner.</summary>
    public IPictureDrop? mPictureDrop;
    /// <summary>The text card's line while nothing is read.</summary>
    public Label? mpEmpty_Text;

    public override void Awake()
    {
        if (mPictureDrop != null) mPictureDrop.Dropped += OnPictureDropped;
    }

    public override void OnDestroy()
    {
        if (mPictureDrop != null) mPictureDrop.Dropped -= OnPictureDropped;
    }

    // The camera shows the dropped picture itself; the scanner only has to be open to read it.
    private void OnPictureDropped()
    {
        if (!mIsOpenQR) Btn_OpenQR();
    }

    private float Now => (float)Time.RealtimeSinceStartup;

    public void Btn_OpenQR()
    {
        if (TextHeader != null) TextHeader.Text = "";
        if (mpEmpty_Text != null) mpEmpty_Text.Text = NothingReadText;
        mTicketCard?.Hide();
        if (CAndroidPermissionManager.instance?.IsCheck_CAMERA_Permissions() != true)
        {
            CLottoManager.instance?.OpenPopup(PopupNum.QrPermission);
            bool deniedForGood = Prefs.GetInt(CAndroidPermissionManager.FirstPermissionKey) != 0
                                 && Prefs.GetInt(CAndroidPermissionManager.DontAskDeniedKey) != 0;
            mpDenied_Permission_Obj?.SetActive(deniedForGood);
            mpAsk_Permission_Obj?.SetActive(!deniedForGood);
            mpPermission_Window?.SetActive(true);
            return;
        }
        if (mIsOpenQR) return;
        CLottoManager.instance?.OpenPopup(PopupNum.QrScanner);
        Prefs.SetInt(CAndroidPermissionManager.FirstPermissionKey, 0);
        StartRoutine(Btn_Click());
        mQR_Canvas?.SetActive(true);
        NewScanner();
        mIsOpenQR = true;
    }

    public void Permission_Agree()
    {
        Log.Info("Kelp_Permission_4");
        mpPermission_Window?.SetActive(false);
        Log.Info("Kelp_Permission_5");
        bool granted = CAndroidPermissionManager.instance?.IsCheck_CAMERA_Permissions() == true;
        // The scanner takes the permission window's place, over the same window below; otherwise it only closes.
        if (granted && !mIsOpenQR) CLottoManager.instance?.ReplacePopup(PopupNum.QrPermission, PopupNum.QrScanner);
        else CLottoManager.instance?.ClosePopup(PopupNum.QrPermission);
        if (granted)
        {
            Log.Info("Kelp_Permission_7");
            if (!mIsOpenQR)
            {
                Log.Info("Kelp_Permission_8");
                Prefs.SetInt(CAndroidPermissionManager.FirstPermissionKey, 0);
                StartRoutine(Btn_Click());
                mQR_Canvas?.SetActive(true);
                Log.Info("Kelp_Permission_9");
                NewScanner();
                Log.Info("Kelp_Permission_10");
                Log.Info("Kelp_Permission_11s");
                mIsOpenQR = true;
            }
        }
        Log.Info("Kelp_Permission_6");
    }

    public void Close_Permission()
    {
        ClosePermissionPopup();
        mpPermission_Window?.SetActive(false);
    }

    public void Btn_Denied_Permission_OK()
    {
        mpPermission_Window?.SetActive(false);
        ClosePermissionPopup();
    }

    public void Btn_GoToPermission_Setting()
    {
        CAndroidPluginManager.instance?.GoAppPermissionSetting();
        mpPermission_Window?.SetActive(false);
        ClosePermissionPopup();
    }

    /// <summary>The scanner's back button and the back key: back to the window under it (the ticket view, say).</summary>
    public void Btn_Back()
    {
        CLottoManager.instance?.ClosePopup(PopupNum.QrScanner);
        mIsOpenQR = false;
        mQR_Canvas?.SetActive(false);
        mTicketCard?.Hide();
        // A closed screen keeps no camera running; the next opening makes a fresh scanner anyway.
        ReleaseScanner();
    }

    public void Btn_OpenURL()
    {
        // A tap that opens nothing says why, rather than looking like a dead button.
        if (string.IsNullOrEmpty(mURL))
        {
            CAndroidPluginManager.instance?.ToastMessage(NoCodeToast);
            return;
        }
        // The text comes from whatever code was in front of the camera: only a web address goes to the browser.
        if (mURL.Length <= MinUrlLength || !AppSettings.IsWebAddress(mURL))
        {
            Log.Warning($"Not a web address, not opened: {LogText.Escape(mURL)}");
            CAndroidPluginManager.instance?.ToastMessage(NotWebToast);
            return;
        }
        WebPages.Open(Game, mURL);
    }

    public IEnumerator<object?> StopCamera(Action callback)
    {
        ReleaseScanner();
        yield return Wait.Seconds(0.1f);
        callback();
    }

    public override void Update()
    {
        if (!mIsOpenQR) return;
        BarcodeScanner?.Update();
        ShowCameraHint(BarcodeScanner?.Camera.EmptyFolder);
        if (RestartTime != 0 && RestartTime < Now)
        {
            StartScanner();
            RestartTime = 0;
        }
    }

    private void ShowCameraHint(string? folder)
    {
        if (mpCameraHint == null) return;
        mpCameraHint.Enabled = folder != null;
        if (folder != null) mpCameraHint.Text = EmptyFolderHint + "\n" + folder;
    }

    private void StartScanner() => BarcodeScanner?.Scan(OnScanned);

    private void OnScanned(string barCodeType, string barCodeValue)
    {
        BarcodeScanner?.Stop();
        if (TextHeader != null && TextHeader.Text != barCodeValue)
        {
            TextHeader.Text = "";
            mURL = barCodeValue;
            TextHeader.Text = barCodeValue;
            if (mpEmpty_Text != null) mpEmpty_Text.Text = NothingReadText;
            // A ticket's code is checked here and now against the history held; any other code is only text.
            if (TicketCode.TryParse(barCodeValue, out var ticket)) mTicketCard?.Show(ticket);
            else mTicketCard?.Hide();
            Game.Device.Vibrate();
        }
        RestartTime = Now + 1f;
    }

    private IEnumerator<object?> Btn_Click()
    {
        bool? authorized = mPermissions == null ? true : null;
        mPermissions?.Authorize(CAndroidPermissionManager.CAMERA_PERMISSION, ok => authorized = ok);
        yield return Wait.Until(() => authorized != null);
        if (authorized != true) Log.Error(NoAuthorizationError);
    }

    private void NewScanner()
    {
        ReleaseScanner();
        RestartTime = 0;
        if (mScannerFactory == null)
        {
            Log.Warning("No camera on this platform.");
            return;
        }
        BarcodeScanner = mScannerFactory.Create();
        BarcodeScanner.Camera.Play();
        BarcodeScanner.OnReady += OnReady;
        BarcodeScanner.OnNoCode += OnNoCode;
    }

    // A photo held still that holds no readable code says so, and what was read before is no longer in view.
    // A live camera's frames mostly hold none, so for it nothing is said.
    private void OnNoCode()
    {
        if (BarcodeScanner?.Camera.FilmsStills != true) return;
        if (TextHeader != null) TextHeader.Text = "";
        mURL = null;
        mTicketCard?.Hide();
        if (mpEmpty_Text != null) mpEmpty_Text.Text = NoCodeText;
    }

    private void OnReady()
    {
        if (BarcodeScanner is not { } scanner || Image == null) return;
        var camera = scanner.Camera;
        if (Image.Image != null)
        {
            Image.Image.Rotation = camera.RotationAngle;
            Image.Image.Sprite = new Sprite { Name = "camera", Shape = SpriteShape.Live, Live = camera.Picture };
            Image.Image.Enabled = true;
        }
        Image.Rect.LocalScale = camera.Scale;
        var picture = camera.Picture;
        float width = Image.Rect.Size.X;
        Image.Rect.Size = new Vector2(width, width * picture.Height / (float)picture.Width);
        RestartTime = Now;
    }

    private void ReleaseScanner()
    {
        if (Image?.Image is { } picture)
        {
            picture.Sprite = null;
            picture.Enabled = false;
        }
        if (BarcodeScanner == null) return;
        BarcodeScanner.OnReady -= OnReady;
        BarcodeScanner.OnNoCode -= OnNoCode;
        BarcodeScanner.Dispose();
        BarcodeScanner = null;
    }

    private static void ClosePermissionPopup() => CLottoManager.instance?.ClosePopup(PopupNum.QrPermission);
}
