using System.Numerics;
using Glossworks.Content.Pictures;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame.Stores;
using Glossworks.Game.Screens.ChestRoom;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Store;
using static Glossworks.Content.Scenes.UiColors;
using Room = Glossworks.Game.Screens.ChestRoom.ChestRoom;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The chest room as a template the HUD opens: a warm backdrop, the row of three keys at the top left,
/// the best prize under two turning light rays (the lipstick rendered by its own rig far below the level,
/// or the big diamond), and a 3 × 3 grid of closed chests.
/// </summary>
public static class ChestRoomScreen
{
    public const int Columns = 3, Rows = 3;
    public const float Cell = 290f, Gap = 28f;
    /// <summary>Where the prize rig stands: far below the level and every other prize stage.</summary>
    public static readonly Vector3 RigPosition = new(0f, -3000f, 0f);
    /// <summary>Centre heights from the middle of the screen (y up).</summary>
    public const float PreviewY = 520f, PreviewSize = 520f, RibbonY = 230f, GridTopRowY = 15f;

    public sealed class Templates
    {
        public required SceneObject room;
    }

    /// <summary>Hands the chest-room template to the running HUD (built once per world).</summary>
    public static void Install(World w, ContentLibrary? library = null)
    {
        var hud = w.GetSingleton<HUD>();
        if (hud == null) return;
        var t = w.GetSingleton<Templates>();
        if (t == null)
        {
            t = new Templates { room = Build(w, library ?? ContentLibrary.Shared) };
            w.SetSingleton(t);
        }
        hud.ChestRoomTemplate ??= t.room;
    }

    private static Sprite Icon(ContentLibrary lib, string name) => new(lib.Icon(name), "Icons/" + name);

    public static SceneObject Build(World w, ContentLibrary lib)
    {
        var root = w.CreateTemplate("ChestRoom");
        var room = new Room { ChestRoom_ = root };
        var canvas = UiBuilder.Canvas(w, "ChestRoomCanvas", "PopupsCamera", 20, template: true);
        canvas.transform.SetParent(root.transform, false);

        var bg = UiBuilder.Blocker(canvas, "Backdrop", Color.white);
        bg.gradientTop = Color.FromHex("#FFE3B8");
        bg.gradientBottom = Color.FromHex("#FF9DB5");

        room.Keys = KeyRow(canvas, lib);
        BestPrize(w, root, canvas, room);
        room.boxesList = Grid(canvas, room);

        var hint = UiBuilder.Text(canvas, "One key opens one chest", TypeSizes.Label, Color.white, bold: true, size: (900, 80), position: (0, 70),
            anchor: AnchorPreset.BottomCenter, name: "Hint");
        hint.outlineColor = PinkDeep;
        hint.outlineWidth = 6;

        room.NewLipstickPopupTemplate = RewardPopups.TemplatesOf(w, lib).chestPrize;
        root.AddComponent(room);
        return root;
    }

    // ---------------- keys ----------------

