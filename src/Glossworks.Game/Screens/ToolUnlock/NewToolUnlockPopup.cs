using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Game.GameFlow;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Settings;

namespace Glossworks.Game.Screens.ToolUnlock;

/// <summary>
/// Presents the tool just won, floating and spinning between two turning light rays; continuing loads
/// a fresh game scene, whose home screen builds the next cycle's row.
/// </summary>
public sealed class NewToolUnlockPopup : Component
{
    public const string GameSceneName = "GameScene";

    public SceneObject? Ray1;
    public SceneObject? Ray2;
    /// <summary>Place, rotation and scale of the tool model.</summary>
    public Transform? ToolHolder;
    /// <summary>The tool model shown.</summary>
    public SceneObject? tool;
    /// <summary>The tool's endless float.</summary>
    public Sequence? toolseqMove;

    private Tween? _rise;
    private bool _leaving;

    protected override void Awake()
    {
        DisplayPrize();
        PopupBackStack.Of(World).Push(this, OnContinueClick);
    }

    /// <summary>Shows the model of the tool being won (the count is raised after the popup opens).</summary>
    public void DisplayPrize()
    {
        var manager = GameManager._instance;
        var u = UserDataController.getController(World).userData!;
        if (manager == null || ToolHolder == null) return;
        int index = u.toolsUnlockedCount;
        if (index < 0 || index >= manager.ToolsUnlockWithOrder.Length) return;

        tool = Instantiate(manager.ToolsUnlockWithOrder[index]);
        var t = tool.transform;
        t.rotation = ToolHolder.rotation;
        t.SetParent(ToolHolder.parent, true);
        t.position = ToolHolder.position;
        t.localScale = ToolHolder.localScale;
        tool.SetActive(true);

        float y = t.localPosition.Y;
        _rise = t.TweenLocalMoveY(y + 20f, 1f).SetEase(Ease.InOutSine).SetLink(tool).OnComplete(() =>
        {
            toolseqMove = Tweens.Sequence().SetLink(tool)
                .Append(t.TweenLocalMoveY(y - 20f, 1f).SetEase(Ease.InOutSine))
                .Append(t.TweenLocalMoveY(y + 20f, 1f).SetEase(Ease.InOutSine))
                .SetLoops(-1);
        });

        var colors = tool.GetComponent<ToolColorChanger>();
        if (colors != null)
        {
            colors.ChangeColors(false);
            colors.ChangeColors(true);
        }
    }

    protected override void Update()
    {
        Ray1?.transform.Rotate(Vector3.UnitZ, 0.1f, Space.Self);
        Ray2?.transform.Rotate(-Vector3.UnitZ, 0.1f, Space.Self);
        // the tool models stand along their own up axis: the turn goes about it, showing every side
        if (tool != null && !tool.IsDestroyed) tool.transform.Rotate(Vector3.UnitY, 2f, Space.Self);
    }

    /// <summary>The continue button (and back): a fresh game scene.</summary>
    public void OnContinueClick()
    {
        if (_leaving) return;
        _leaving = true;
        World.Scenes.LoadScene(GameSceneName);
    }

    protected override void OnDestroy()
    {
        _rise?.Kill();
        toolseqMove?.Kill();
        PopupBackStack.Of(World).Remove(this);
    }
}
