/*
 * Simulates and draws specks held in a fixed array of slots, allocated once in Awake. Play and the
 * looping stream in Update both create specks through Emit; Update then moves and ages the live
 * ones and frees the slots of those whose life is over, and Draw fades the rest by age. Positions
 * are kept in world space, so specks already born do not follow the object when it moves.
 */
using System.Numerics;

namespace Keyfall.Platform;

/// <summary>
/// Simple particles: square or round specks born in an area around the object, drifting with a
/// speed and gravity, fading over their life. A burst on Play, or a steady stream while looping.
/// </summary>
public class ParticleEffect : Renderer
{
    struct Particle
    {
        public Vector2 position, velocity;
        public float age, life, size;
        public bool alive;
    }

    public int maxParticles = 64;
    public int burstCount = 12;
    /// <summary>Particles a second while looping; 0 for bursts only.</summary>
    public float rate;
    public bool playOnAwake;
    public float lifetime = 0.5f;
    public float speed = 2f;
    /// <summary>Spread of the direction around straight up, in degrees; 360 goes all round.</summary>
    public float spread = 360f;
    public Vector2 gravity;
    public Vector2 area;
    public float size = 0.15f;
    public float sizeJitter = 0.5f;
    public Color color = Color.white;
    public bool round = true;

    /// <summary>
    /// Empty until Awake, so Emit finds no slot before then; a later change of maxParticles does
    /// not resize it.
    /// </summary>
    Particle[] particles = [];
    float emitDebt;
    bool looping;

    protected internal override void Awake()
    {
        particles = new Particle[maxParticles];
        // Starts only the steady stream, and only with a positive rate; the burst comes from Play.
        looping = playOnAwake && rate > 0;
    }

    public void Play()
    {
        if (rate > 0) looping = true;
        for (int i = 0; i < burstCount; i++) Emit();
    }

    /// <summary>
    /// Specks already alive are left to age out.
    /// </summary>
    public void Stop() => looping = false;

    /// <summary>
    /// Fills the first dead slot; when all are alive the new speck is dropped and no older one is
    /// replaced.
    /// </summary>
    void Emit()
    {
        for (int i = 0; i < particles.Length; i++)
        {
            if (particles[i].alive) continue;
            // Straight up is 90 degrees, so a spread of 60 gives angles from 60 to 120.
            float angle = (90f + Rng.Range(-spread / 2, spread / 2)) * MathF.PI / 180f;
            var origin = transform.position;
            particles[i] = new Particle
            {
                alive = true,
                position = new Vector2(origin.X + Rng.Range(-area.X / 2, area.X / 2), origin.Y + Rng.Range(-area.Y / 2, area.Y / 2)),
                velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed * Rng.Range(0.5f, 1f),
                life = lifetime * Rng.Range(0.7f, 1f),
                size = size * (1 + Rng.Range(-sizeJitter, sizeJitter)),
            };
            return;
        }
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (looping)
        {
            // Carries the fraction over between frames: at a rate of 30 and 1/60 s a frame the
            // debt grows by 0.5, giving one speck every second frame.
            emitDebt += rate * dt;
            while (emitDebt >= 1)
            {
                emitDebt -= 1;
                Emit();
            }
        }
        for (int i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.alive) continue;
            p.age += dt;
            if (p.age >= p.life)
            {
                p.alive = false;
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
        }
    }

    internal override void Draw(IRenderer renderer, Camera camera)
    {
        float ppu = camera.PixelsPerUnit;
        foreach (var p in particles)
        {
            if (!p.alive) continue;
            var screen = camera.WorldToScreenPoint(new Vector3(p.position, 0));
            var window = Screen.ScreenToWindow(new Vector2(screen.X, screen.Y));
            float px = p.size * ppu;
            var tint = color.WithAlpha(color.a * (1 - p.age / p.life));
            renderer.DrawRoundedRect(Rect.FromCenter(window, new Vector2(px, px)), round ? px / 2 : 0, tint);
        }
    }
}
