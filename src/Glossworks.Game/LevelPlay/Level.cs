using System.Collections;
using System.Globalization;
using Glossworks.Engine;
using Glossworks.Game.GameFlow;
using Glossworks.Game.PlayerData;

namespace Glossworks.Game.LevelPlay;

/// <summary>
/// One level at work: walks its list of work states, sets up and swaps its painting stages, places
/// the in-lip key and hands over to the level clear at the end.
/// </summary>
public sealed class Level : Component
{
    // ---- level content ----
    public WorkStates[] LevelWorkStatesOrder = Array.Empty<WorkStates>();
    public SceneObject? LipInitial;
    public SubLevel[] SubLevels = Array.Empty<SubLevel>();
    public PearcingGamePlay? PearcingLevel;
    public BrushController brushController = null!;

    // ---- state ----
    public SceneObject? keysInLip;
    public WorkStates currentWorkState;
    public int workIndex;
    public int totalSublevels;
    public int SubLevelIndex;
    public bool IsRemoveBadLipDisabled;
    /// <summary>Every work state entered so far, in order (for reports and tools).</summary>
    public readonly List<WorkStates> enteredStates = new();

    private static GameManager? Manager => GameManager._instance;
    private SubLevel CurrentSubLevel => SubLevels[SubLevelIndex];

    protected override void Awake()
    {
        totalSublevels = SubLevels.Length + (PearcingLevel != null ? 1 : 0);
    }

    protected override void Start()
    {
        workIndex = 0;
        if (LevelWorkStatesOrder.Length == 0) return;
        currentWorkState = LevelWorkStatesOrder[0];
        UpdateWorkAndTools();
    }

    /// <summary>This play skips the bad-lip stage (decided by the game manager before the first frame).</summary>
    public void DisableRemoveBadLip()
    {
        IsRemoveBadLipDisabled = true;
        totalSublevels -= 1;
    }

    /// <summary>
    /// Starts the first stage (the play prompt, or a replay's own start). A request that comes before that stage
    /// is set up (a skipped bad-lip stage hands over to the next one a frame later; a long first frame can bring
    /// a replay's start first) is kept and the stage starts as soon as it is loaded.
    /// </summary>
    public void StartPlay()
    {
        if (_stageReady) CurrentSubLevel.StartPlay();
        else _playAsked = true;
    }

    /// <summary>The current stage is set up (false between a skipped bad lip and the stage that follows it).</summary>
    private bool _stageReady;
    private bool _playAsked;

    /// <summary>The stage just loaded is set up: a start asked for before now happens here.</summary>
    private void StageReady(bool started)
    {
        _stageReady = true;
        if (!_playAsked) return;
        _playAsked = false;
        if (!started) CurrentSubLevel.StartPlay();
    }

    public void OnCurrentWorkComplete() => ChangeToNextWorkState();

    public void ChangeToNextWorkState()
    {
        workIndex += 1;
        if (workIndex >= LevelWorkStatesOrder.Length) return; // malformed content: nothing more to enter
        currentWorkState = LevelWorkStatesOrder[workIndex];
        UpdateWorkAndTools();
    }

    /// <summary>Enters <see cref="currentWorkState"/>.</summary>
    public void UpdateWorkAndTools()
    {
        enteredStates.Add(currentWorkState);
        switch (currentWorkState)
        {
            case WorkStates.Welcome:
                ChangeToNextWorkState();
                break;
            case WorkStates.Start:
                SubLevelIndex = 0;
                var lipRenderer = LipInitial?.GetComponentInChildren<MeshRenderer>(true);
                var lipMaterial = lipRenderer?.sharedMaterial;
                if (lipMaterial != null && Manager?.CurrentSkin != null) lipMaterial.color = Manager.CurrentSkin.LipColor;
                if (PearcingLevel != null) PearcingLevel.sceneObject.SetActive(false);
                ChangeToNextWorkState();
                break;
            case WorkStates.RemoveBadLip:
                if (IsRemoveBadLipDisabled)
                {
                    workIndex += 1;
                    StartCoroutine(LoadNext(0f, false));
                }
                else
                {
                    CreateBadLip();
                    LoadCurrentStage();
                }
                break;
            case WorkStates.StartWithNewLip:
                LoadCurrentStage();
                break;
            case WorkStates.AddLayer:
            case WorkStates.StichPearl:
                StartCoroutine(LoadNext(CurrentSubLevel.FinishPlay(), true));
                break;
            case WorkStates.Pearcing:
                StartCoroutine(LoadPearcingLevel(CurrentSubLevel.FinishPlay()));
                break;
            case WorkStates.Finish:
                CurrentSubLevel.RemoveExtras();
                // the photo is taken at once: a stencil card of the last stage must not cover the lips in it
                CurrentSubLevel.TakeOffStencil();
                brushController.sceneObject.SetActive(false);
                currentWorkState = WorkStates.Result;
                UpdateWorkAndTools();
                break;
            case WorkStates.Result:
                ShowResult();
                break;
        }
    }

