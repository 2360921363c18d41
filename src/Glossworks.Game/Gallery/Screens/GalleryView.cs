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
/// The gallery screen: every gallery entry as a cell of a scrolling grid. Only the rows in view, and
/// one viewport's height of rows above and below, have cells; the grid's padding stands in for the
/// rows without, so the list keeps its full length and a gallery of any size opens at once. Cells are
/// made and removed as the list scrolls, without touching any file; their photos are then read two
/// every 0.1 s.
/// </summary>
public sealed class GalleryView : Component
{
    /// <summary>One grid cell, carrying a <see cref="GalleryImageThumbnale"/> and a button.</summary>
    public SceneObject? cellTemplate;
    public RectTransform? ContentHolder;
    public ScrollRect? Scroller;
    /// <summary>Shown when the gallery holds no entry.</summary>
    public SceneObject? EmptyObj;
    /// <summary>The cells that exist now, in the order of their entries (a run of neighbouring entries).</summary>
    public List<GalleryImageThumbnale> thumnlesList = new();
    /// <summary>The gameplay screen's level-complete panel, when this screen hid it.</summary>
    public SceneObject? GameCompleteUI;

    /// <summary>Seconds each cell waited before its photo was read, in creation order.</summary>
    public List<float> loadDelays { get; } = new();

    private List<ImageData> _entries = new();
    private GridLayoutGroup? _grid;
    private RectOffset _padding;
    /// <summary>Index of the entry of <c>thumnlesList[0]</c>.</summary>
    private int _first;

    /// <summary>Index, in the gallery, of the entry of the first cell that exists.</summary>
    public int FirstBuiltEntry => _first;

    /// <summary>The grid's padding as the layout gives it (the rows without cells are added to it).</summary>
    public RectOffset BasePadding => _padding;

    protected override void OnEnable() => PopupBackStack.Of(World).Push(this, OnCloseBtnClick);
    protected override void OnDisable() => PopupBackStack.Of(World).Remove(this);

