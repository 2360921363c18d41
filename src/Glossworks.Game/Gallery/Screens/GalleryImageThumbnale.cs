using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Services;

namespace Glossworks.Game.Gallery.Screens;

/// <summary>
/// One cell of the gallery grid: the framed photo of a finished level, or a locked gold-bordered cell
/// for an exotic level not played yet. The photo is read only when the gallery asks for it.
/// </summary>
public sealed class GalleryImageThumbnale : Component
{
    /// <summary>Shows the photo.</summary>
    public RawImage? Image;
    /// <summary>The entry's photo frame over the photo (hidden when the entry has none).</summary>
    public Image? Frame;
    public Image? BorderNormal;
    public Image? BorderGold;
    /// <summary>Lock overlay of an exotic entry not yet completed.</summary>
    public SceneObject? LockedObj;
    /// <summary>Shown instead of the photo when a completed entry's photo cannot be read.</summary>
    public SceneObject? MissingObj;

    public ImageData? imageData;
    /// <summary>The photo, made from the entry's file; owned by the cell.</summary>
    public Texture2D? texture;
    /// <summary>The photo as a sprite, for content that shows it through an image; made with the texture, owned by the cell.</summary>
    public Sprite? sprite;
    /// <summary>Whether <see cref="LoadImage"/> has asked for the photo (it is read at most once).</summary>
    public bool loaded { get; private set; }

    private string? _framePath;

    private bool IsLockedExotic => imageData != null && imageData._isRVLevel && !imageData._isLevelCompleted;

    protected override void Awake()
    {
        BorderGold?.sceneObject.SetActive(false);
        LockedObj?.SetActive(false);
        MissingObj?.SetActive(false);
        Frame?.sceneObject.SetActive(false);
    }

    protected override void Start()
    {
        var button = GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
    }

    public void SetImageData(ImageData i)
    {
        imageData = i;
        SetProps();
    }

    /// <summary>Exotic entries get the gold border, and the lock while they are not completed.</summary>
    public void SetProps()
    {
        if (imageData == null || !imageData._isRVLevel) return;
        BorderGold?.sceneObject.SetActive(true);
        BorderNormal?.sceneObject.SetActive(false);
        if (!imageData._isLevelCompleted) LockedObj?.SetActive(true);
    }

    /// <summary>
    /// Starts reading the photo (on a worker thread) and shows it, fading in, in the first step after it is
    /// decoded; a locked exotic entry reads nothing.
    /// </summary>
    public void LoadImage()
    {
        if (loaded || imageData == null || IsLockedExotic) return;
        loaded = true;
        _reading = GalleryManager.getInstance(World).BeginLoadImage(imageData);
        TakeReadPhoto(); // a read that finished at once is shown at once
    }

    /// <summary>Whether the photo is being read (asked for, not yet shown or found missing).</summary>
    public bool reading => _reading != null;

    private Task<PhotoRead>? _reading;

    protected override void Update()
    {
        if (_reading != null) TakeReadPhoto();
    }

    private void TakeReadPhoto()
    {
        if (_reading is not { IsCompleted: true } done) return;
        _reading = null;
        if (imageData == null) return;
        if (done.IsCompletedSuccessfully) ShowPhoto(GalleryManager.getInstance(World).TakePhoto(done.Result));
        else
        {
            World.Log.LogWarning($"The photo of {LogText.Quote(imageData._name)} could not be read: {done.Exception?.GetBaseException().Message}");
            ShowPhoto(null);
        }
    }

    private void ShowPhoto(Texture2D? photo)
    {
        texture = photo;
        if (texture == null)
        {
            MissingObj?.SetActive(true);
            return;
        }
        texture.name = imageData!._name;
        sprite = new Sprite(texture, imageData._name);
        if (Image != null)
        {
            var image = Image;
            image.texture = texture;
            image.color = Color.white.WithAlpha(0f);
            Tweens.To(() => image.color.a, a => image.color = image.color.WithAlpha(a), 1f, 0.2f)
                .SetEase(Ease.InSine).SetLink(sceneObject);
        }
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (Frame == null || imageData == null || string.IsNullOrEmpty(imageData._frameID)) return;
        _framePath = "Frames/" + imageData._frameID;
        var sprite = World.Assets.TryLoad<Sprite>(_framePath);
        if (sprite == null) { _framePath = null; return; }
        Frame.sprite = sprite;
        Frame.sceneObject.SetActive(true);
    }

    public void OnClick()
    {
        if (imageData == null) return;
        var hud = HUD.hud;
        if (imageData._isLevelCompleted)
        {
            hud?.OpenImage(imageData);
            Analytics.LogEvent(World, AnalyticsEvents.GalleryScreenImageClick);
        }
        else
        {
            Analytics.LogEvent(World, AnalyticsEvents.GalleryScreenExoticUnlock);
            hud?.OpenExoticLevelPopup(imageData);
        }
    }

    protected override void OnDestroy()
    {
        _reading = null; // a read still running is let go: its picture is never shown nor uploaded
        if (Image != null) Image.texture = null;
        texture = null;
        sprite = null;
    }
}
