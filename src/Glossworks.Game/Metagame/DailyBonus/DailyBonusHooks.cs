using Glossworks.Engine;
using Glossworks.Game.Metagame.DailyChallenge;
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
