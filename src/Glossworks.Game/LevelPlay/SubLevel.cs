/*
 * Runs one painting stage from set-up to completion. SetControllers must come first, since Load,
 * StartPlay and FinishPlay use the controller it stores; Load then dresses the lip, stencil and
 * tool, and StartPlay brings the tool in when there is no stencil. Update does the work during
 * play: while the finger moves it switches the painters on, runs the next-button timer and reacts
 * to tagged objects the tool hits. A stage ends through the pearl count or the swiped path, or the
 * next button is offered after enough time or enough broken pieces. FinishPlay clears up and tells
 * the caller how long to wait.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Painting;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Tweening;
using Glossworks.Game.GameFlow;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Services;

namespace Glossworks.Game.LevelPlay;

/// <summary>
/// One painting stage of a level: knocking off the bad lip, a coat painted freely, sprayed, through a
/// stencil or rolled along a path, or pearl stitching. While active it connects the level's tool to
/// the paint kit, reacts to what the tool touches and decides when the stage is done.
/// </summary>
public sealed class SubLevel : Component
{
    public Texture2D? LipOriginalTexture;
    public Color BrushColor = Color.white;
    public Texture2D? StencilTexture;
    /// <summary>Seconds of finger movement after which the next button is offered; 0 = never by time.</summary>
    public float NextEnableTime;
    public SceneObject? LipOriginal;
    public SceneObject? LipPlay;
    /// <summary>The painting object: carries the hit-through painter and a follow component.</summary>
    public SceneObject? Brush;
    public SceneObject? BrushDisplay;
    public Material? BrushMaterial;
    public ParticleSystem? PaintSprayParticle;
    public BrushType bType;
    public SceneObject? Stencil;
    public SphereBrushColor? StencilBresh;
    public Pearl[] Pearls = Array.Empty<Pearl>();
    public Transform[] BrushPathPoints = Array.Empty<Transform>();
    public SceneObject[] BadLipPieces = Array.Empty<SceneObject>();
    public Color[] BadLipColors = Array.Empty<Color>();
    public Material? BadLipMaterial;
    public BadLip? badLip;
    /// <summary>
    /// Set back to 0 when a stitch bob completes.
    /// </summary>
    public int numFittedPearlsPerTween;
    public BrushController brushController = null!;
    /// <summary>
    /// Pearls fitted or bad-lip pieces knocked off since Load, depending on the stage.
    /// </summary>
    public int completionCount;
    /// <summary>
    /// Seconds of movement left. It is filled in Start, not in Load, and may run below zero.
    /// </summary>
    public float nextButtonEnableTimer;

    /// <summary>
    /// Marks the needle's bob, so that Update can tell one is still running and not start a second.
    /// </summary>
    public const string PearlStichTweenId = "PearlStich";

    private static GameManager? Manager => GameManager._instance;

    protected override void Start()
    {
        nextButtonEnableTimer = NextEnableTime;
        // the lip must keep the shape the paint is laid on
        foreach (var lip in new[] { LipOriginal, LipPlay })
        {
            var deformer = lip?.GetComponent<MeshDeformer>();
            if (deformer != null) deformer.enabled = false;
        }
    }

    /// <summary>Connects the tool: painters aim from the main handle at the mouth and stay off until the finger moves.</summary>
    public void SetControllers(BrushController c)
    {
        brushController = c;
        if (StencilBresh != null)
        {
            var through = StencilBresh.GetComponent<HitThroughPainter>();
            // The hit-through painter takes precedence and the nearby painter is only a fallback.
            // Update looks them up in the same order, so change both together.
            if (through != null)
            {
                through.SetPoints(c.mainControllerHandle, c.mouthInnerCenter);
                through.enabled = false;
            }
            else
            {
                var nearby = StencilBresh.GetComponent<HitNearbyPainter>();
                if (nearby != null) nearby.enabled = false;
            }
        }
        var brushPainter = Brush?.GetComponent<HitThroughPainter>();
        if (brushPainter != null)
        {
            brushPainter.SetPoints(c.mainControllerHandle, c.mouthInnerCenter);
            brushPainter.enabled = false;
        }
        var follow = Brush?.GetComponent<FollowTarget>();
        if (follow != null) follow.target = c.lipstickControllerHandle.transform;
        var displayFollow = BrushDisplay?.GetComponent<FollowTarget>();
        if (displayFollow != null) displayFollow.target = c.lipstickControllerHandle.transform;
    }

    /// <summary>Prepares the stage: lip texture, colours, stencil, bad-lip colour, tool type and path.</summary>
    public void Load()
    {
        completionCount = 0;
        if (LipOriginalTexture != null)
        {
            var m = LipOriginal?.GetComponent<MeshRenderer>()?.material;
            m?.SetTexture("_MainTex", LipOriginalTexture);
        }
        BrushMaterial?.SetColor("_Color", BrushColor);
        if (PaintSprayParticle != null) PaintSprayParticle.startColor = BrushColor;
        if (Stencil != null) PlaceStencil();
        // Only the hue is random; saturation and brightness are fixed, so the colour is a strong
        // one each time.
        if (BadLipMaterial != null) BadLipMaterial.color = Color.HSVToRGB(Random.Range(0f, 1f), 0.8f, 1f);
        brushController.SetBrushType(bType);
        // Only the path tool follows points, so the other types skip this.
        if (bType == BrushType.HitNearByPath) UpdatePathPoints();
    }

    public void StartPlay()
    {
        // With a stencil, PlaceStencil resets the tool itself once the card has landed.
        if (Stencil == null) brushController.ResetPosition(true);
    }

    /// <summary>Ends the stage's extras and returns the delay before the next stage loads.</summary>
    public float FinishPlay()
    {
        RemoveExtras();
        if (Stencil != null)
        {
            RemoveStencil();
            // Longer than the 0.7 s slide of RemoveStencil, so the card is gone before the next
            // stage loads.
            return 0.8f;
        }
        return 0.4f;
    }

    public void RemoveExtras()
    {
        brushController.RemoveCurrentBrush();
        foreach (var p in Pearls)
            if (p != null && p.HintGO != null) p.HintGO.SetActive(false);
    }

    /// <summary>Slides the stencil card in from the left; the tool enters when it has arrived.</summary>
    public void PlaceStencil()
    {
        if (Stencil == null) return;
        // Hidden until the card has arrived, so the tool does not show in front of an empty place.
        Brush?.SetActive(false);
        if (StencilTexture != null)
        {
            var r = Stencil.GetComponent<MeshRenderer>() ?? Stencil.GetComponentInChildren<MeshRenderer>(true);
            if (r != null)
            {
                var mats = r.materials;
                // The first material carries the pattern and the second the paint colour. Each is
                // checked by length, as a card may have fewer.
                if (mats.Length > 0) mats[0].SetTexture("_MainTex", StencilTexture);
                if (mats.Length > 1) mats[1].SetColor("_Color", BrushColor);
            }
            if (StencilBresh != null) StencilBresh.color = BrushColor;
        }
        var st = Stencil.transform;
        // The present position is taken as the place to land, so call this while the card is at
        // rest. From (0, 0, 0) it starts at (-2.5, 0, -0.5), moves along X first and closes the
        // gap in Z last.
        var p = st.position;
        st.position = p + new Vector3(-2.5f, 0f, -0.5f);
        Tweens.Sequence().SetLink(Stencil)
            .Append(st.TweenMoveX(p.X, 0.5f).SetEase(Ease.InOutSine))
            .Append(st.TweenMoveZ(p.Z, 0.2f).SetEase(Ease.InOutSine))
            .OnComplete(() =>
            {
                brushController.ResetPosition(true);
                Brush?.SetActive(true);
            });
    }

    /// <summary>Lifts the stencil off and slides it out to the right (0.7 s).</summary>
    public void RemoveStencil()
    {
        if (Stencil == null) return;
        var st = Stencil.transform;
        var q = st.position;
        Tweens.Sequence().SetLink(Stencil)
            .Append(st.TweenMoveZ(q.Z - 0.5f, 0.2f).SetEase(Ease.InOutSine))
            .Append(st.TweenMoveX(q.X + 2.5f, 0.5f).SetEase(Ease.InOutSine));
    }

    /// <summary>Takes the stencil card off the lip at once (no slide), leaving its pattern painted.</summary>
    public void TakeOffStencil()
    {
        if (Stencil == null) return;
        Tweens.Kill(Stencil.transform);
        Stencil.SetActive(false);
    }

    public void UpdatePathPoints()
    {
        var pts = new Vector3[BrushPathPoints.Length];
        // World positions are read once, in array order. If the points move later, call this again
        // to pass on the new path.
        for (int i = 0; i < pts.Length; i++) pts[i] = BrushPathPoints[i].position;
        brushController.SetPathPoints(pts);
    }

    /// <summary>
    /// Adds one to the count on each call, so call it once per pearl; a repeat would reach the
    /// total too early.
    /// </summary>
    public void OnPearlStich(Pearl p)
    {
        p.Fit();
        completionCount += 1;
        CheckAndCompletePearlsFit();
    }

    public void CheckAndCompletePearlsFit()
    {
        // Equality makes this true at the last pearl only, not again for a higher count.
        if (completionCount == Pearls.Length) Manager?.SubLevelComplete();
    }

    public void CheckAndCompleteBadLip()
    {
        // Nine tenths of the pieces are enough: 10 pieces need 9, while 7 need all 7, because 6.3
        // is rounded up in effect. This offers the button and does not end the stage.
        if (BadLipPieces.Length * 0.9f <= completionCount) Manager?.EnableNextButton();
    }

    protected override void Update()
    {
        var c = brushController;
        // Nothing counts or paints until a controller is set and the tool has finished moving to
        // its start.
        if (c == null || !c.IsBreshResetComplete) return;
        bool moving = c.Touch == (int)TouchPhase.Moved;
        // A resting finger does not use up the time. Once it has run out, the button is enabled
        // again on each frame, so that call must bear repeating.
        if (moving) nextButtonEnableTimer -= Time.deltaTime;
        if (NextEnableTime != 0f && nextButtonEnableTimer <= 0f) Manager?.EnableNextButton();

        if (moving)
        {
            var brushPainter = Brush?.GetComponent<HitThroughPainter>();
            if (brushPainter != null) brushPainter.enabled = true;
            if (StencilBresh != null)
            {
                var through = StencilBresh.GetComponent<HitThroughPainter>();
                if (through != null) through.enabled = true;
                else
                {
                    var nearby = StencilBresh.GetComponent<HitNearbyPainter>();
                    if (nearby != null) nearby.enabled = true;
                }
            }

            // Several pieces can break in one frame; this limits vibration and crack to the first
            // of them.
            bool pieceHit = false;
            foreach (var hit in c.RaycastHitList)
            {
                var hitObj = hit.collider?.sceneObject;
                // The list may still name objects that have been destroyed, which must not be
                // touched.
                if (hitObj == null || hitObj.IsDestroyed) continue;
                switch (hitObj.tag)
                {
                    case "Pearl":
                        // The collider sits on a child, so the Pearl component is looked up on its
                        // parent.
                        var pearl = hitObj.transform.parent?.sceneObject.GetComponent<Pearl>();
                        // The hit only starts the bob. The fitting happens at the bottom of it,
                        // when the needle checks what it touches.
                        if (pearl != null && !pearl.IsFitted && !Tweens.IsTweenPlaying(PearlStichTweenId) && BrushDisplay != null)
                            PlayStitchBob();
                        break;
                    case "BadLip":
                        completionCount += 1;
                        hitObj.layer = LayerMask.NameToLayer("BrokenLipParticle");
                        // The piece lives on for 2 s while it falls. Removing the tag keeps later
                        // hits from counting it again.
                        hitObj.tag = "Untagged";
                        var body = hitObj.GetComponent<Rigidbody>();
                        // Hands the piece over to physics, so it drops off the lip.
                        if (body != null) body.isKinematic = false;
                        Destroy(hitObj, 2f);
                        var debris = badLip?.badLipParticleSystemGO;
                        if (debris != null && !debris.IsDestroyed)
                        {
                            // One particle system serves all pieces and is moved to each as it
                            // breaks.
                            debris.transform.position = hitObj.transform.position;
                            debris.GetComponent<ParticleSystem>()?.Play();
                        }
                        if (!pieceHit)
                        {
                            HapticController.GetInstance()?.StartVibration(0.1f, HapticType.LightImpact);
                            PlayCrack();
                        }
                        pieceHit = true;
                        CheckAndCompleteBadLip();
                        break;
                    case "Key":
                        // Cleared before collecting, so the same key is not taken twice. The
                        // parent is the whole key; a key without a parent is passed itself.
                        hitObj.tag = "Untagged";
                        var keyObj = hitObj.transform.parent?.sceneObject ?? hitObj;
                        HUD.hud?.CollectKey(keyObj);
                        break;
                }
            }
            if (bType == BrushType.HitNearByPath && c.SwipePercentage >= 1f) Manager?.SubLevelComplete();
            // Leaves before the stop below, so the vibration just started can be felt. In the
            // bad-lip stage, the next frame without a new piece ends it.
            if (pieceHit) return;
        }
        var level = Manager?.CurrentLevel;
        if (level != null && level.currentWorkState == WorkStates.RemoveBadLip) HapticController.GetInstance()?.StopVibration();
    }

    /// <summary>Seconds between two cracks at least: a sweep through many pieces crackles instead of buzzing.</summary>
    public const float CrackGap = 0.09f;
    /// <summary>
    /// Minus infinity makes the time since the last sound infinite, so the first one passes the gap
    /// check even at time 0.
    /// </summary>
    private float _lastCrack = float.NegativeInfinity, _lastFall = float.NegativeInfinity;

    private void PlayCrack()
    {
        float now = Time.time;
        // A crack that comes too soon is dropped, not queued, and does not restart the gap.
        if (now - _lastCrack < CrackGap) return;
        _lastCrack = now;
        // the pitch wanders with the count, so a run of cracks does not sound like one repeated
        GameAudio.Play(World, SoundCues.LipCrack, 1f, 0.9f + 0.05f * (completionCount % 5));
        // At least 0.36 s between two falls. This is reached only when a crack has sounded.
        if (now - _lastFall < 4 * CrackGap) return; // the tumbling bits overlap less often
        _lastFall = now;
        GameAudio.Play(World, SoundCues.PiecesFall, 0.7f, 0.95f + 0.04f * (completionCount % 3));
    }

    /// <summary>
    /// Takes 0.2 s: 0.1 s to the local origin, the stitch there, and 0.1 s back to z = -0.2. The
    /// caller has checked that BrushDisplay is set.
    /// </summary>
    private void PlayStitchBob()
    {
        var t = BrushDisplay!.transform;
        var needle = BrushDisplay.GetComponent<PearlStichToolCollider>();
        Tweens.Sequence().SetLink(BrushDisplay)
            .Append(t.TweenLocalMove(Vector3.Zero, 0.1f).SetEase(Ease.OutSine))
            .AppendCallback(() => needle?.StitchWhatTouches())
            .Append(t.TweenLocalMove(new Vector3(0f, 0f, -0.2f), 0.1f).SetEase(Ease.OutSine))
            .SetId(PearlStichTweenId)
            .OnComplete(() => numFittedPearlsPerTween = 0);
    }
}