    protected override void Start()
    {
        var manager = GameManager._instance;
        _entries = GalleryManager.getInstance(World).gallery?.ImagesList ?? new List<ImageData>();
        _grid = Scroller?.content?.GetComponent<GridLayoutGroup>();
        if (_grid != null) _padding = _grid.padding;
        int target = manager?.CurrentPlayingLevelImageData is { } current ? _entries.FindIndex(e => ReferenceEquals(e, current)) : -1;

        if (target >= 0) ScrollToEntry(target);
        UpdateCells();
        if (target >= 0) Canvas.ForceUpdateCanvases(World); // the list at its full length before the scroll view checks its range
        EmptyObj?.SetActive(_entries.Count == 0);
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

    protected override void Update() => UpdateCells();

    private int Columns => _grid == null ? 1 : Math.Max(1, _grid.constraint == GridConstraint.FixedColumnCount ? _grid.constraintCount : _grid.GridSize(_entries.Count).columns);
    private float RowPitch => _grid == null ? 1f : _grid.cellSize.Y + _grid.spacing.Y;
    private int Rows => (_entries.Count + Columns - 1) / Columns;

    /// <summary>The entries that should have cells: the rows in view and a viewport's height of rows on each side.</summary>
    private (int first, int last) WantedEntries()
    {
        int n = _entries.Count;
        if (n == 0) return (0, -1);
        var content = Scroller?.content;
        var viewport = Scroller?.viewport;
        if (_grid == null || content == null || viewport == null) return (0, n - 1);
        float view = MathF.Max(viewport.rect.height, RowPitch);
        float y = MathF.Max(0f, content.anchoredPosition.Y) - _padding.top;
        int margin = (int)MathF.Ceiling(view / RowPitch);
        int r0 = Math.Clamp((int)MathF.Floor(y / RowPitch) - margin, 0, Rows - 1);
        int r1 = Math.Clamp((int)MathF.Floor((y + view) / RowPitch) + margin, 0, Rows - 1);
        return (r0 * Columns, Math.Min(n - 1, (r1 + 1) * Columns - 1));
    }

    /// <summary>Makes the cells of the wanted entries and removes the others; the padding keeps the rows without cells.</summary>
    private void UpdateCells()
    {
        var content = Scroller?.content;
        if (cellTemplate == null || content == null) return;
        var (first, last) = WantedEntries();
        int builtLast = _first + thumnlesList.Count - 1;
        if (thumnlesList.Count > 0 && first == _first && last == builtLast) return;

        // cells that left the range go; the kept ones stay as they are (their photos already read)
        for (int i = thumnlesList.Count - 1; i >= 0; i--)
        {
            int entry = _first + i;
            if (entry >= first && entry <= last) continue;
            Destroy(thumnlesList[i].sceneObject);
            thumnlesList.RemoveAt(i);
        }
        int keptFirst = thumnlesList.Count > 0 ? Math.Max(_first, first) : last + 1;
        int keptLast = keptFirst + thumnlesList.Count - 1;
        var made = new List<GalleryImageThumbnale>();
        var above = new List<GalleryImageThumbnale>();
        for (int e = first; e < keptFirst && e <= last; e++) above.Add(MakeCell(content, e, made));
        thumnlesList.InsertRange(0, above);
        for (int i = 0; i < above.Count; i++) above[i].transform.SetSiblingIndex(i);
        for (int e = Math.Max(keptLast + 1, first); e <= last; e++) thumnlesList.Add(MakeCell(content, e, made));
        _first = first;

        if (_grid != null)
        {
            int r0 = first / Columns, r1 = last < 0 ? -1 : last / Columns;
            _grid.padding = _padding with
            {
                top = _padding.top + r0 * RowPitch,
                bottom = _padding.bottom + Math.Max(0, Rows - 1 - r1) * RowPitch,
            };
        }

        float delay = 0.1f;
        for (int i = 0; i < made.Count; i++)
        {
            loadDelays.Add(delay);
            StartCoroutine(LoadImage(made[i], delay));
            if (i % 2 == 1) delay += 0.1f;
        }
    }

    private GalleryImageThumbnale MakeCell(RectTransform content, int entry, List<GalleryImageThumbnale> made)
    {
        var cell = Instantiate(cellTemplate!, content.transform, false);
        cell.SetActive(true);
        var thumb = cell.GetComponent<GalleryImageThumbnale>() ?? cell.AddComponent<GalleryImageThumbnale>();
        thumb.imageData = _entries[entry];
        thumb.SetProps();
        made.Add(thumb);
        return thumb;
    }

    /// <summary>Waits <paramref name="t"/> seconds, then has the cell read its photo (a cell gone by then reads nothing).</summary>
    public IEnumerator LoadImage(GalleryImageThumbnale it, float t)
    {
        yield return new WaitForSeconds(t);
        if (it != null && !it.IsDestroyed) it.LoadImage();
    }

    /// <summary>
    /// Scrolls so that the cell of entry <paramref name="index"/> sits in the middle of the viewport, kept
    /// inside the scrollable range, so the list never opens past one of its ends and springs back.
    /// </summary>
    public void ScrollToEntry(int index)
    {
        var content = Scroller?.content;
        var viewport = Scroller?.viewport;
        if (_grid == null || content == null || viewport == null || index < 0 || index >= _entries.Count) return;
        Canvas.ForceUpdateCanvases(World); // the viewport's size
        float view = viewport.rect.height;
        float full = _padding.vertical + Rows * RowPitch - _grid.spacing.Y;
        float centre = _padding.top + index / Columns * RowPitch + _grid.cellSize.Y / 2f;
        float y = Math.Clamp(centre - view / 2f, 0f, MathF.Max(0f, full - view));
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
        Scroller!.StopMovement();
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