    /// <summary>Three key slots on a soft pill at the top left (where the HUD keeps its own, hidden in the room).</summary>
    private static Toggle[] KeyRow(Component parent, ContentLibrary lib)
    {
        var pill = UiBuilder.Panel(parent, "Keys", new Color(1f, 1f, 1f, 0.55f), 60f, size: (400, 124), position: (40, -70),
            anchor: AnchorPreset.TopLeft, shadow: false);
        pill.outlineColor = Color.white;
        pill.outlineWidth = 5;
        var key = Icon(lib, "Key");
        var slots = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var rt = UiBuilder.Rect(pill, "Key" + i, (112, 112), (20 + i * 125, 0), AnchorPreset.MiddleLeft);
            UiBuilder.Image(rt, "Off", key, new Color(0.45f, 0.25f, 0.32f, 0.3f), stretch: true, preserveAspect: true);
            var on = UiBuilder.Image(rt, "On", key, Color.white, stretch: true, preserveAspect: true);
            var t = rt.sceneObject.AddComponent<Toggle>();
            t.interactable = false;
            t.graphic = on;
            t.SetIsOnWithoutNotify(false);
            slots[i] = t;
        }
        return slots;
    }

    // ---------------- the best prize ----------------

    private static void BestPrize(World w, SceneObject root, Canvas canvas, Room room)
    {
        var ray1 = UiBuilder.Image(canvas, "Ray1", PrizeStage.Rays, new Color(1f, 0.95f, 0.62f, 0.9f), size: (880, 880), position: (0, PreviewY));
        var ray2 = UiBuilder.Image(canvas, "Ray2", PrizeStage.Rays, new Color(1f, 1f, 1f, 0.6f), size: (700, 700), position: (0, PreviewY));
        ray2.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 14f);

        var target = new RenderTexture(PrizeStage.PictureSize, PrizeStage.PictureSize, depthBits: 24) { name = "ChestRoomBestPrize" };
        // a faded copy of the preview stays behind once the prize has moved into its chest: the prize is taken
        var ghost = UiBuilder.RawImage(canvas, "BestPrizeTaken", target, size: (PreviewSize, PreviewSize), position: (0, PreviewY));
        ghost.color = new Color(1f, 1f, 1f, 0.3f);
        var picture = UiBuilder.RawImage(canvas, "BestPrizeImage", target, size: (PreviewSize, PreviewSize), position: (0, PreviewY));
        picture.sceneObject.SetActive(false);

        var diamond = UiBuilder.Rect(canvas, "DiamondBestRewardObj", (PreviewSize, PreviewSize), (0, PreviewY));
        UiBuilder.Image(diamond, "Diamond", ChestPictures.BigDiamond, size: (360, 360), position: (0, 60), preserveAspect: true);
        DiamondCount(diamond, "300", 110, box: (500, 130), position: (0, -150), name: "Amount", onLight: true);
        diamond.sceneObject.SetActive(false);

        var ribbon = UiBuilder.Panel(canvas, "BestPrizeRibbon", Pink, 44f, size: (440, 88), position: (0, RibbonY));
        ribbon.gradientTop = Color.Lerp(Pink, Color.white, 0.25f);
        ribbon.gradientBottom = Pink;
        ribbon.outlineColor = Color.white;
        ribbon.outlineWidth = 5;
        UiBuilder.Text(ribbon, "BEST PRIZE", 58, Color.white, bold: true, name: "Label").shadowColor = new Color(0.4f, 0f, 0.15f, 0.3f);

        room.Ray1 = ray1.sceneObject;
        room.Ray2 = ray2.sceneObject;
        room.BestPrizeImage = picture.sceneObject;
        room.DiamondBestRewardObj = diamond.sceneObject;
        room.ItemRenderTexture = target;
        room.ItemRenderer = Rig(w, root, target);
    }

    /// <summary>The render rig: a camera that sees only the item layer, looking at the spot where the lipstick stands.</summary>
    private static StoreItemRender Rig(World w, SceneObject root, RenderTexture target)
    {
        var rig = w.CreateTemplate("StoreItemRender", root.transform);
        rig.transform.localPosition = RigPosition;
        int layer = LayerMask.NameToLayer(StorePage.RenderLayer);
        var camObj = w.CreateTemplate("RenderCam", rig.transform);
        camObj.transform.localPosition = new Vector3(-0.15f, 0.16f, -3.6f);
        var cam = new Camera
        {
            fieldOfView = 30f, cullingMask = 1 << layer, backgroundColor = Color.clear, clearFlags = CameraClearFlags.SolidColor,
            nearClipPlane = 0.1f, farClipPlane = 20f, targetTexture = target, depth = -5f,
        };
        camObj.AddComponent(cam);
        var spot = w.CreateTemplate("BallTranformRef", rig.transform);
        spot.transform.localPosition = Vector3.Zero;
        spot.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0f, -0.15f, 0.35f);
        var render = new StoreItemRender { renderCam = cam, BallTranformRef = spot.transform };
        rig.AddComponent(render);
        return render;
    }

    // ---------------- the chests ----------------

    private static List<ChestRoomGridBox> Grid(Canvas canvas, Room room)
    {
        var boxes = new List<ChestRoomGridBox>();
        float width = Columns * Cell + (Columns - 1) * Gap;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                float x = -width / 2f + Cell / 2f + c * (Cell + Gap);
                float y = GridTopRowY - r * (Cell + Gap);
                boxes.Add(Box(canvas, room, r * Columns + c, (x, y)));
            }
        return boxes;
    }

    private static ChestRoomGridBox Box(Canvas canvas, Room room, int index, (float x, float y) at)
    {
        // the card stays still, so the grid keeps its lines; the box over it (the chest and the touch area) bounces
        var card = UiBuilder.Image(canvas, "Tile" + index, color: new Color(1f, 1f, 1f, 0.42f), size: (Cell, Cell), position: at,
            cornerRadius: 52);
        card.outlineColor = new Color(1f, 1f, 1f, 0.85f);
        card.outlineWidth = 5;
        var tile = UiBuilder.Image(canvas, "Box" + index, color: Color.clear, size: (Cell, Cell), position: at, raycastTarget: true);
        // squashed and stretched about a point low in the tile, so the chest seems to bounce on its base
        tile.rectTransform.pivot = new Vector2(0.5f, 0.2f);
        tile.rectTransform.anchoredPosition = new Vector2(at.x, at.y - 0.3f * Cell);
        var closed = UiBuilder.Image(tile, "BoxImage", ChestPictures.ClosedChest, size: (250, 250), position: (0, 6), preserveAspect: true);

        var opened = UiBuilder.Image(tile, "OpenedImage", ChestPictures.OpenChest, size: (215, 215), position: (0, 22), preserveAspect: true);
        opened.sceneObject.SetActive(false);
        var found = UiBuilder.Image(tile, "DiamondImage", ChestPictures.BigDiamond, size: (120, 120), position: (0, 74), preserveAspect: true);
        found.sceneObject.SetActive(false);
        var count = DiamondCount(tile, "0", 60, box: (Cell, 74), position: (0, 8), anchor: AnchorPreset.BottomCenter, name: "DiamondCountText", onLight: true);
        count.sceneObject.SetActive(false);

        var box = new ChestRoomGridBox
        {
            index = index, BoxImage = closed.sceneObject, DiamondImage = found.sceneObject, DiamondCountText = count,
            OpenedImage = opened.sceneObject, prizeScale = 0.95f, // inside its cell, the chest behind it still seen
        };
        var button = tile.sceneObject.AddComponent<Button>();
        button.targetGraphic = tile;
        button.transition = Transition.None;
        button.onClick.AddListener(() => room.OpenBox(box));
        tile.sceneObject.AddComponent(box);
        return box;
    }
}
