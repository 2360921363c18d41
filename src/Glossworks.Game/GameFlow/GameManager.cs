using System.Globalization;
using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.Gallery;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Services;

namespace Glossworks.Game.GameFlow;

/// <summary>
/// The long-lived hub of the game: it survives scene loads, chooses and loads the level of every
/// "GameScene" load, holds the mode flags of the level being played and starts play.
/// </summary>
public sealed partial class GameManager : Component
{
    // ---- scene and level objects of the current load ----
    public Level? CurrentLevel;
    public SkinTheme? CurrentSkin;
    public Head? CurrentHead;
    /// <summary>Display templates of the tools in the order in which they unlock (scene content).</summary>
    public SceneObject[] ToolsUnlockWithOrder = Array.Empty<SceneObject>();
    public CameraController? CamController;
    public RenderTexture? FinalPhotoCamRender;

    // ---- mode flags ----
    public bool IsBonusGame;
    public bool IsBonusGamePlayAgain;
    public bool IsDailyBonusGame;
    public bool IsExoticLevel;
    public bool IsPlayAgainFromGallery;
    public ImageData? CurrentPlayingLevelImageData;
    public long TotalLikesInLevel;
    public bool HaveKeyInLevel;
    public bool KeyCollectedInLevel;
    public bool IsGalleryOpen;
    public string AwesomeFrameID = "";
    /// <summary>Asset path of the level loaded by the last <see cref="LoadLevel"/>.</summary>
    public string CurrentLevelPath = "";
    public ImageData? NextExoticLevelToDisplay;

    // ---- tables ----
    /// <summary>Design number of the level asset for levels 1 to 215 (level-design content; set with the scene).</summary>
    public int[] levelsInOrder = Array.Empty<int>();
    /// <summary>Design numbers used, cyclically, above level 215 (set with the scene).</summary>
    public int[] levelsAfterOrder = Array.Empty<int>();
    public int[] exoticLevelsInOrder = LevelRules.ExoticLevelsInOrder.ToArray();
    public int[] haveBadLip = LevelRules.HaveBadLip.ToArray();
    public int[] NewToolUnlockLevelGroupCounts = { 2, 5, 5, 5, 5 };
    public int TotalLevelsToUnlockNewTool;
    public int newToolProgression;
    public long[] LikesPerLevelBasicLevels = { 1, 10, 20, 30, 40, 50, 70, 100, 200, 300, 400, 500, 600, 700, 1000 };
    public long[] LikesPerLevelBasicLikes =
    {
        100, 1000, 10000, 20000, 50000, 100000, 500000, 1000000, 5000000, 10000000, 50000000, 100000000,
        200000000, 500000000, 1000000000,
    };

    private bool _duplicate;

    /// <summary>The game manager of the running world (the first one created; later ones destroy themselves).</summary>
    public static GameManager? _instance
    {
        get => World.CurrentOrNull?.GetSingleton<GameManager>();
        private set => World.Current.SetSingleton(value);
    }

    public static GameManager GetInstance() =>
        _instance ?? throw new InvalidOperationException("No game manager exists in this world.");

    protected override void Awake()
    {
        if (!Singletons.Claim(this))
        {
            _duplicate = true;
            return;
        }

        UserDataController.getController(World).initialize();
        GalleryManager.getInstance(World).initialize();
        newToolProgression = UserDataController.getController(World).userData!.currentToolsProgress;
        FinalPhotoCamRender = new RenderTexture(512, 512, depthBits: 1, RenderTextureFormat.ARGB32, sRGB: true, antiAliasing: 1)
        {
            name = "FinalPhotoCamRender",
        };
        CurrentPlayingLevelImageData = null;
        NextExoticLevelToDisplay = null;
    }

    protected override void OnDestroy()
    {
        if (!_duplicate && World.GetSingleton<GameManager>() == this) World.SetSingleton<GameManager>(null);
    }

    private UserData userData => UserDataController.getController(World).userData!;

    protected override void Start() => CheckAndSetDailyBonusForAutoStart();

    /// <summary>A due daily challenge that the player has not left in this run becomes the game; the flag is never cleared here.</summary>
    public void CheckAndSetDailyBonusForAutoStart()
    {
        var daily = DailyBonusManager;
        if (daily.IsDailyBonusActive() && !daily.HasUserExit()) IsDailyBonusGame = true;
    }

    public void SetCameraController(CameraController c)
    {
        CamController = c;
        LoadLevel();
    }

    // ---------------- level choice ----------------

    /// <summary>The design number of the normal level <paramref name="level"/> (1-based).</summary>
    public int DesignNumberForLevel(long level) => LevelRules.DesignNumberForLevel(levelsInOrder, levelsAfterOrder, level);

    /// <summary>Normal levels 2, 3, 4 and then three of every seven levels may hold a key.</summary>
    public static bool IsKeyLevel(long level)
    {
        if (level is 2 or 3 or 4) return true;
        if (level < 5) return false;
        long r = (level - 5) % 7;
        return r is 1 or 4 or 6;
    }

    /// <summary>The bonus level comes before every fourth normal level unless it was already played for it.</summary>
    public static bool IsBonusTurn(bool playAgain, bool exotic, bool galleryReplay, long level, long bonusLevelCompletedLevel)
    {
        if (playAgain) return true;
        return !exotic && !galleryReplay && level >= 4 && level % 4 == 0 && bonusLevelCompletedLevel != level - 1;
    }

