using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame;
using Glossworks.Game.Metagame.Stores;
using Glossworks.Game.Screens.Hud;

namespace Glossworks.Game.Screens.Store;

/// <summary>
/// One item kind's set of store pages, side by side under <see cref="Container"/> with a row of page
/// dots; relays the pages' draw events to the touch block and the screen.
/// </summary>
public sealed class Store : Component
{
    /// <summary>The catalogues of each item kind, in page order, with the way each page's items are obtained.</summary>
    public static IReadOnlyList<(string path, StoreOwnType type)> PagesFor(StoreItemType kind) => kind switch
    {
        StoreItemType.Lipstick => new[]
        {
            ("Stores/Coin_LipstickStore", StoreOwnType.Coin), ("Stores/RV_LipstickStore", StoreOwnType.RV),
            ("Stores/Chest_LipStickStore", StoreOwnType.Chest), ("Stores/DailyBonus_LipstickStore", StoreOwnType.DailyBonus),
        },
        StoreItemType.PhotoFrame => new[]
        {
            ("Stores/Coin_FrameStore", StoreOwnType.Coin), ("Stores/Mystery_FrameStoreCommon", StoreOwnType.MysteryBox_Common),
            ("Stores/Mystery_FrameStoreRare", StoreOwnType.MysteryBox_Rare),
        },
        StoreItemType.LaserGun => new[] { ("Stores/RV_LaserGunStore", StoreOwnType.RV) },
        _ => Array.Empty<(string, StoreOwnType)>(),
    };

    /// <summary>Width the dots' row grows by for each page.</summary>
    public const float DotSpacing = 20f;

    public StoreItemType storeItemsType;
    public SceneObject? StorePageTemplate;
    public SceneObject? PageDotTemplate;
    public RectTransform? Container;
    public RectTransform? PaginationHolder;
    public StoreUI? storeUI;
    /// <summary>Distance between neighbouring pages (canvas units).</summary>
    public float pageWidth = 1080f;

    public readonly List<StorePage> pages = new();
    public readonly List<Toggle> dots = new();
    public int currentPage;

    protected override void Awake()
    {
        var hud = HUD.hud;
        if (hud != null)
        {
            if (storeItemsType == StoreItemType.Lipstick) hud.haveLipStickStoreNotification = false;
            else if (storeItemsType == StoreItemType.PhotoFrame) hud.haveFrameStoreNotification = false;
        }
        foreach (var (path, type) in PagesFor(storeItemsType))
        {
            if (StorePageTemplate == null) break;
            var data = World.Assets.Load<StoreData>(path);
            var page = Instantiate(StorePageTemplate, Container != null ? Container.transform : transform, false).GetComponent<StorePage>();
            if (page == null) continue;
            page.sceneObject.name = "Page_" + path["Stores/".Length..];
            var rt = page.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = new Vector2(pages.Count * pageWidth, rt.anchoredPosition.Y);
            page.store = this;
            page.Data = data;
            page.type = type;
            page.CreateItems();
            pages.Add(page);
            if (PaginationHolder != null)
            {
                PaginationHolder.SetSizeWithCurrentAnchors(0, PaginationHolder.rect.width + DotSpacing);
                if (PageDotTemplate != null)
                {
                    var dot = Instantiate(PageDotTemplate, PaginationHolder.transform, false).GetComponent<Toggle>();
                    if (dot != null) dots.Add(dot);
                }
            }
            page.OnStoreDrawStart += OnItemDrawStart;
            page.OnStoreDrawComplete += OnItemDrawComplete;
        }
        ShowPage(0, animate: false);
    }

    public void UpdateAllPages()
    {
        foreach (var page in pages)
        {
            page.OnUpdateInItems();
            page.UpdateSelection();
        }
    }

    public void OnItemDrawStart(StorePage page)
    {
        // the page being drawn comes into view
        int i = pages.IndexOf(page);
        if (i >= 0 && i != currentPage) ShowPage(i, animate: true);
        HUD.hud?.BlockTouches();
    }

    public void OnItemDrawComplete(StorePage page)
    {
        HUD.hud?.RemoveTouchBlocks();
        if (storeUI != null) storeUI.OnStoreUpdate();
        else UpdateAllPages();
    }

    // ---------------- paging ----------------

    public void NextPage() => ShowPage(currentPage + 1, animate: true);
    public void PreviousPage() => ShowPage(currentPage - 1, animate: true);

    /// <summary>Slides the pages so the page <paramref name="index"/> (clamped) fills the view; the dots follow.</summary>
    public void ShowPage(int index, bool animate)
    {
        if (pages.Count == 0) return;
        currentPage = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < dots.Count; i++) dots[i].SetIsOnWithoutNotify(i == currentPage);
        if (Container == null) return;
        var target = new Vector2(-currentPage * pageWidth, Container.anchoredPosition.Y);
        Tweens.Kill(Container);
        if (!animate) { Container.anchoredPosition = target; return; }
        var c = Container;
        Tweens.To(() => c.anchoredPosition, v => c.anchoredPosition = v, target, 0.3f).SetEase(Ease.OutCubic).SetTarget(c).SetLink(sceneObject);
    }

    /// <summary>Follows a horizontal drag of the page area by <paramref name="dx"/> canvas units from the current page.</summary>
    public void DragBy(float dx)
    {
        if (Container == null) return;
        Tweens.Kill(Container);
        Container.anchoredPosition = new Vector2(-currentPage * pageWidth + dx, Container.anchoredPosition.Y);
    }

    /// <summary>Ends a drag: a swipe past a fifth of a page turns it, a shorter one springs back.</summary>
    public void EndDrag(float dx)
    {
        int step = dx < -pageWidth * 0.2f ? 1 : dx > pageWidth * 0.2f ? -1 : 0;
        ShowPage(currentPage + step, animate: true);
    }
}
