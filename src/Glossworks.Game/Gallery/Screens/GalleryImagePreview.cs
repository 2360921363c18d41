using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Settings;
using Glossworks.Game.Services;

namespace Glossworks.Game.Gallery.Screens;

/// <summary>
/// A full-size view of one gallery photo in its frame, with a praise text, a play-again offer paid
/// for by a rewarded video, and a way back to the gallery.
/// </summary>
public sealed class GalleryImagePreview : Component
{
    public const string GameSceneName = "GameScene";

    /// <summary>The photo.</summary>
    public RawImage? Image;
    /// <summary>The photo-frame overlay.</summary>
    public Image? Frame;
    public Image? BG;
    /// <summary>Holds the photo (scaled in by the entry animation).</summary>
    public RectTransform? ImageMask;
    public SceneObject? Smiley;
    public Image? SmileyTextBase;
    public Button? PlayAgainBtn;
    public Button? BackToGalleryBtn;
    public Text? AwsomeTxt;
    public SceneObject? AwesomeFrameParticle;
    /// <summary>Shown instead of the photo when its file cannot be read.</summary>
    public SceneObject? MissingObj;

    public ImageData? imageData;
    public Texture2D? texture;
    /// <summary>The photo as a sprite, for content that shows it through an image; made with the texture, let go on destroy.</summary>
    public Sprite? sprite;
    public Sprite? frameSprite;
    public Sequence? entrySequence;

    public List<string> awsomeTexts = new()
    {
        "Beautiful!", "Amazing stuff!", "Stunning! OMG!", "Obsessed with this!", "So Pretty!", "Love it! I love it!", "Wow! I\u2019m in love!",
    };

    private string? _framePath;
    /// <summary>Set once a granted video has started the replay, so a second press cannot start another.</summary>
    private bool _replayStarted;

    protected override void Awake()
    {
        if (BG != null) BG.color = BG.color.WithAlpha(0f);
        Zero(ImageMask);
        Zero(Frame);
        Zero(Smiley?.transform);
        Zero(SmileyTextBase);
        Zero(BackToGalleryBtn);
        PlayAgainBtn?.sceneObject.SetActive(false);
        MissingObj?.SetActive(false);
        if (AwsomeTxt != null && awsomeTexts.Count > 0) AwsomeTxt.text = awsomeTexts[Random.Range(0, awsomeTexts.Count)];
    }

    private static void Zero(Component? c)
    {
        if (c != null) c.transform.localScale = Vector3.Zero;
    }

    protected override void OnEnable() => PopupBackStack.Of(World).Push(this, OnBackToGalleryClick);
    protected override void OnDisable() => PopupBackStack.Of(World).Remove(this);

    protected override void Start() => StartEntryAnimation();

    public void SetImage(ImageData data)
    {
        imageData = data;
        LoadImage();
    }

    /// <summary>Shows the entry's photo and, when it has one, its frame (with sparkles for an awesome frame).</summary>
    public void LoadImage()
    {
        if (imageData == null) return;
        texture = GalleryManager.getInstance(World).LoadImage(imageData);
        if (texture != null)
        {
            texture.name = imageData._name;
            sprite = new Sprite(texture, imageData._name);
            if (Image != null) Image.texture = texture;
        }
        MissingObj?.SetActive(texture == null);

        Frame?.sceneObject.SetActive(false);
        AwesomeFrameParticle?.SetActive(false);
        if (string.IsNullOrEmpty(imageData._frameID)) return;
        _framePath = "Frames/" + imageData._frameID;
        frameSprite = World.Assets.TryLoad<Sprite>(_framePath);
        if (frameSprite == null)
        {
            World.Log.LogWarning($"No photo frame \"{_framePath}\"; the photo shows without one");
            _framePath = null;
            return;
        }
        if (Frame != null)
        {
            Frame.sprite = frameSprite;
            Frame.sceneObject.SetActive(true);
        }
        if (imageData._isAwesomeFrame) AwesomeFrameParticle?.SetActive(true);
    }

    /// <summary>Backdrop, photo and frame, smiley, praise bubble (then the play-again button), a pause, the back button.</summary>
    public void StartEntryAnimation()
    {
        var seq = Tweens.Sequence().SetLink(sceneObject);
        if (BG != null)
        {
            var bg = BG;
            seq.Append(Tweens.To(() => bg.color.a, a => bg.color = bg.color.WithAlpha(a), 1f, 0.3f).SetEase(Ease.InSine));
        }
        else seq.AppendInterval(0.3f);
        if (ImageMask != null) seq.Append(ImageMask.transform.TweenScale(1.5f, 0.3f).SetEase(Ease.OutBack));
        else seq.AppendInterval(0.3f);
        if (Frame != null) seq.Join(Frame.transform.TweenScale(1.5f, 0.3f).SetEase(Ease.OutBack));
        if (Smiley != null) seq.Append(Smiley.transform.TweenScale(1f, 0.2f).SetEase(Ease.OutBack));
        else seq.AppendInterval(0.2f);
        if (SmileyTextBase != null)
            seq.Append(SmileyTextBase.transform.TweenScale(1f, 0.2f).SetEase(Ease.OutBack).OnComplete(ShowPlayAgain));
        else seq.AppendInterval(0.2f).AppendCallback(ShowPlayAgain);
        seq.AppendInterval(1f);
        if (BackToGalleryBtn != null) seq.Append(BackToGalleryBtn.transform.TweenScale(1f, 0.2f).SetEase(Ease.OutBack));
        entrySequence = seq;
    }

    private void ShowPlayAgain()
    {
        if (PlayAgainBtn == null) return;
        PlayAgainBtn.sceneObject.SetActive(true);
        var glow = PlayAgainBtn.GetComponent<UIImageGlowEffect>();
        if (glow != null) glow.enabled = true;
    }

    /// <summary>Replays the level after a rewarded video; without the reward nothing changes.</summary>
    public void OnPlayAgainClicked()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVGalleryPreviewPlayAgain);
        var mediation = MediationManager.instance;
        if (mediation == null)
        {
            World.Log.LogWarning("No ad mediation is running; the replay offer stays as it is");
            return;
        }
        mediation.ShowRewardVideo(granted =>
        {
            if (!granted || _replayStarted || imageData == null) return;
            _replayStarted = true;
            var manager = GameManager._instance;
            if (manager == null) return;
            manager.Cleanup();
            manager.IsPlayAgainFromGallery = true;
            manager.CurrentPlayingLevelImageData = imageData;
            World.Scenes.LoadScene(GameSceneName);
        });
    }

    public void OnBackToGalleryClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.GalleryPreviewBackToGallery);
        Destroy(sceneObject);
    }

    protected override void OnDestroy()
    {
        HUD.hud?.OnHome();
        entrySequence?.Kill();
        if (Image != null) Image.texture = null;
        texture = null;
        sprite = null;
        frameSprite = null;
        if (_framePath != null) World.Assets.Release(_framePath);
    }
}
