using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Settings;

namespace Glossworks.Game.Screens.ToolUnlock;

/// <summary>
/// The home screen's way to the next tool: one indicator per level of the current cycle, an extra one
/// for each bonus level on the way, the completed ones marked, and the icon of the tool to be won at
/// the row's end. Rebuilt with every home screen; <see cref="UpdateStates"/> marks the progress.
/// </summary>
public sealed class ToolsUnlockProgression : Component
{
    /// <summary>Template of a regular-level indicator; its own place marks the row's start.</summary>
    public SceneObject? NormalLevelIndicatorGO;
    /// <summary>Template of a bonus-level indicator.</summary>
    public SceneObject? BonusLevelIndicatorGO;
    /// <summary>Icon of the tool to be won, at the row's end.</summary>
    public Image? RewardToolIcon;
    /// <summary>Tool icons by tool index.</summary>
    public Sprite[] RewardSprites = Array.Empty<Sprite>();
    public RectTransform? rect;
    public List<CustomDoubleToggle> progressionToggles = new();

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        Create();
        UpdateStates();
    }

    /// <summary>Builds the row of the current cycle and tells the game manager how many indicators it holds.</summary>
    public void Create()
    {
        progressionToggles = new List<CustomDoubleToggle>();
        var manager = GameManager._instance;
        var u = UserDataController.getController(World).userData!;
        int[] groups = manager?.NewToolUnlockLevelGroupCounts ?? Array.Empty<int>();
        int n = groups.Length == 0 ? 0 : groups[Math.Clamp(u.toolsUnlockedCount, 0, groups.Length - 1)];
        long s = u.toolsCycleStartLevel;

        float w = NormalLevelIndicatorGO?.GetComponent<RectTransform>()?.rect.width ?? 0f;
        var point = (NormalLevelIndicatorGO?.transform.localPosition ?? Vector3.Zero) + new Vector3(w * 0.5f, 0f, 0f);
        for (int i = 0; i < n; i++)
        {
            Place(NormalLevelIndicatorGO, ref point, w);
            if (manager != null && manager.IsHaveBonusLevel(s + i)) Place(BonusLevelIndicatorGO, ref point, w);
        }

        if (rect != null) rect.SetSizeWithCurrentAnchors(0, w * (progressionToggles.Count + 2));
        if (RewardToolIcon != null)
        {
            if (u.toolsUnlockedCount >= 0 && u.toolsUnlockedCount < RewardSprites.Length)
            {
                RewardToolIcon.sprite = RewardSprites[u.toolsUnlockedCount];
                RewardToolIcon.sceneObject.SetActive(true);
                float iconWidth = RewardToolIcon.rectTransform.rect.width;
                if (rect != null)
                {
                    rect.SetSizeWithCurrentAnchors(0, rect.rect.width + 0.3f * iconWidth);
                    transform.localPosition -= new Vector3(0.25f * iconWidth, 0f, 0f);
                }
            }
            else RewardToolIcon.sceneObject.SetActive(false);
        }
        if (manager != null) manager.TotalLevelsToUnlockNewTool = progressionToggles.Count;
    }

    private void Place(SceneObject? template, ref Vector3 point, float w)
    {
        if (template == null) return;
        var copy = Instantiate(template, template.transform.parent, false);
        point += new Vector3(w, 0f, 0f);
        copy.transform.localPosition = point;
        copy.SetActive(true);
        var toggle = copy.GetComponent<CustomDoubleToggle>();
        if (toggle != null) progressionToggles.Add(toggle);
    }

    /// <summary>Marks the indicators before the cycle's progress as completed and the one at it as playing.</summary>
    public void UpdateStates()
    {
        int p = GameManager._instance?.newToolProgression ?? 0;
        for (int i = 0; i < progressionToggles.Count; i++)
        {
            if (i < p) progressionToggles[i].OnCompleteToggle();
            else if (i == p) progressionToggles[i].OnPlayingToggle();
        }
    }
}
