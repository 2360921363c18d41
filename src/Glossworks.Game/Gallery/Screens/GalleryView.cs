using System.Collections;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Settings;

namespace Glossworks.Game.Gallery.Screens;

/// <summary>
/// The gallery screen: every gallery entry as a cell of a scrolling grid. The grid is built in one
/// frame without touching any file; the photos are then read two every 0.1 s, so a long gallery opens
/// at once and fills in while it shows.
/// </summary>
public sealed class GalleryView : Component
{
    /// <summary>One grid cell, carrying a <see cref="GalleryImageThumbnale"/> and a button.</summary>
    public SceneObject? cellTemplate;
    public RectTransform? ContentHolder;
    public ScrollRect? Scroller;
    /// <summary>Shown when the gallery holds no entry.</summary>
    public SceneObject? EmptyObj;
    public List<GalleryImageThumbnale> thumnlesList = new();
    /// <summary>The gameplay screen's level-complete panel, when this screen hid it.</summary>
    public SceneObject? GameCompleteUI;

    /// <summary>Seconds each cell waits before its photo is read, in creation order.</summary>
    public List<float> loadDelays { get; } = new();

    protected override void OnEnable() => PopupBackStack.Of(World).Push(this, OnCloseBtnClick);
    protected override void OnDisable() => PopupBackStack.Of(World).Remove(this);

    protected override void Start()
    {
        var manager = GameManager._instance;
        var entries = GalleryManager.getInstance(World).gallery?.ImagesList ?? new List<ImageData>();
        RectTransform? snapTarget = null;
        var content = Scroller?.content;
        if (cellTemplate != null && content != null)
        {
            foreach (var entry in entries)
            {
                var cell = Instantiate(cellTemplate, content.transform, false);
                cell.SetActive(true);
                var thumb = cell.GetComponent<GalleryImageThumbnale>();
                if (thumb == null) continue;
                thumb.imageData = entry;
                thumb.SetProps();
                thumnlesList.Add(thumb);
                if (manager != null && ReferenceEquals(entry, manager.CurrentPlayingLevelImageData))
                    snapTarget = cell.GetComponent<RectTransform>();
            }
        }
        EmptyObj?.SetActive(thumnlesList.Count == 0);

        if (snapTarget != null) SnapScrollerTo(snapTarget);

        float delay = 0.1f;
        for (int i = 0; i < thumnlesList.Count; i++)
        {
            loadDelays.Add(delay);
            StartCoroutine(LoadImage(thumnlesList[i], delay));
            if (i % 2 == 1) delay += 0.1f;
        }

        if (manager != null)
        {
            if (manager.IsGalleryOpen && manager.CurrentPlayingLevelImageData != null)
            {
                HUD.hud?.OpenImage(manager.CurrentPlayingLevelImageData);
                if (!manager.IsExoticLevel) manager.CurrentPlayingLevelImageData = null;
            }
            manager.IsGalleryOpen = true;
        }

        var screen = FindObjectOfType<GamePlayUI>();
        var panel = screen?.GameCompleteUI?.sceneObject;
        if (panel != null && panel.activeSelf)
        {
            GameCompleteUI = panel;
            panel.SetActive(false);
        }
    }

    /// <summary>Waits <paramref name="t"/> seconds, then has the cell read its photo (a cell gone by then reads nothing).</summary>
    public IEnumerator LoadImage(GalleryImageThumbnale it, float t)
    {
        yield return new WaitForSeconds(t);
        if (it != null && !it.IsDestroyed) it.LoadImage();
    }

    /// <summary>
    /// Scrolls so that <paramref name="target"/> sits in the middle of the viewport, after bringing the
    /// layout up to date; the position is kept inside the scrollable range, so the list never opens
    /// past one of its ends and springs back.
    /// </summary>
    public void SnapScrollerTo(RectTransform target)
    {
        if (Scroller?.content == null || Scroller.viewport == null) return;
        Canvas.ForceUpdateCanvases(World);
        var content = Scroller.content;
        var viewport = Scroller.viewport;
        float y = -(viewport.transform.localPosition.Y + target.transform.localPosition.Y);
        content.transform.localPosition = new Vector3(0f, y, 0f);
        // keep within the range the scroll view allows (top edge at the viewport's top at the least)
        float range = MathF.Max(0f, content.rect.height - viewport.rect.height);
        var ap = content.anchoredPosition;
        content.anchoredPosition = new Vector2(ap.X, Math.Clamp(ap.Y, 0f, range));
        Scroller.StopMovement();
    }

    public void OnCloseBtnClick()
    {
        var manager = GameManager._instance;
        if (manager != null) manager.IsGalleryOpen = false;
        Destroy(sceneObject);
    }

    protected override void OnDestroy()
    {
        if (GameCompleteUI != null && !GameCompleteUI.IsDestroyed) GameCompleteUI.SetActive(true);
    }
}
