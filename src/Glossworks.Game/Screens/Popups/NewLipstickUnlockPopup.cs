using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Game.Screens.Settings;

namespace Glossworks.Game.Screens.Popups;

/// <summary>
/// Shows the lipstick just won in the chest room (already owned and in use), floating between turning
/// rays; "use it" brings the chest room back.
/// </summary>
public sealed class NewLipstickUnlockPopup : Component
{
    public SceneObject? Ray1;
    public SceneObject? Ray2;
    public Transform? ToolHolder;
    public SceneObject? lipstcik;
    /// <summary>The chest room screen to show again.</summary>
    public SceneObject? ChestRoom;
    public Sequence? prizeitemseq;

    protected override void Awake() => PopupBackStack.Of(World).Push(this, OnUseClick);

    public void DisplayPrize(string itemID)
    {
        prizeitemseq?.Kill();
        if (lipstcik != null) Destroy(lipstcik);
        lipstcik = PrizeModel.Show(this, "ToolsDisplay/" + itemID, ToolHolder, out prizeitemseq);
    }

    protected override void Update()
    {
        Ray1?.transform.Rotate(Vector3.UnitZ, 0.5f, Space.Self);
        Ray2?.transform.Rotate(-Vector3.UnitZ, 0.5f, Space.Self);
        PrizeModel.Turn(lipstcik);
    }

    public void OnUseClick()
    {
        ChestRoom?.SetActive(true);
        Destroy(sceneObject);
    }

    protected override void OnDestroy()
    {
        prizeitemseq?.Kill();
        PopupBackStack.Of(World).Remove(this);
    }
}
