using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.LevelClear;

namespace Glossworks.Game.Gallery;

/// <summary>The booth's photo frame: the awesome frame won at this level's end, else the player's own frame.</summary>
public sealed partial class PhotoBooth
{
    public const float FrameFadeInSeconds = 0.2f, FrameFadeOutSeconds = 0.3f;

    private Tween? _frameFade;

    private static bool HasAwesomeFrame => !string.IsNullOrEmpty(Manager?.AwesomeFrameID);

    /// <summary>Chooses the frame (the awesome frame, else the equipped one) and puts its picture on the overlay.</summary>
    public void SetFrame()
    {
        fameID = Manager?.AwesomeFrameID ?? "";
        if (fameID.Length == 0)
        {
            var user = UserDataController.getController(World).userData;
            if (user != null && user.usingItems.TryGetValue(StoreItemType.PhotoFrame, out var equipped) && !string.IsNullOrEmpty(equipped))
                fameID = equipped;
        }
        if (FrameImage == null) return;
        FrameImage.sceneObject.SetActive(false);
        if (fameID.Length == 0) return;
        var sprite = World.Assets.TryLoad<Sprite>("Frames/" + fameID);
        if (sprite == null)
        {
            World.Log.LogWarning($"No frame picture exists for {LogText.Quote(fameID)}; the booth shows the photo without a frame");
            return;
        }
        FrameImage.sprite = sprite;
        FrameImage.sceneObject.SetActive(true);
    }

    /// <summary>The frame fades in; an awesome frame sparkles.</summary>
    public void ShowFrame()
    {
        FadeFrame(1f, FrameFadeInSeconds);
        if (HasAwesomeFrame && AwesomeFrameParticleSystem != null)
        {
            AwesomeFrameParticleSystem.sceneObject.SetActive(true);
            AwesomeFrameParticleSystem.Play();
        }
    }

    /// <summary>The frame fades out; an awesome frame's sparkles stop.</summary>
    public void HideFrame()
    {
        FadeFrame(0f, FrameFadeOutSeconds);
        if (HasAwesomeFrame && AwesomeFrameParticleSystem != null)
            foreach (var p in AwesomeFrameParticleSystem.GetComponentsInChildren<UiParticles>(true))
                p.Stop();
    }

    private void FadeFrame(float alpha, float seconds)
    {
        _frameFade?.Kill();
        var image = FrameImage;
        if (image == null) return;
        _frameFade = Tweens.To(() => image.color.a, a => image.color = image.color.WithAlpha(a), alpha, seconds).SetLink(sceneObject);
    }
}
