using System.Numerics;
using Glossworks.Desktop.Services;
using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Ui;
using Glossworks.Game.Gallery;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Services;

namespace Glossworks.Desktop.Autoplay;

/// <summary>
/// The photo booth at the end of every odd-numbered level: open it from the level-clear screen, drag the
/// view round a little, tilt it with the roll slider, press the shutter and save.
/// </summary>
public sealed partial class AutoplayDriver
{
    /// <summary>Game seconds to wait before each step in the booth (its slider slides in, the frame fades in).</summary>
    public const float BoothStepSeconds = 1.2f;

    private GamePlayUI? _boothScreen;
    private int _boothStep;
    private float _boothStepAt;
    private float _boothButtonSeenAt = -1f;
    private bool _boothSeenOpen;

    /// <summary>Whether this level's end takes the booth (by the level's number, so every run does the same).</summary>
    public static bool TakesPhotoBooth(long levelNumber) => levelNumber % 2 == 1;

    /// <summary>The levels whose photo was retaken in the booth, in order.</summary>
    public List<long> BoothLevels { get; } = new();

    private bool InPhotoBooth => _boothScreen is { IsDestroyed: false } s && s.PhotoBoothObj is { activeInHierarchy: true };

    /// <summary>Plans the next gesture in the open booth; false when it is not open.</summary>
    private bool PlanInPhotoBooth()
    {
        var booth = BoothScreen()?.PhotoBoothObj;
        return booth != null && booth.activeInHierarchy && PlanInBooth(booth.GetComponent<PhotoBooth>());
    }

    /// <summary>Plans the tap that opens the booth once its button has slid in; false when it is not time for it.</summary>
    private bool PlanOpenPhotoBooth()
    {
        var screen = BoothScreen();
        if (screen == null || _boothStep > 0 || VideoOnScreen()) return false;   // the visit is over, or a video comes first
        var button = screen.PhotoBoothBtn;
        if (button == null || !button.sceneObject.activeInHierarchy || !button.IsInteractable())
        {
            _boothButtonSeenAt = -1f;
            return false;
        }
        if (_boothButtonSeenAt < 0f) _boothButtonSeenAt = Now;
        if (Now - _boothButtonSeenAt < BoothStepSeconds) return false;   // it slides in first
        Tap(CentreOf(button.sceneObject));
        Idle(5);
        _boothStep = 1;
        _boothStepAt = Now;
        Progress();
        return true;
    }

    /// <summary>The level-clear screen of a booth level, once the level has ended (a new screen starts a new visit).</summary>
    private GamePlayUI? BoothScreen()
    {
        var screen = Screen;
        if (!_reported || screen == null || screen.IsDestroyed || !TakesPhotoBooth(_levelNumber)) return null;
        if (!ReferenceEquals(screen, _boothScreen))
        {
            _boothScreen = screen;
            _boothStep = 0;
            _boothButtonSeenAt = -1f;
            _boothSeenOpen = false;
        }
        return screen;
    }

    private bool PlanInBooth(PhotoBooth? booth)
    {
        if (booth == null) return false;
        Progress();
        if (!_boothSeenOpen)
        {
            // the wait before the first step starts when the booth shows (its slider slides in)
            _boothSeenOpen = true;
            _boothStepAt = Now;
        }
        if (Now - _boothStepAt < BoothStepSeconds)
        {
            Idle(3);
            return true;
        }
        _boothStepAt = Now;
        switch (_boothStep)
        {
            case 1:
                // a slow drag from the middle of the view up and to the left
                if (_world.Find(PhotoCamera.CameraWindowName) is { } window)
                {
                    var from = CentreOf(window);
                    DragGesture(from, from + new Vector2(-0.1f * W, 0.04f * H), 24);
                }
                break;
            case 2:
                if (booth.ZRotateSlider is { } slider)
                {
                    var at = slider.rectTransform.ScreenCenter();
                    DragGesture(at, at - new Vector2(0.08f * W, 0f), 16);
                }
                break;
            case 3:
                TapButton(booth, "ShutterButton");
                break;
            default:
                TapButton(booth, "SaveButton");
                if (!BoothLevels.Contains(_levelNumber)) BoothLevels.Add(_levelNumber);
                break;
        }
        _boothStep++;
        Idle(3);
        return true;
    }

    private bool VideoOnScreen() =>
        (_world.Services.Get<IAdMediationService>() is SimulatedAdMediation ads && ads.Card != null)
        || MediationManager.GetInstance()?.IsShowPending == true;

    private void TapButton(PhotoBooth booth, string name)
    {
        var button = booth.GetComponentsInChildren<Button>().FirstOrDefault(b => b.sceneObject.name == name);
        if (button != null) Tap(CentreOf(button.sceneObject));
    }

    private void DragGesture(Vector2 from, Vector2 to, int frames)
    {
        _gesture.Enqueue((from, false));
        _gesture.Enqueue((from, true));
        for (int i = 1; i <= frames; i++) _gesture.Enqueue((Vector2.Lerp(from, to, i / (float)frames), true));
        for (int i = 0; i < 3; i++) _gesture.Enqueue((to, true));
        _gesture.Enqueue((to, false));
    }
}
