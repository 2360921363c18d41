using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame.DailyChallenge;
using Glossworks.Game.Screens.Settings;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.Hud
{
    public sealed partial class HUD
    {
        /// <summary>Template of the daily challenge's reward chest.</summary>
        public SceneObject? DailyBonusChestTemplate;

        /// <summary>Opens the daily challenge's reward chest over the scene (null when the scene has none).</summary>
        public DailyBonusChestOpenPopup? OpenDailyBonusChest() => Open<DailyBonusChestOpenPopup>(DailyBonusChestTemplate);
    }
}

namespace Glossworks.Game.Screens.GamePlay
{
    public sealed partial class GamePlayUI
    {
        /// <summary>The daily challenge's start screen.</summary>
        public SceneObject? DailyBonusStartSceen;
        /// <summary>Progress dots on the daily-challenge button, one per challenge level.</summary>
        public CustomDoubleToggle[] DailyBonusProgressDots = Array.Empty<CustomDoubleToggle>();
        public Image? DailyBonusButtonChestIcon;
        public Text? DailyBonusBtnTimerText;
        public Sequence? DailyBonusButtonChestIconseq;

        /// <summary>The daily-challenge button: progress dots and a jumping chest while a challenge is open, else the countdown.</summary>
        public void UpdateDailyChallengeBtn()
        {
            var daily = DailyBonusManager.instance;
            if (daily != null && daily.IsDailyBonusActive())
            {
                int n = daily.NumberOfCompletedChallenges();
                if (n >= 0 && n < DailyBonusProgressDots.Length) DailyBonusProgressDots[n].OnPlayingToggle();
                for (int i = 0; i < DailyBonusProgressDots.Length; i++)
                {
                    DailyBonusProgressDots[i].sceneObject.SetActive(true);
                    if (i < n) DailyBonusProgressDots[i].OnCompleteToggle();
                }
                DailyBonusBtnTimerText?.sceneObject.SetActive(false);
                if (DailyBonusButtonChestIcon != null && DailyBonusButtonChestIconseq == null)
                {
                    var t = DailyBonusButtonChestIcon.transform;
                    var home = t.localPosition;
                    float hop = 0f;
                    // three hops of 10 units that land where the icon stands, on whole units
                    DailyBonusButtonChestIconseq = Tweens.Sequence().SetLink(sceneObject)
                        .AppendInterval(0.5f)
                        .Append(Tweens.To(() => hop, p =>
                        {
                            hop = p;
                            float up = 10f * MathF.Abs(MathF.Sin(3f * MathF.PI * p));
                            t.localPosition = new Vector3(MathF.Round(home.X), MathF.Round(home.Y + up), MathF.Round(home.Z));
                        }, 1f, 0.8f).SetEase(Ease.Linear).OnComplete(() => hop = 0f))
                        .SetLoops(-1);
                }
            }
            else
            {
                foreach (var dot in DailyBonusProgressDots) dot.sceneObject.SetActive(false);
                DailyBonusBtnTimerText?.sceneObject.SetActive(true);
            }
        }

        /// <summary>Per frame on the home panel: the countdown, or the switch to the open challenge once it is due.</summary>
        public void TickDailyChallengeBtn()
        {
            if (HomeUI == null || !HomeUI.sceneObject.activeInHierarchy) return;
            if (DailyBonusBtnTimerText == null || !DailyBonusBtnTimerText.sceneObject.activeSelf) return;
            var daily = DailyBonusManager.instance;
            if (daily == null) return;
            if (daily.IsDailyBonusActive()) UpdateDailyChallengeBtn();
            else DailyBonusBtnTimerText.text = DailyBonusStartScreen.FormatCountdown(daily.GetRemainigTime());
        }

        /// <summary>Home set-up for the daily challenge: its start screen in a daily game, else a check whether one is due.</summary>
        private void SetUpDailyBonusOnHome(GameFlow.GameManager? m, UserData u)
        {
            if (m != null && m.IsDailyBonusGame)
            {
                DailyBonusStartSceen?.SetActive(true);
                var meta = global::Glossworks.Game.Metagame.MetagameManager.GetInstance();
                if (meta != null) meta.needToShowFreeLipstick = false;
            }
            else if (m != null && !m.IsExoticLevel && !m.IsPlayAgainFromGallery && u.dailyBonusLastPlayedDay <= 6)
                Invoke(nameof(CheckStartDailyBonus), 0.1f);
            UpdateDailyChallengeBtn();
        }

        /// <summary>A challenge that became due starts with a fresh load of the scene.</summary>
        public void CheckStartDailyBonus()
        {
            var m = GameFlow.GameManager._instance;
            if (m == null || m.IsDailyBonusGame) return;   // a daily game already shows its start screen
            m.CheckAndSetDailyBonusForAutoStart();
            if (!m.IsDailyBonusGame) return;
            var meta = global::Glossworks.Game.Metagame.MetagameManager.GetInstance();
            if (meta != null) meta.needToShowFreeLipstick = false;
            World.Scenes.LoadSceneAsync("GameScene");
        }

        public void OnDailyBonusButtonClick()
        {
            Analytics.LogEvent(World, AnalyticsEvents.HomeDailyBonus);
            var m = GameFlow.GameManager._instance;
            if (DailyBonusManager.instance?.IsDailyBonusActive() == true && m != null)
            {
                m.IsDailyBonusGame = true;
                World.Scenes.LoadScene("GameScene");
                return;
            }
            DailyBonusStartSceen?.SetActive(true);
            HomeUI?.sceneObject.SetActive(false);
        }
    }
}
