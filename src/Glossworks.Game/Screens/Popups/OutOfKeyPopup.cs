using Glossworks.Engine;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.Popups;

/// <summary>
/// In the chest room when the keys run out: three more keys for a video, or on to the next level.
/// Shown and hidden again within one scene; its way out shows 3 s after every showing.
/// </summary>
public sealed class OutOfKeyPopup : Component
{
    public const float NoThanksDelay = 3f;
    public const int KeysForVideo = 3;

    public SceneObject? extrakeyButton;
    public SceneObject? NoThanksButton;
    /// <summary>Declared for a pulse of the key button; no step builds it.</summary>
    public Engine.Tweening.Sequence? notifyScaleSeq;

    protected override void OnEnable()
    {
        // the chest room raised the HUD's touch blocker as its keys ran out; the blocker lies over every popup,
        // so it comes down here (the popup's own backdrop keeps the boxes out of reach)
        HUD.hud?.RemoveTouchBlocks();
        NoThanksButton?.SetActive(false);
        CancelInvoke(nameof(EnableNoThanksButton));
        Invoke(nameof(EnableNoThanksButton), NoThanksDelay);
        Settings.PopupBackStack.Of(World).Push(this, OnBack);
    }

    public void EnableNoThanksButton() => NoThanksButton?.SetActive(true);

    public void OnAddKeyClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVOutOfKeyAddKey);
        RewardVideo.Ask(this, () =>
        {
            if (!sceneObject.activeSelf) return;
            HUD.hud?.AddKeys(KeysForVideo);
            // the room may be hidden behind its prize popup; it still starts its next key cycle
            foreach (var room in World.FindObjectsOfType<IKeysAddedListener>(includeInactive: true)) room.NewKeysAdded();
            sceneObject.SetActive(false);
        });
    }

    public void NoThanksClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.OutOfKeyNoThanks);
        World.FindObjectOfType<GamePlayUI>(true)?.OnNextLevelClick();
    }

    private void OnBack()
    {
        if (NoThanksButton != null && NoThanksButton.activeSelf) NoThanksClick();
    }

    protected override void OnDestroy() => Settings.PopupBackStack.Of(World).Remove(this);
}
