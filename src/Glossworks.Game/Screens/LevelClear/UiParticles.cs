using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;

namespace Glossworks.Game.Screens.LevelClear;

/// <summary>
/// A particle effect drawn with UI images (so that it shows over a panel): while playing it releases
/// copies of its sprite at a steady rate around its rectangle; each drifts, grows and fades out. Stopping
/// lets the live ones finish.
/// </summary>
public sealed class UiParticles : Component
{
    public Sprite? sprite;
    public Color startColor = Color.white;
    public Color colorVariation = Color.white;
    /// <summary>Particles per second while playing.</summary>
    public float rate = 8f;
    /// <summary>Particles released at once by <see cref="Play"/>.</summary>
    public int burst = 4;
    public float lifetime = 1.4f;
    /// <summary>Start size in canvas units, varied by ±<see cref="sizeVariation"/> of itself.</summary>
    public float size = 64f;
    public float sizeVariation = 0.35f;
    /// <summary>Mean velocity in canvas units per second, and how far a particle's direction may turn from it (degrees).</summary>
    public Vector2 velocity = new(0f, 260f);
    public float spread = 25f;
    /// <summary>Scale reached at the end of a particle's life, relative to its start.</summary>
    public float endScale = 1.3f;
    public int maxParticles = 40;

    private struct Live
    {
        public Image image;
        public Vector2 velocity;
        public float age, lifetime, alpha;
    }

    private readonly List<Live> _live = new();
    private readonly Stack<Image> _pool = new();
    private float _accumulator;

    public bool isPlaying { get; private set; }
    public int particleCount => _live.Count;

    public void Play()
    {
        isPlaying = true;
        for (int i = 0; i < burst; i++) Spawn();
    }

    public void Stop(bool clear = false)
    {
        isPlaying = false;
        _accumulator = 0f;
        if (!clear) return;
        for (int i = _live.Count - 1; i >= 0; i--) Retire(i);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (isPlaying && rate > 0f)
        {
            _accumulator += dt * rate;
            while (_accumulator >= 1f)
            {
                _accumulator -= 1f;
                Spawn();
            }
        }
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _live[i] = p;
                Retire(i);
                continue;
            }
            float t = p.age / p.lifetime;
            var tr = p.image.transform;
            tr.localPosition += new Vector3(p.velocity * dt, 0f);
            tr.localScale = Vector3.One * (1f + (endScale - 1f) * t);
            // quick fade-in, long fade-out
            float a = t < 0.15f ? t / 0.15f : 1f - (t - 0.15f) / 0.85f;
            p.image.color = p.image.color with { a = p.alpha * a };
            _live[i] = p;
        }
    }

    private void Spawn()
    {
        if (_live.Count >= maxParticles) return;
        var rng = World.Random;
        var image = _pool.Count > 0 ? _pool.Pop() : NewImage();
        image.sceneObject.SetActive(true);
        var own = GetComponent<RectTransform>();
        var half = own != null ? own.rect.size * 0.5f : Vector2.Zero;
        var tr = image.transform;
        tr.localPosition = new Vector3(rng.Range(-half.X, half.X), rng.Range(-half.Y, half.Y), 0f);
        tr.localScale = Vector3.One;
        float s = size * (1f + rng.Range(-sizeVariation, sizeVariation));
        image.rectTransform.SetSize(new Vector2(s, s));
        var c = Color.Lerp(startColor, colorVariation, rng.Range(0f, 1f));
        image.color = c with { a = 0f };
        float turn = rng.Range(-spread, spread) * Mathx.Deg2Rad;
        var v = new Vector2(velocity.X * MathF.Cos(turn) - velocity.Y * MathF.Sin(turn), velocity.X * MathF.Sin(turn) + velocity.Y * MathF.Cos(turn));
        _live.Add(new Live { image = image, velocity = v * rng.Range(0.7f, 1.1f), lifetime = lifetime * rng.Range(0.75f, 1f), alpha = c.a });
    }

    private Image NewImage()
    {
        var o = World.CreateObject("Particle", transform);
        o.AddComponent<RectTransform>();
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        img.preserveAspect = true;
        return img;
    }

    private void Retire(int index)
    {
        var p = _live[index];
        _live.RemoveAt(index);
        if (p.image.IsDestroyed) return;
        p.image.sceneObject.SetActive(false);
        _pool.Push(p.image);
    }
}
