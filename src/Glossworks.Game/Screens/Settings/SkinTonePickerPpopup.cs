using System.Globalization;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Game.Screens.Settings;

/// <summary>
/// The skin-tone picker: one swatch per tone; a press makes that tone the player's at once (the face
/// and the lip take its colours) and shows the continue button. Continue with a changed tone restarts
/// the level so the head is built with it; otherwise the home screen comes back. While no tone has
/// ever been chosen there is no continue button, so the player has to pick one.
/// </summary>
public sealed class SkinTonePickerPpopup : Component
{
    public const string SkinPathPrefix = "Skins/Skin";
    /// <summary>The tone value that means none has been chosen yet.</summary>
    public const int NoTone = -2;

    public List<Image> Colors = new();
    public Image? SelectedColorIndicator;
    public Button? ContinueBtn;
    /// <summary>The head's skin material; when not set, the face material of the game manager's current head.</summary>
    public Material? SkinMaterial;
    /// <summary>The tone that was in force when the popup opened.</summary>
    public int selectedSkinToneIndex;
    /// <summary>The gameplay screen hidden while the popup shows.</summary>
    public GamePlayUI? HomeUI;

    private Tweener<Color>? _skinTween;

    private UserDataController Controller => UserDataController.getController(World);
    private UserData userData => Controller.userData!;

    public static string SkinPath(int index) => SkinPathPrefix + index.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable() => PopupBackStack.Of(World).Push(this, OnBack);
    protected override void OnDisable() => PopupBackStack.Of(World).Remove(this);

    protected override void Start()
    {
        selectedSkinToneIndex = userData.SelectedSkinToneIndex;
        for (int i = 0; i < Colors.Count; i++)
        {
            var swatch = Colors[i];
            if (swatch == null) continue;
            WithTheme(i, theme => swatch.color = theme.SkinColor);
        }
        ContinueBtn?.sceneObject.SetActive(false);
        SelectedColorIndicator?.sceneObject.SetActive(false);
        if (selectedSkinToneIndex != NoTone) Invoke(nameof(UpdateSelectedColor), 0.05f);
        Invoke(nameof(HIdeUI), 0.1f);
    }

    /// <summary>Hides the gameplay screen behind the picker and remembers it.</summary>
    public void HIdeUI()
    {
        HomeUI = FindObjectOfType<GamePlayUI>();
        HomeUI?.HideFull();
    }

    public void OnColor1Click() => Choose(0);
    public void OnColor2Click() => Choose(1);
    public void OnColor3Click() => Choose(2);

    private void Choose(int tone)
    {
        userData.SelectedSkinToneIndex = tone;
        UpdateSelectedColor();
    }

    /// <summary>Marks the tone in force, saves it, and gives the face and the lip its colours.</summary>
    public void UpdateSelectedColor()
    {
        int i = userData.SelectedSkinToneIndex;
        if (i < 0 || i >= Colors.Count) return; // no tone chosen (or one without a swatch): nothing to mark
        var swatch = Colors[i];
        if (SelectedColorIndicator != null && swatch != null)
        {
            SelectedColorIndicator.transform.position = swatch.transform.position;
            SelectedColorIndicator.sceneObject.SetActive(true);
        }
        ContinueBtn?.sceneObject.SetActive(true);
        Controller.SaveToLocal();

        WithTheme(i, theme =>
        {
            var face = SkinMaterial ?? GameManager._instance?.CurrentHead?.FaceMaterial;
            if (face != null)
            {
                // not bound to the popup: closing it must not leave the face between two tones
                _skinTween?.Kill();
                _skinTween = face.TweenColor(theme.SkinColor, 0.2f);
            }
            var lip = GameManager._instance?.CurrentLevel?.LipInitial?.GetComponentInChildren<MeshRenderer>(true)?.sharedMaterial;
            if (lip != null) lip.color = theme.LipColor;
        });
    }

    public void OnContinueClick()
    {
        if (userData.SelectedSkinToneIndex != selectedSkinToneIndex)
        {
            World.Scenes.LoadScene("GameScene");
            return;
        }
        (HomeUI ?? FindObjectOfType<GamePlayUI>(true))?.ShowFull();
        PopupBackStack.Of(World).Remove(this);
        Destroy(sceneObject);
    }

    /// <summary>Back acts as continue once a tone is in force; before that the picker stays.</summary>
    private void OnBack()
    {
        if (ContinueBtn != null && ContinueBtn.sceneObject.activeSelf) OnContinueClick();
    }

    /// <summary>Loads the skin theme of <paramref name="index"/>, hands it over, and lets it go again unless something else holds it.</summary>
    private void WithTheme(int index, Action<SkinTheme> use)
    {
        var path = SkinPath(index);
        var assets = World.Assets;
        bool heldBefore = assets.IsInUse(path);
        var theme = assets.Load<SkinTheme>(path);
        use(theme);
        if (!heldBefore) assets.Release(path);
    }
}
