using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;

namespace Glossworks.Game.Screens.ChestRoom;

/// <summary>
/// One closed box of the chest room. It bounces in an endless squash-and-stretch (each box a little
/// after the one before it) and opens once: on the room's best lipstick, or on the diamonds it holds.
/// </summary>
public sealed class ChestRoomGridBox : Component
{
    /// <summary>Place in the room's grid (the room renumbers its boxes on entry).</summary>
    public int index;
    public SceneObject? BoxImage;
    public SceneObject? DiamondImage;
    public Text? DiamondCountText;
    /// <summary>The opened box, shown under whatever it gave (optional).</summary>
    public SceneObject? OpenedImage;
    /// <summary>How much larger than a plain fit into the box a prize picture is shown (its pictures have margins).</summary>
    public float prizeScale = 1f;

    /// <summary>The looping bounce.</summary>
    public Sequence? idleSequence;

    /// <summary>Whether the box has been opened (it then no longer responds).</summary>
    public bool opened { get; private set; }

    protected override void Awake()
    {
        var t = transform;
        idleSequence = Tweens.Sequence().SetLink(sceneObject)
            .AppendInterval(index * 0.1f)
            .Append(t.TweenScale(new Vector3(0.9f, 1.1f, 1f), 0.3f).SetEase(Ease.InOutSine))
            .Append(t.TweenScale(new Vector3(1.1f, 0.95f, 1f), 0.2f).SetEase(Ease.InOutSine))
            .Append(t.TweenScale(Vector3.One, 0.5f).SetEase(Ease.InOutSine))
            .SetLoops(-1);
    }

    protected override void OnDestroy() => idleSequence?.Kill();

    /// <summary>Opens on a prize picture: the picture becomes the box's child at its centre, sized to fit it, and shows.</summary>
    public void Open(SceneObject? rewardObject)
    {
        Close();
        if (rewardObject == null) return;
        var rt = rewardObject.transform;
        rt.SetParent(transform, false);
        rt.localRotation = Quaternion.Identity;
        var own = sceneObject.GetComponent<RectTransform>();
        var picture = rewardObject.GetComponent<RectTransform>();
        if (own != null && picture != null)
        {
            picture.SetAnchors(AnchorPreset.Center);
            picture.anchoredPosition = Vector2.Zero;
            if (picture.rect.width > 0f && picture.rect.height > 0f)
            {
                float fit = prizeScale * MathF.Min(own.rect.width / picture.rect.width, own.rect.height / picture.rect.height);
                rt.localScale = new Vector3(fit, fit, 1f);
            }
        }
        else rt.localPosition = Vector3.Zero;
        rewardObject.SetActive(true);
    }

    /// <summary>Opens on diamonds: the count shows in decimal with the diamond picture.</summary>
    public void Open(long diamonds)
    {
        Close();
        if (DiamondCountText != null)
        {
            DiamondCountText.text = diamonds.ToString(CultureInfo.InvariantCulture);
            DiamondCountText.sceneObject.SetActive(true);
        }
        DiamondImage?.SetActive(true);
    }

    /// <summary>The common part of both ways of opening: the button stops responding and the closed box hides.</summary>
    private void Close()
    {
        opened = true;
        var button = GetComponent<Button>();
        if (button != null) button.interactable = false;
        BoxImage?.SetActive(false);
        OpenedImage?.SetActive(true);
    }
}
