using System.Numerics;
using Glossworks.Content.Meshes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.GamePlay;
using static Glossworks.Content.Scenes.UiColors;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The home screen's showcase of the lipstick in use: a cream card with a pink turntable at the top of
/// the right button column, the lipstick's model standing on it and turning slowly. The card is 3D (the
/// UI draws over the 3D view, so a UI card would hide the model); it follows a UI slot of the home
/// panel, so it keeps its place on every screen shape, and shows only while the home panel does.
/// </summary>
public static class HomeToolDisplay
{
    /// <summary>The showcase's size in canvas units (its UI slot).</summary>
    public static readonly Vector2 ShowcaseSize = new(168, 212);
    /// <summary>How far in front of the camera the showcase stands (the head is farther).</summary>
    public const float Depth = 5.2f;
    /// <summary>The lipstick's scale on the card (the card is one unit high).</summary>
    public const float ModelScale = 0.42f;

    private static readonly Lazy<Mesh> s_card = new(() => Shapes.RoundedBox(new Vector3(0.4f, 0.5f, 0.04f), 0.16f).ToMesh("ShowcaseCard"));
    private static readonly Lazy<Mesh> s_turntable = new(() => Shapes.Cylinder(0.3f, 0.07f, 40, bevel: 0.02f).ToMesh("ShowcaseTurntable"));

    /// <summary>The showcase's card and turntable (made once per process).</summary>
    internal static IEnumerable<Action> Meshes => [() => _ = s_card.Value, () => _ = s_turntable.Value];

    public static void Install(World w)
    {
        var screen = w.FindObjectOfType<GamePlayUI>(true);
        if (screen?.HomeUI == null) return;
        var home = screen.HomeUI.GetComponent<RectTransform>()!;
        var slot = UiBuilder.Rect(home, "LipstickShowcase", (ShowcaseSize.X, ShowcaseSize.Y));
        HomeLayout.Place(slot, HomeLayout.Slot.Showcase);
        HomeLayout.Caption(slot, "MY LIPSTICK", -ShowcaseSize.Y * 0.5f - 20f);

        var stand = w.CreateObject("HomeToolSlot");
        stand.SetActive(false);
        stand.AddComponent(new FollowUiSlot { slot = slot, depth = Depth });
        var card = w.CreateObject("Card", stand.transform);
        card.transform.localPosition = new Vector3(0f, 0f, 0.35f);
        card.AddComponent(new MeshFilter { mesh = s_card.Value });
        card.AddComponent(new MeshRenderer { sharedMaterials = new[] { Materials.Make(ShaderKind.Lit, "ShowcaseCard", Cream, 0.2f) }, castShadows = false });
        var turntable = w.CreateObject("Turntable", stand.transform);
        turntable.transform.localPosition = new Vector3(0f, -0.38f, 0.05f);
        turntable.AddComponent(new MeshFilter { mesh = s_turntable.Value });
        turntable.AddComponent(new MeshRenderer { sharedMaterials = new[] { Materials.Make(ShaderKind.Glossy, "ShowcaseTurntable", Pink, 0.6f) }, castShadows = false });
        var model = w.CreateObject("Model", stand.transform);
        model.transform.localPosition = new Vector3(0f, -0.32f, 0f);
        model.transform.localScale = new Vector3(ModelScale);
        model.AddComponent<Spin>();
        model.AddComponent(new DisplayItemUpdater { ParentToAdd = model.transform, ToolType = StoreItemType.Lipstick });
        screen.HomeUI.sceneObject.AddComponent(new ActiveAlongside { targets = new[] { stand } });
        screen.HomeUI.sceneObject.AddComponent<HideLevelToolAtHome>();
    }
}

/// <summary>
/// Keeps a 3D object on a UI slot: at <see cref="depth"/> in front of the main camera, under the slot's
/// middle, turned to face the camera and sized so that one unit spans the slot's height.
/// </summary>
public sealed class FollowUiSlot : Component
{
    public RectTransform? slot;
    public float depth = 5f;

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        var cam = Camera.main;
        if (slot == null || cam == null) return;
        int w = Math.Max(1, World.Input.screenWidth), h = Math.Max(1, World.Input.screenHeight);
        var centre = slot.transform.position;
        var ray = cam.ScreenPointToRay(new Vector2(centre.X, centre.Y), w, h);
        float along = depth / MathF.Max(1e-3f, Vector3.Dot(ray.direction, cam.transform.forward));
        transform.position = ray.origin + ray.direction * along;
        transform.rotation = cam.transform.rotation;
        // the slot's height in pixels, as world units at that depth
        float pixels = slot.rect.height * slot.transform.lossyScale.Y;
        float worldPerPixel = 2f * depth * MathF.Tan(cam.fieldOfView * 0.5f * Mathx.Deg2Rad) / h;
        transform.localScale = new Vector3(pixels * worldPerPixel);
    }
}

/// <summary>
/// While the home panel shows, the level's tool stays out of sight: a loaded stage puts it ready on the
/// lips (a roller at the lip corner), where it would lie on the face under the home screen's buttons.
/// It shows again as the home panel goes, when play starts.
/// </summary>
public sealed class HideLevelToolAtHome : Component
{
    private readonly List<MeshRenderer> _hidden = new();

    protected override void LateUpdate()
    {
        var level = Glossworks.Game.GameFlow.GameManager._instance?.CurrentLevel;
        if (level == null) return;
        Hide(level.brushController?.lipstickControllerHandle);
        if (level.SubLevelIndex >= 0 && level.SubLevelIndex < level.SubLevels.Length)
        {
            var stage = level.SubLevels[level.SubLevelIndex];
            Hide(stage.Brush);
            Hide(stage.BrushDisplay);
        }
    }

    private void Hide(SceneObject? tool)
    {
        if (tool == null || tool.IsDestroyed) return;
        foreach (var r in tool.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled) continue;
            r.enabled = false;
            _hidden.Add(r);
        }
    }

    protected override void OnDisable()
    {
        foreach (var r in _hidden) if (!r.IsDestroyed) r.enabled = true;
        _hidden.Clear();
    }
}
