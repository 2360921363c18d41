using System.Numerics;
using Glossworks.Engine;
using Glossworks.Game.GameFlow;

namespace Glossworks.Game.LevelPlay;

/// <summary>
/// The level's piercing stage, played after the painting stages: a ring appears at one of three
/// places on the lower lip, the close-up camera looks at it, and finger travel (the tool's swipe
/// progress, 5000 pixels for the whole turn) turns it from 180° to 360° about its x axis. The angles are
/// the ring's own within its parent (its mount on the lip, which the level content may turn so that the
/// hoop faces the viewer). The turn's end finishes the stage once.
/// </summary>
public sealed class PearcingGamePlay : Component
{
    public const float StartAngle = 180f;
    public const float TurnDegrees = 180f;

    /// <summary>Ring style (level content; the logic does not read it).</summary>
    public PearcingType Type;
    /// <summary>Where the ring goes.</summary>
    public PearcingPosition Position;
    public Texture2D? LipOriginalTexture;
    public Transform? PearceRingRight, PearceRingCentre, PearceRingLeft;
    /// <summary>The lip mesh of this stage.</summary>
    public SceneObject? LipOriginal;
    /// <summary>The ring in use (the editor's value is kept for positions without a ring of their own).</summary>
    public Transform? PearceRing;
    public BrushController? brushController;
    /// <summary>The ring has been turned through; the completion has fired.</summary>
    public bool levelCleared;

    private static GameManager? Manager => GameManager._instance;

    protected override void Awake()
    {
        PearceRingRight?.sceneObject.SetActive(false);
        PearceRingCentre?.sceneObject.SetActive(false);
        PearceRingLeft?.sceneObject.SetActive(false);
    }

    /// <summary>The ring that <paramref name="position"/> names, or the editor's ring for any other value.</summary>
    public Transform? RingFor(PearcingPosition position) => position switch
    {
        PearcingPosition.LeftBottom => PearceRingLeft,
        PearcingPosition.CentreBottom => PearceRingCentre,
        PearcingPosition.RightBottom => PearceRingRight,
        _ => PearceRing,
    };

    /// <summary>Puts the stage's lip texture on, switches the tool to piercing and shows the chosen ring.</summary>
    public void Load()
    {
        if (LipOriginalTexture != null)
            LipOriginal?.GetComponent<MeshRenderer>()?.material?.SetTexture("_MainTex", LipOriginalTexture);
        brushController?.SetBrushType(BrushType.Pearcing);
        PearceRing = RingFor(Position);
        PearceRing?.sceneObject.SetActive(true);
    }

    /// <summary>The close-up camera looks at the ring, the ring starts half turned and the tool enters.</summary>
    public void StartPlay()
    {
        if (PearceRing != null)
        {
            Manager?.CamController?.EnableCustomCam(PearceRing);
            PearceRing.Rotate(new Vector3(StartAngle, 0f, 0f), Space.Self);
        }
        brushController?.ResetPosition(true);
        levelCleared = false;
    }

    /// <summary>The ring's x angle for a swipe progress of <paramref name="progress"/> (0…1 → 180…360).</summary>
    public static float AngleFor(float progress) => StartAngle + TurnDegrees * Math.Clamp(progress, 0f, 1f);

    protected override void Update()
    {
        if (levelCleared || brushController == null) return;
        float progress = brushController.SwipePercentage;
        if (PearceRing != null) PearceRing.localRotation = Mathx.Euler(new Vector3(AngleFor(progress), 0f, 0f));
        if (progress >= 1f)
        {
            levelCleared = true;
            FinishLevel();
            Manager?.SubLevelComplete();
        }
    }

    /// <summary>The close-up camera goes away (the rig blends back to the gameplay camera).</summary>
    public void FinishLevel() => Manager?.CamController?.DisableCustomCam();
}
