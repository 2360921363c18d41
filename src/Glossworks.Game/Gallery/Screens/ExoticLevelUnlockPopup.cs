using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.Screens.Settings;
using Glossworks.Game.Services;

namespace Glossworks.Game.Gallery.Screens;

/// <summary>
/// Offers an exotic level for a rewarded video: on the home screen when one has just become available
/// (with its diamond reward and a way to let it go), or from its locked gallery cell (with a way back).
/// </summary>
public sealed class ExoticLevelUnlockPopup : Component
{
    public const string GameSceneName = "GameScene";

    /// <summary>The level's picture.</summary>
    public RawImage? Image;
    public Text? RewardDiamondTxt;
    public VerticalLayoutGroup? layoutGroup;
    public Transform? ImageGrounp;
    public Transform? RewardGrounp;
    public Button? LoseItBtn;
    public Button? BackBtn;
    public ImageData? imageData;
    public int rewardAmount;
    public Texture2D? texture;
    /// <summary>The photo as a sprite, for content that shows it through an image; made with the texture, let go on destroy.</summary>
    public Sprite? sprite;

    private bool _unlockStarted;

    protected override void Awake()
    {
        var input = World.Input;
        if (input.screenWidth > 0 && input.screenHeight / (float)input.screenWidth > 1.5f)
        {
            if (layoutGroup != null) layoutGroup.padding = layoutGroup.padding with { top = 70 };
            if (ImageGrounp != null) ImageGrounp.localScale = new Vector3(1.3f, 1.3f, ImageGrounp.localScale.Z);
        }
    }

    // back leaves the offer as it is (the level stays available), as the back button does
    protected override void OnEnable() => PopupBackStack.Of(World).Push(this, BackClock);
    protected override void OnDisable() => PopupBackStack.Of(World).Remove(this);

    public void SetImageData(ImageData record)
    {
        imageData = record;
        rewardAmount = record._rewardDiamond;
        if (RewardDiamondTxt != null) RewardDiamondTxt.text = rewardAmount.ToString(CultureInfo.InvariantCulture);
        BackBtn?.sceneObject.SetActive(false);
        var manager = GameManager._instance;
        if (manager == null || !ReferenceEquals(record, manager.NextExoticLevelToDisplay))
        {
            RewardGrounp?.sceneObject.SetActive(false);
            LoseItBtn?.sceneObject.SetActive(false);
            BackBtn?.sceneObject.SetActive(true);
        }
        LoadImage();
    }

    /// <summary>Shows the entry's photo when it has one (an exotic level played before); otherwise the popup's own picture stays.</summary>
    public void LoadImage()
    {
        if (imageData == null || !imageData._isLevelCompleted) return;
        texture = GalleryManager.getInstance(World).LoadImage(imageData);
        if (texture == null) return;
        sprite = new Sprite(texture, imageData._name);
        if (Image != null) Image.texture = texture;
    }

    /// <summary>Starts the exotic level after a rewarded video; without the reward nothing changes.</summary>
    public void OnUnlockClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVExoticLevelPopupUnlock);
        var mediation = MediationManager.instance;
        if (mediation == null)
        {
            World.Log.LogWarning("No ad mediation is running; the exotic level stays locked");
            return;
        }
        mediation.ShowRewardVideo(granted =>
        {
            if (!granted || _unlockStarted || imageData == null) return;
            _unlockStarted = true;
            var manager = GameManager._instance;
            if (manager == null) return;
            manager.CurrentPlayingLevelImageData = imageData;
            manager.IsExoticLevel = true;
            World.Scenes.LoadScene(GameSceneName);
        });
    }

    public void LoseItClock()
    {
        Analytics.LogEvent(World, AnalyticsEvents.ExoticLevelPopupLoseIt);
        var manager = GameManager._instance;
        if (manager != null) manager.NextExoticLevelToDisplay = null;
        Destroy(sceneObject);
    }

    public void BackClock()
    {
        Analytics.LogEvent(World, AnalyticsEvents.ExoticLevelPopupBack);
        Destroy(sceneObject);
    }

    protected override void OnDestroy()
    {
        sprite = null;
        // the gallery below may still show the same photo
        if (GameManager._instance?.IsGalleryOpen == true) return;
        if (Image != null) Image.texture = null;
        texture = null;
    }
}
