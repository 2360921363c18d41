using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Settings;

namespace Glossworks.Game.Screens.Store;

/// <summary>The store screen: its tabs (the first on at every opening), the refresh of every tab after an unlock, and the way back home.</summary>
public sealed class StoreUI : Component
{
    public const string HomeScene = "GameScene";

    public StoreTabButton[] TabButtons = Array.Empty<StoreTabButton>();

    protected override void Start()
    {
        for (int i = 0; i < TabButtons.Length; i++)
        {
            var tab = TabButtons[i];
            tab.isOn = i == 0;
            tab.UpdateGraphic();
            tab.ToggleStore();
            tab.button?.onClick.AddListener(() => OnTabClick(tab));
        }
        PopupBackStack.Of(World).Push(this, OnBack);
    }

    /// <summary>The back key leaves the store like the close button, except while a draw holds every touch.</summary>
    private void OnBack()
    {
        if (HUD.hud?.TouchBlocker?.activeSelf == true) return;
        OnCloseButtonClick();
    }

    public void OnTabClick(StoreTabButton tab)
    {
        foreach (var other in TabButtons)
        {
            if (other == tab) continue;
            other.isOn = false;
            other.UpdateGraphic();
            other.ToggleStore();
        }
    }

    public void OnStoreUpdate()
    {
        foreach (var tab in TabButtons) tab.store?.UpdateAllPages();
    }

    public void OnCloseButtonClick() => World.Scenes.LoadScene(HomeScene);
}

/// <summary>One tab of the store screen: its button, its "on" picture and the store group it shows.</summary>
public sealed class StoreTabButton : Component
{
    public Image? OnImage;
    public Text[] NameText = Array.Empty<Text>();
    public Store? store;
    public Button? button;
    /// <summary>Colours of the tab's name while on and off.</summary>
    public Color onTextColor = Color.white;
    public Color offTextColor = Color.FromHex("#B0728F");
    public bool isOn;

    protected override void Awake() => button?.onClick.AddListener(OnClick);

    public void OnClick()
    {
        if (isOn) return;
        isOn = true;
        UpdateGraphic();
        ToggleStore();
    }

    public void UpdateGraphic()
    {
        if (button != null) button.interactable = !isOn;
        OnImage?.sceneObject.SetActive(isOn);
        foreach (var t in NameText) t.color = isOn ? onTextColor : offTextColor;
    }

    public void ToggleStore()
    {
        if (store == null) return;
        var group = store.sceneObject.GetComponent<CanvasGroup>() ?? store.sceneObject.AddComponent<CanvasGroup>();
        group.interactable = isOn;
        group.blocksRaycasts = isOn;
        group.alpha = isOn ? 1f : 0f;
    }
}
