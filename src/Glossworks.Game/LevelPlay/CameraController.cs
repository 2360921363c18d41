using Glossworks.Engine;
using Glossworks.Engine.Cameras;
using Glossworks.Game.GameFlow;

namespace Glossworks.Game.LevelPlay;

/// <summary>
/// The level camera rig of the game scene. Its first frame starts the level load; during play the
/// gameplay camera looks at the lip and follows the tool's main handle.
/// </summary>
public sealed class CameraController : Component
{
    public VirtualCamera? gamePlayVCam;
    public VirtualCamera? customVCam;
    public VirtualCamera? gameCompleteVCam;

    protected override void Start() => GameManager.GetInstance().SetCameraController(this);

    public void SetCameraForLevel()
    {
        var level = GameManager.GetInstance().CurrentLevel;
        if (level == null) return;
        var lip = level.LipInitial?.transform;
        if (gamePlayVCam != null)
        {
            gamePlayVCam.LookAt = lip;
            gamePlayVCam.Follow = level.brushController?.mainControllerHandle;
        }
        if (gameCompleteVCam != null) gameCompleteVCam.LookAt = lip;
    }

    public void OnGameComplete() => gameCompleteVCam?.sceneObject.SetActive(true);

    public void EnableCustomCam(Transform target)
    {
        if (customVCam == null) return;
        customVCam.LookAt = target;
        customVCam.Follow = target;
        customVCam.sceneObject.SetActive(true);
    }

    public void DisableCustomCam() => customVCam?.sceneObject.SetActive(false);
}