    private void LoadCurrentStage()
    {
        var stage = CurrentSubLevel;
        stage.sceneObject.SetActive(true);
        stage.SetControllers(brushController);
        stage.Load();
        Manager?.StartSubLevel();
        StageReady(started: false);
    }

    private void CreateBadLip()
    {
        var m = Manager;
        string path = m != null && m.IsBonusGame && !m.IsDailyBonusGame
            ? "BonusLevelLips/BonusLevelLip_" + Random.Range(1, 2).ToString(CultureInfo.InvariantCulture)
            : "BadLips/Lips_Bad" + Random.Range(1, 8).ToString(CultureInfo.InvariantCulture);
        var stage = CurrentSubLevel;
        var obj = Instantiate(World.Assets.Load<SceneObject>(path));
        obj.transform.position = stage.transform.position;
        obj.transform.SetParent(stage.transform, true);
        var bad = obj.GetComponent<BadLip>() ?? obj.GetComponentInChildren<BadLip>(true);
        if (bad != null) bad.assetPath = path;
        stage.badLip = bad;
        stage.BadLipPieces = bad?.breakPieces ?? Array.Empty<SceneObject>();
    }

    /// <summary>Swaps to the next stage after <paramref name="t"/> seconds (a wait of 0 still waits a frame).</summary>
    public IEnumerator LoadNext(float t, bool canPlayAfterLoad)
    {
        _stageReady = false;
        yield return new WaitForSeconds(t);
        CurrentSubLevel.sceneObject.SetActive(false);
        SubLevelIndex += 1;
        var stage = CurrentSubLevel;
        stage.sceneObject.SetActive(true);
        stage.SetControllers(brushController);
        stage.Load();
        if (canPlayAfterLoad) stage.StartPlay();
        Manager?.StartSubLevel();
        StageReady(started: canPlayAfterLoad);
    }

    /// <summary>Swaps from the last painting stage to the piercing stage after <paramref name="t"/> seconds.</summary>
    public IEnumerator LoadPearcingLevel(float t)
    {
        yield return new WaitForSeconds(t);
        CurrentSubLevel.sceneObject.SetActive(false);
        if (PearcingLevel == null) yield break;
        PearcingLevel.sceneObject.SetActive(true);
        PearcingLevel.brushController = brushController;
        PearcingLevel.Load();
        Manager?.StartSubLevel();
        PearcingLevel.StartPlay();
    }

    public void ShowResult() => Manager?.LevelClear();

    /// <summary>Places the key of this level in the lip, at most once per level and only for painting tools.</summary>
    public void PlaceAKey()
    {
        var m = Manager;
        if (m == null) return;
        var u = UserDataController.getController(World).userData!;
        if (m.IsBonusGame || m.IsDailyBonusGame || u.chestRoomOpenKeyCount > 2 || (keysInLip != null && !keysInLip.IsDestroyed)) return;
        if (u.lastKeyCollectedLevel == u.level)
        {
            m.KeyCollectedInLevel = true;
            return;
        }
        if (m.HaveKeyInLevel && !m.KeyCollectedInLevel
            && brushController.brushType is BrushType.HitThrough or BrushType.HitParticle)
        {
            keysInLip = Instantiate(World.Assets.Load<SceneObject>("Key/KeyInLip"));
        }
    }
}
