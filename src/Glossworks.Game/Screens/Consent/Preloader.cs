using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Ui;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.Consent;

/// <summary>
/// The consent screen of the first launch. The play button works only while the agreement is ticked;
/// the tick is stored as "GDPR_Consent" (1 agreed, 0 not), and once any choice is stored later
/// launches go straight to the game.
/// </summary>
public sealed class Preloader : Component
{
    public const string ConsentPreference = "GDPR_Consent";
    public const string GameSceneName = "GameScene";

    public Toggle? agreeButton;
    /// <summary>The "more info" link line.</summary>
    public SceneObject? moreInfo;
    /// <summary>The longer explanation shown by the "more" link.</summary>
    public Text? moreInfoText;
    public Button? playButton;

    private IPreferences? Prefs => World.Services.Get<IPreferences>();

    protected override void Awake()
    {
        if (Prefs?.HasKey(ConsentPreference) == true) World.Scenes.LoadScene(GameSceneName);
    }

    protected override void Start()
    {
        moreInfoText?.sceneObject.SetActive(false);
        if (playButton != null) playButton.interactable = false;
    }

    /// <summary>A link in the consent text was clicked: "here" opens the privacy policy, "more" the longer text.</summary>
    public void OnTextClickedEvent(string key)
    {
        switch (key)
        {
            case "here": OnHereTextEvent(); break;
            case "more": OnMoreInfoEvent(); break;
        }
    }

    public void OnAgreeButtonEvent(bool flag) => ToggleAgreeButton();

    /// <summary>Stores the agreement as it now stands and lets play work exactly while it is ticked.</summary>
    public void ToggleAgreeButton()
    {
        bool on = agreeButton?.isOn ?? false;
        var prefs = Prefs;
        if (prefs != null)
        {
            prefs.SetInt(ConsentPreference, on ? 1 : 0);
            prefs.Save();
        }
        if (playButton != null) playButton.interactable = on;
    }

    public void OnPlayButtonEvent()
    {
        // the button is disabled without the agreement; a call from elsewhere is held to the same rule
        if (agreeButton != null && !agreeButton.isOn) return;
        World.Scenes.LoadScene(GameSceneName);
    }

    public void OnHereTextEvent() =>
        World.Services.Get<ILinkOpener>()?.OpenUrl(GameSettings.For(World).PrivacyPolicyUrl);

    public void OnMoreInfoEvent()
    {
        moreInfoText?.sceneObject.SetActive(true);
        moreInfo?.SetActive(false);
    }
}
