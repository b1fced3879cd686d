using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;

/// <summary>
/// The game's start-up component in the first scene, kept for the whole run: the network check,
/// the screen metrics screens fit themselves by, the back key, the awake screen, the skip-adverts
/// mode of review and promotional builds, and the start-up analytics event.
/// </summary>
public sealed class GameController : Component
{
#pragma warning disable IDE1006 // the reference resolution as the screens name it
    public static readonly int SCREEN_GRAPHIC_WIDTH = 1080;
    public static readonly int SCREEN_GRAPHIC_HEIGHT = 1920;
#pragma warning restore IDE1006
    public const float WidePhoneAspect = 0.57f;
    public const float FitScreenDrop = 80f;
    public const string StartEvent = "app_loading_show";

    public bool isFitScreen;
    public bool isPingCePackage;
    public bool isSuCaiPackage;
    public bool isShowDebug;

    private static GameController? instance;

    public static GameController? Instance
    {
        get
        {
            if (!instance.Alive())
            {
                instance = FindObjectOfType<GameController>();
            }

            return instance;
        }
    }

    /// <summary>Whether the platform's coloured console log writes anything.</summary>
    public static bool ColoredConsoleLog { get; private set; }

    public bool WidePhone => IsWidePhone(Screen.Width, Screen.Height);

    public Vector2 TrulySizeScreen => TrulySize(Screen.Width, Screen.Height);

    public static void ResetStatics()
    {
        instance = null;
        ColoredConsoleLog = false;
    }

    /// <summary>Width over height above 0.57: tablets and squat phones.</summary>
    public static bool IsWidePhone(int width, int height) => height > 0 && (float)width / height > WidePhoneAspect;

    /// <summary>The reference resolution stretched along the screen's free axis.</summary>
    public static Vector2 TrulySize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return new Vector2(SCREEN_GRAPHIC_WIDTH, SCREEN_GRAPHIC_HEIGHT);
        }

        return IsWidePhone(width, height)
            ? new Vector2((float)SCREEN_GRAPHIC_HEIGHT * width / height, SCREEN_GRAPHIC_HEIGHT)
            : new Vector2(SCREEN_GRAPHIC_WIDTH, (float)SCREEN_GRAPHIC_WIDTH * height / width);
    }

    /// <summary>Screens at least twice as tall as wide (height over width in whole numbers above 1).</summary>
    public static bool IsTallScreen(int width, int height) => width > 0 && height / width > 1;

    /// <summary>Lowers <paramref name="target"/> by 80 units on tall screens, clear of a notch.</summary>
    public void FitScreen(Transform target)
    {
        if (!isFitScreen || target is null)
        {
            return;
        }

        if (target.GameObject.GetComponent<Engine.UI.RectTransform>() is { } rt)
        {
            rt.AnchoredPosition -= new Vector2(0f, FitScreenDrop);
        }
        else
        {
            target.LocalPosition -= new Vector3(0f, FitScreenDrop, 0f);
        }
    }

    public void UsePingCePackage() => AD.isSkipVideo = true;

    protected override void Awake()
    {
        instance = this;
        NetServe.IsHaveNet(this);
        ColoredConsoleLog = isShowDebug;
        isFitScreen = IsTallScreen(Screen.Width, Screen.Height);
        if (isPingCePackage || isSuCaiPackage)
        {
            AD.isSkipVideo = true;
        }
    }

    protected override void Start()
    {
        Application.KeepScreenAwake = true;
        DontDestroyOnLoad(GameObject);
        MD.AddMd(StartEvent);
    }

    protected override void Update()
    {
        if (!Keyboard.BackPressed)
        {
            return;
        }

        if (Platform.IsSupportExit())
        {
            Platform.OpenExitGame();
        }
        else if (ExittingPopupController.Popup is not { IsOpen: true })
        {
            // Pressing back again while the question is up must not stack another advert and pause.
            ExittingPopupController.Open();
        }
    }
}
