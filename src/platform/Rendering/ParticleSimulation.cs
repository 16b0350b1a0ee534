using System.Numerics;

namespace Throng.Platform.Rendering;

/// <summary>One live particle of a burst, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies; renderers fade and shrink by it.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Short-lived particles thrown out from a point and pulled down by gravity. The live ones stay packed
/// at the front of a reused array, so a renderer draws a plain span.
/// </summary>
public sealed class ParticleSimulation
{
    private Particle[] particles = new Particle[32];

    public int LiveCount { get; private set; }

    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, LiveCount);

    /// <summary>Adds particles flying out in random directions of the upper half sphere at up to <paramref name="speed"/>.</summary>
    public void Emit(Vector3 origin, int count, float speed, float lifetime, RandomSource random)
    {
        if (count <= 0 || !(lifetime > 0f)) return;
        if (LiveCount + count > particles.Length) Array.Resize(ref particles, Math.Max(particles.Length * 2, LiveCount + count));
        for (var i = 0; i < count; i++)
        {
            var direction = VectorMath.Normalized(new Vector3(random.Range(-1f, 1f), random.Range(0.2f, 1f), random.Range(-1f, 1f)));
            particles[LiveCount++] = new Particle
            {
                Position = origin,
                Velocity = direction * speed * random.Range(0.5f, 1f),
                Lifetime = lifetime * random.Range(0.7f, 1f),
            };
        }
    }

    public void Step(float dt, float gravity)
    {
        var i = 0;
        while (i < LiveCount)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--LiveCount];
                continue;
            }
            p.Velocity.Y -= gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    public void Clear() => LiveCount = 0;
}
