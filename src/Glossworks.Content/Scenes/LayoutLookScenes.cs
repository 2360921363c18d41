using Glossworks.Content.Data;
using Glossworks.Engine;
using Glossworks.Game.GameFlow;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Content.Scenes;

/// <summary>
/// Scenes for looking at the home screen at a given level and at a level in each kind of stage
/// (<c>--scene</c>, and the layout check): the game scene with the player record set up, and for a
/// stage, the level started and skipped on to its first stage of that kind.
/// </summary>
public static class LayoutLookScenes
{
    public static readonly int[] HomeLevels = { 1, 9, 40 };
    public static string HomeScene(int level) => $"HomeLevel{level}Scene";
    public static string StageScene(string kind) => $"Stage{kind}Scene";

    /// <summary>The stage kinds a level can be seen in: the design kinds and the piercing at the end.</summary>
    public static readonly string[] StageKinds = { "BadLip", "Paint", "Spray", "Stencil", "Roll", "Pearls", "Piercing" };

    public static IEnumerable<string> SceneNames => HomeLevels.Select(HomeScene).Concat(StageKinds.Select(StageScene));

    public static void Register(World world, GameSceneSettings settings, ContentLibrary lib)
    {
        foreach (int level in HomeLevels)
        {
            int l = level;
            world.Scenes.Register(HomeScene(l), w => Build(w, settings, l, null));
        }
        foreach (var kind in StageKinds)
        {
            string k = kind;
            world.Scenes.Register(StageScene(k), w => Build(w, settings, LevelWith(settings, lib, k), k));
        }
    }

    private static void Build(World w, GameSceneSettings settings, int level, string? kind)
    {
        var u = LevelLookScenes.Player(w);
        u.level = level;
        u.bonusLevelCompletedLevel = level - 1; // no bonus level in the way
        u.toolsCycleStartLevel = level;
        GameScene.Build(w, settings);
        if (kind != null) w.CreateObject("StageLook").AddComponent(new StageLook { kind = kind });
    }

    /// <summary>The first normal level (not a bonus turn) whose design holds a stage of the kind.</summary>
    private static int LevelWith(GameSceneSettings settings, ContentLibrary lib, string kind)
    {
        for (int level = 1; level <= settings.levelsInOrder.Length; level++)
        {
            var path = "Levels/Level" + settings.levelsInOrder[level - 1];
            if (!lib.HasLevel(path)) continue;
            var d = lib.Level(path);
            bool has = kind == "Piercing" ? d.piercing != null : d.stages.Any(s => s.kind.ToString() == kind);
            if (has && (kind != "BadLip" || level > 1)) return level;
        }
        return 1;
    }
}

/// <summary>Starts the level once the home screen has settled and moves on stage by stage until the wanted kind is in play.</summary>
public sealed class StageLook : Component
{
    public string kind = "";

    protected override void Start()
    {
        Invoke(nameof(Play), 1f);
        InvokeRepeating(nameof(Advance), 2.5f, 1.5f);
    }

    public void Play() => World.FindObjectOfType<GamePlayUI>(true)?.StarOnPlayBtnClick();

    public void Advance()
    {
        var level = GameManager._instance?.CurrentLevel;
        if (level == null) return;
        if (IsWanted(level)) { CancelInvoke(nameof(Advance)); return; }
        GameManager._instance!.SubLevelComplete();
    }

    private bool IsWanted(Level level)
    {
        var state = level.currentWorkState;
        if (kind == "Piercing") return state == WorkStates.Pearcing;
        if (kind == "BadLip") return state == WorkStates.RemoveBadLip;
        if (kind == "Pearls") return state == WorkStates.StichPearl;
        if (state != WorkStates.AddLayer || level.SubLevelIndex >= level.SubLevels.Length) return false;
        var stage = level.SubLevels[level.SubLevelIndex];
        return kind switch
        {
            "Stencil" => stage.Stencil != null,
            "Spray" => stage.bType == BrushType.HitParticle && stage.Stencil == null,
            "Roll" => stage.bType == BrushType.HitNearByPath,
            _ => stage.bType == BrushType.HitThrough && stage.Stencil == null,
        };
    }
}
