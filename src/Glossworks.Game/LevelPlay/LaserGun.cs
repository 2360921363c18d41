/*
 * Turns each pointer event of the frame into a switch of the beam and its looping sound. Starting
 * needs a level whose tool has finished its reset and a pointer off the UI. Stopping needs
 * neither, and disabling the component also ends the sound.
 */
using Glossworks.Engine;
using Glossworks.Game.GameFlow;
using Glossworks.Game.Services;

namespace Glossworks.Game.LevelPlay;

/// <summary>On the laser-gun tool model: its beam shows while the finger is down on the face.</summary>
public sealed class LaserGun : Component
{
    public SceneObject? beam;

    protected override void Update()
    {
        var events = Input.PointerEvents();
        for (int i = 0; i < events.Count; i++) HandleTouch(0, events[i].position, (int)events[i].phase);
    }

    private static bool ToolInPlay
    {
        get
        {
            var level = GameManager._instance?.CurrentLevel;
            return level != null && level.brushController != null && level.brushController.IsBreshResetComplete;
        }
    }

    public void HandleTouch(int touchFingerId, System.Numerics.Vector2 touchPosition, int touchPhase)
    {
        switch ((TouchPhase)touchPhase)
        {
            // Not gated like the starts, so a finger lifted over the UI still ends the beam.
            case TouchPhase.Ended:
                StopLaserBeam();
                break;
            case TouchPhase.Began:
                if (ToolInPlay && !Input.IsPointerOverUI()) StartLaserBeam();
                break;
            // A press begun over the UI or before the reset finished lights the beam at the first
            // move that passes both checks; activeSelf keeps later moves from starting it again.
            case TouchPhase.Moved:
                if (ToolInPlay && !Input.IsPointerOverUI() && beam != null && !beam.activeSelf) StartLaserBeam();
                break;
        }
    }

    public void StartLaserBeam()
    {
        beam?.SetActive(true);
        GameAudio.Of(World)?.StartLoop(SoundCues.LaserLoop, 0.7f);
    }

    public void StopLaserBeam()
    {
        beam?.SetActive(false);
        GameAudio.Of(World)?.StopLoop(SoundCues.LaserLoop);
    }

    protected override void OnDisable() => GameAudio.Of(World)?.StopLoop(SoundCues.LaserLoop);
}
