using System.Collections;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;

namespace Glossworks.Game.Screens.Effects;

/// <summary>
/// Emoji pops over the face when a painting stage is done: a particle effect plays at one of a few
/// fixed spots and drifts up as it fades. <see cref="Animate"/> plays one of the emoji effects where
/// it is; <see cref="PlayEmogiesAllPosition"/> pops a copy at every spot, each after a short random
/// wait. Copies remove themselves once their particles are gone.
/// </summary>
public sealed class ImogiesAnimLayer : Component
{
    public const float RiseHeight = 0.3f;
    public const float RiseSeconds = 2f;

    /// <summary>The emoji effects (live in the scene, not playing until asked).</summary>
    public List<ParticleSystem> Emogies = new();
    /// <summary>The spots where they pop.</summary>
    public List<Transform> Positions = new();

    /// <summary>Plays one emoji effect, chosen at random, at one spot, chosen at random, and lets it rise.</summary>
    public void Animate()
    {
        if (Emogies.Count == 0 || Positions.Count == 0) return;
        var fx = Emogies[Random.Range(0, Emogies.Count)];
        var spot = Positions[Random.Range(0, Positions.Count)];
        if (fx == null || fx.IsDestroyed || spot == null || spot.sceneObject.IsDestroyed) return;
        // a rise still running from an earlier pop would pull the effect back towards its old spot
        World.System<TweenEngine>().Kill(fx.transform);
        Pop(fx, spot);
    }

    /// <summary>Pops a copy of a random emoji effect at every spot, each after 0.1 to 0.5 s.</summary>
    public void PlayEmogiesAllPosition()
    {
        if (!isActiveAndEnabled) return;
        foreach (var spot in Positions)
        {
            if (spot == null) continue;
            StartCoroutine(PlayEmogi(spot, Random.Range(0.1f, 0.5f)));
        }
    }

    /// <summary>Waits <paramref name="t"/> seconds, then pops a copy of a random emoji effect at <paramref name="pos"/>.</summary>
    public IEnumerator PlayEmogi(Transform pos, float t)
    {
        yield return new WaitForSeconds(t);
        if (Emogies.Count == 0 || pos.sceneObject.IsDestroyed) yield break;
        var template = Emogies[Random.Range(0, Emogies.Count)];
        if (template == null || template.IsDestroyed) yield break;
        var copy = Instantiate(template.sceneObject, template.transform.parent, false).GetComponent<ParticleSystem>();
        if (copy == null) yield break;
        copy.sceneObject.SetActive(true);
        copy.Clear();   // a copy taken while the template pops would repeat its emojis
        copy.destroyWhenDone = true;
        Pop(copy, pos);
    }

    private static void Pop(ParticleSystem fx, Transform spot)
    {
        var at = spot.position;
        fx.transform.position = at;
        fx.Play();
        fx.transform.TweenMoveY(at.Y + RiseHeight, RiseSeconds).SetEase(Ease.InOutSine);
    }
}