    /// <summary>Whether the table keeps the bad-lip stage for a level number (1-based, cyclic).</summary>
    public bool KeepsBadLip(long levelNumber) => LevelRules.KeepsBadLip(haveBadLip, levelNumber);

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The asset path of the level that the current flags and player record ask for; also applies the key rule.</summary>
    private string ChooseLevelPath()
    {
        var u = userData;
        if (IsDailyBonusGame) return "DailyBonusLevels/Level" + Num(DailyBonusManager.GetNextDailyBonusLevel());
        if (IsExoticLevel && CurrentPlayingLevelImageData != null)
            return "ExoticLevels/Level" + Num(CurrentPlayingLevelImageData._designNumber);
        if (IsPlayAgainFromGallery && CurrentPlayingLevelImageData != null)
            return (CurrentPlayingLevelImageData._isRVLevel ? "ExoticLevels/Level" : "Levels/Level")
                   + Num(CurrentPlayingLevelImageData._designNumber);
        if (IsBonusGame) return "BonusLevels/Level1";
        HaveKeyInLevel = IsKeyLevel(u.level);
        return "Levels/Level" + Num(DesignNumberForLevel(u.level));
    }

    /// <summary>Chooses, loads and sets up the level of this scene load.</summary>
    public void LoadLevel()
    {
        var u = userData;
        IsBonusGame = IsBonusTurn(IsBonusGamePlayAgain, IsExoticLevel, IsPlayAgainFromGallery, u.level, u.bonusLevelCompletedLevel);
        HaveKeyInLevel = false;
        KeyCollectedInLevel = false;

        if (u.SelectedSkinToneIndex != -2 && !World.Assets.Exists("Skins/Skin" + u.SelectedSkinToneIndex.ToString(CultureInfo.InvariantCulture)))
        {
            // a tone the game does not have (a damaged or edited record): as if none was chosen, so the picker opens
            World.Log.LogWarning($"The stored skin tone {u.SelectedSkinToneIndex} is not one of the game's; the skin-tone picker opens");
            u.SelectedSkinToneIndex = -2;
        }
        if (u.SelectedSkinToneIndex == -2) HUD.hud?.OpenSkinToneChangePopup();
        string skinPath = u.SelectedSkinToneIndex == -2
            ? "Skins/Skin1"
            : "Skins/Skin" + u.SelectedSkinToneIndex.ToString(CultureInfo.InvariantCulture);
        CurrentSkin = World.Assets.Load<SkinTheme>(skinPath);

        string levelPath = ChooseLevelPath();
        // only the level played now keeps its template: the last one's (with its lips' paint canvases) goes
        // unless it is the same level again
        if (CurrentLevelPath.Length > 0 && CurrentLevelPath != levelPath) World.Assets.Release(CurrentLevelPath);
        CurrentLevelPath = levelPath;
        var levelTemplate = World.Assets.Load<SceneObject>(levelPath);
        World.Assets.UnloadUnused();

        var headObj = Instantiate(CurrentSkin.Head);
        CurrentHead = headObj.GetComponent<Head>();
        if (CurrentHead?.FaceMaterial != null) CurrentHead.FaceMaterial.color = CurrentSkin.SkinColor;

        var levelObj = Instantiate(levelTemplate);
        // what this play changes is kept for the gallery's replay of it
        levelObj.AddComponent(new Glossworks.Game.Replay.MakeoverRecorder { levelPath = levelPath, skinPath = skinPath });
        CurrentLevel = levelObj.GetComponent<Level>()
            ?? throw new InvalidOperationException($"The level asset '{levelPath}' carries no Level component.");

        if (IsDailyBonusGame)
        {
            if (World.Random.Range(0, 100) > 50) CurrentLevel.DisableRemoveBadLip();
        }
        else if ((IsExoticLevel || IsPlayAgainFromGallery) && CurrentPlayingLevelImageData != null)
        {
            if (!KeepsBadLip(CurrentPlayingLevelImageData._levelNumber)) CurrentLevel.DisableRemoveBadLip();
            Invoke(nameof(UserStartPlayLevel), 0.5f);
        }
        else if (!IsBonusGame)
        {
            if (!KeepsBadLip(u.level)) CurrentLevel.DisableRemoveBadLip();
        }

        CamController?.SetCameraForLevel();
        FindObjectOfType<GamePlayUI>()?.StartLevel();
        AwesomeFrameID = "";
    }

    /// <summary>Logs the start of the level and starts its first stage.</summary>
    public void UserStartPlayLevel()
    {
        var u = userData;
        var entry = CurrentPlayingLevelImageData;
        if (IsDailyBonusGame)
            AnalyticsEvents.LogDailyChallengeLevelStart(World, u.level, DailyBonusManager.GetDailyBonusDay(), DailyBonusManager.NumberOfCompletedChallenges());
        else if (IsExoticLevel && entry != null) AnalyticsEvents.LogExoticLevelStart(World, u.level, entry._levelNumber);
        else if (IsPlayAgainFromGallery && entry != null) AnalyticsEvents.LogGalleryLevelStart(World, u.level, entry._levelNumber);
        else if (IsBonusGame) AnalyticsEvents.LogBonusGameLevelStart(World, u.level);
        else AnalyticsEvents.LogGameLevelStart(World, u.level);
        CurrentLevel?.StartPlay();
    }

    /// <summary>A painting or piercing stage has been set up: the level may place its key.</summary>
    public void StartSubLevel() => CurrentLevel?.PlaceAKey();

    public void StartExoticLevel() => IsExoticLevel = true;
}
