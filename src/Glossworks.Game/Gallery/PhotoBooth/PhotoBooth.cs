using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.LevelClear;
using Glossworks.Game.Screens.Settings;
using Glossworks.Game.Services;

namespace Glossworks.Game.Gallery;

/// <summary>
/// The photo booth: a panel over the level-clear screen with a live view of the finished head through
/// the photo camera. The player orbits the camera by dragging in the camera window and tilts it with
/// the roll slider (camera view), presses the shutter to see the framed shot (save view), takes it again
/// or saves it, which replaces the level's gallery photo, or leaves without saving.
/// </summary>
public sealed partial class PhotoBooth : Component
{
    /// <summary>Screens shorter than this (height over width) get the compact layout.</summary>
    public const float CompactRatio = 1.5f;
    public const float CompactTopPadding = 10f;

    public PhotoCamera? PhotoCamera;
    /// <summary>Target of the live view, shown in the camera window.</summary>
    public RenderTexture? CameraRenderTexture;
    /// <summary>The photo-frame overlay on the live view.</summary>
    public Image? FrameImage;
    /// <summary>The live-view block.</summary>
    public Transform? CameraViewPart;
    public VerticalLayoutGroup? layoutGrp;
    /// <summary>Drag hint.</summary>
    public SceneObject? SwipeTutorial;
    /// <summary>The roll slider's scroll view.</summary>
    public ScrollRect? ZRotateSlider;
    /// <summary>Shown only in the camera view.</summary>
    public List<SceneObject> CameraViewObjects = new();
    /// <summary>Shown only in the save view.</summary>
    public List<SceneObject> SaveViewObjects = new();
    /// <summary>Sparkles of the awesome frame.</summary>
    public UiParticles? AwesomeFrameParticleSystem;
    /// <summary>The gameplay screen's level-clear panel, found on the first enable.</summary>
    public SceneObject? gameCompleteUI;
    /// <summary>The frame in use; empty for none.</summary>
    public string fameID = "";
    /// <summary>Set by the shutter and by retake; never cleared.</summary>
    public bool isPhotoView;

    /// <summary>The camera's own target (the level-clear screen's copy of the photo), given back when the booth closes.</summary>
    private RenderTexture? _cameraOwnTarget;

    private static GameManager? Manager => World.CurrentOrNull?.GetSingleton<GameManager>();
    private GamePlayUI? Screen => World.FindObjectOfType<GamePlayUI>();

    protected override void Awake()
    {
        int w = World.Input.screenWidth, h = World.Input.screenHeight;
        if (w > 0 && (float)h / w < CompactRatio)
        {
            if (CameraViewPart != null) CameraViewPart.localScale = System.Numerics.Vector3.One;
            if (layoutGrp != null) layoutGrp.padding = layoutGrp.padding with { top = CompactTopPadding };
        }
    }

    protected override void OnEnable()
    {
        if (PhotoCamera != null)
        {
            PhotoCamera.sceneObject.SetActive(true);
            var cam = PhotoCamera.Camera ?? PhotoCamera.GetComponent<Camera>();
            if (cam != null)
            {
                _cameraOwnTarget = cam.targetTexture;
                cam.targetTexture = CameraRenderTexture;
            }
        }
        ShowCameraView();
        SetFrame();
        if (FrameImage != null) FrameImage.color = Color.white.WithAlpha(0f);
        gameCompleteUI ??= Screen?.GameCompleteUI?.sceneObject;
        gameCompleteUI?.SetActive(false);
        PopupBackStack.Of(World).Push(this, OnNothanksClick);
    }

    protected override void Start()
    {
        Move();
        Invoke(nameof(ShowTutorial), TutorialDelay);
    }

    protected override void OnDisable()
    {
        PopupBackStack.Of(World).Remove(this);
        if (PhotoCamera != null && !PhotoCamera.IsDestroyed)
        {
            var cam = PhotoCamera.Camera;
            if (cam != null && cam.targetTexture == CameraRenderTexture) cam.targetTexture = _cameraOwnTarget;
            PhotoCamera.sceneObject.SetActive(false);
        }
        if (gameCompleteUI != null && !gameCompleteUI.IsDestroyed) gameCompleteUI.SetActive(true);
    }

    // ---------------- views ----------------

    private void ShowCameraView()
    {
        SetAll(CameraViewObjects, true);
        SetAll(SaveViewObjects, false);
        if (PhotoCamera != null) PhotoCamera.enabled = true;
    }

    private void ShowSaveView()
    {
        if (PhotoCamera != null) PhotoCamera.enabled = false;
        SetAll(CameraViewObjects, false);
        SetAll(SaveViewObjects, true);
    }

    private static void SetAll(List<SceneObject> objects, bool on)
    {
        foreach (var o in objects)
            if (o != null && !o.IsDestroyed) o.SetActive(on);
    }

    // ---------------- buttons ----------------

    /// <summary>The shutter: a flash, the frame fades in, the view holds still for saving.</summary>
    public void OnShutterClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.PhotoBoothShutterClick);
        GameAudio.Play(World, SoundCues.Shutter);
        Screen?.FlashScreen();
        ShowFrame();
        ShowSaveView();
        isPhotoView = true;
    }

    /// <summary>Back to the camera view: the frame fades out and the view follows touches again.</summary>
    public void RetakeBtnClick()
    {
        SetAll(CameraViewObjects, true);
        SetAll(SaveViewObjects, false);
        HideFrame();
        if (PhotoCamera != null) PhotoCamera.enabled = true;
        isPhotoView = true;
    }

    /// <summary>
    /// Renders the photo from the camera's pose now, replaces the level's gallery photo with it (entry
    /// completed with the frame in use) and closes the booth.
    /// </summary>
    public void OnSaveAndExitClick()
    {
        var manager = Manager;
        var photo = manager?.FinalPhotoCamRender;
        var entry = manager?.CurrentPlayingLevelImageData;
        if (PhotoCamera == null || photo == null)
            World.Log.LogWarning("The photo booth has no camera or no photo texture; the gallery photo stays as it was");
        else
        {
            PhotoCamera.Capture(photo, GameManager.PhotoCameraSize);
            if (entry == null)
                World.Log.LogWarning("No gallery entry belongs to this level; the photo booth shot is not saved");
            else
            {
                GalleryManager.getInstance(World).UpdateImageData(entry, photo, fameID, !string.IsNullOrEmpty(manager!.AwesomeFrameID));
                // the level-clear screen shows the shot that was saved
                if (_cameraOwnTarget != null) PhotoCamera.Capture(_cameraOwnTarget, GameManager.PhotoCameraSize);
            }
        }
        sceneObject.SetActive(false);
    }

    /// <summary>Leaves the booth without saving.</summary>
    public void OnNothanksClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.PhotoBoothNoThanks);
        sceneObject.SetActive(false);
    }
}
