using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.Metagame;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.Popups;

/// <summary>
/// The reward of a bonus level, on the gameplay screen's bonus-complete panel: its diamonds, five
/// times as many for a video, or the same bonus level once more for a video. One choice per level;
/// every choice credits diamonds and moves on to the next scene a second later.
/// </summary>
public sealed class BonusCompleteLayer : Component
{
    public const float NoThanksDelay = 3f;
    public const float NextLevelDelay = 1f;

    public Image? Base;
    public Text? AmountText;
    public SceneObject? multiplyRewardButton;
    public SceneObject? PlayAgainButton;
    public SceneObject? NoThanksButton;
    public int diamontFromlvl;

    /// <summary>A choice was made; later presses are ignored.</summary>
    public bool chosen;

    protected override void Start()
    {
        diamontFromlvl = (int)(MetagameManager.GetInstance()?.GetBonusGamePrize() ?? 0);
        if (AmountText != null) AmountText.text = diamontFromlvl.ToString(CultureInfo.InvariantCulture);
        var manager = GameManager._instance;
        if (manager != null && manager.IsBonusGamePlayAgain)
        {
            // the replay offers no second replay: the five-times offer takes its place and pulses
            PlayAgainButton?.SetActive(false);
            if (multiplyRewardButton != null && PlayAgainButton != null)
            {
                multiplyRewardButton.transform.localPosition = PlayAgainButton.transform.localPosition;
                var glow = multiplyRewardButton.GetComponent<UIImageGlowEffect>();
                if (glow != null) glow.autoStartPulsing = true;
            }
        }
        if (manager != null) manager.IsBonusGamePlayAgain = false;
        NoThanksButton?.SetActive(false);
        Invoke(nameof(EnableNoThanksButton), NoThanksDelay);
    }

    public void EnableNoThanksButton() => NoThanksButton?.SetActive(true);

    private Vector3 AmountPosition => AmountText?.transform.position ?? Vector3.Zero;

    public void On5XClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVBonusGameComplete5XReward);
        if (chosen) return;
        RewardVideo.Ask(this, () =>
        {
            if (!Choose()) return;
            HUD.hud?.addCurrency(5 * diamontFromlvl, AmountPosition);
            NextLevel();
            HUD.hud?.BlockTouches();
        });
    }

    public void PlayAgainClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVBonusGameCompletePlayAgain);
        if (chosen) return;
        RewardVideo.Ask(this, () =>
        {
            if (!Choose()) return;
            GameManager._instance?.PlayAgainBonusGame();
            HUD.hud?.addCurrency(diamontFromlvl, AmountPosition);
            NextLevel();
        });
    }

    public void OnNoThanksClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.BonusGameCompleteNoThanks);
        if (!Choose()) return;
        HUD.hud?.addCurrency(diamontFromlvl, AmountPosition);
        NextLevel();
        HUD.hud?.BlockTouches();
    }

    private bool Choose()
    {
        if (chosen) return false;
        chosen = true;
        return true;
    }

    private void NextLevel() => World.FindObjectOfType<GamePlayUI>(true)?.Invoke(nameof(GamePlayUI.OnNextLevelClick), NextLevelDelay);

}
