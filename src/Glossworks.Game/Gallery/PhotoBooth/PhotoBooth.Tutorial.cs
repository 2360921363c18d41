using System.Numerics;
using Glossworks.Engine.Tweening;

namespace Glossworks.Game.Gallery;

/// <summary>
/// The booth's hints: the roll slider slides to its middle as the booth first opens, and the drag hint
/// shows once, 3 s later, unless the shutter has been pressed or a drag in the camera window came first.
/// </summary>
public sealed partial class PhotoBooth
{
    public const float TutorialDelay = 3f, TutorialShowSeconds = 5f, SliderIntroSeconds = 0.5f;

    /// <summary>The roll slider's content slides to its middle.</summary>
    public void Move()
    {
        var content = ZRotateSlider?.content;
        content?.transform.TweenLocalMove(Vector3.Zero, SliderIntroSeconds).SetEase(Ease.InOutSine).SetLink(sceneObject);
    }

    public void ShowTutorial()
    {
        if (isPhotoView)
        {
            Invoke(nameof(ShowTutorial), TutorialDelay);
            return;
        }
        SwipeTutorial?.SetActive(true);
        Invoke(nameof(HideTutorial), TutorialShowSeconds);
    }

    public void HideTutorial() => SwipeTutorial?.SetActive(false);
}
