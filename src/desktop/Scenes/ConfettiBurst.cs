/*
 * Simulates confetti on the CPU and queues it as scene particles. Emit appends flakes to a fixed
 * array, Update ages, moves and retires them, and Draw submits those left, so it belongs between
 * the scene's Clear and Draw. Live flakes fill the first _count slots, in no lasting order.
 */
using System.Numerics;
using Throng.Desktop.Rendering;

namespace Throng.Desktop.Scenes;

using Throng.Platform;

/// <summary>Short-lived tumbling flakes thrown up from a point and pulled down by gravity; a fixed pool, reused.</summary>
public sealed class ConfettiBurst(int capacity)
{
    private static readonly Vector3[] Colors =
    [
        new(1f, 0.35f, 0.35f), new(1f, 0.85f, 0.2f), new(0.3f, 0.85f, 0.45f), new(0.35f, 0.6f, 1f), new(0.9f, 0.4f, 0.95f),
    ];
    private const float Lifetime = 1.6f;

    private readonly Flake[] _flakes = new Flake[capacity];
    private int _count;

    public int Count => _count;

    public void Emit(Vector3 origin, int count, RandomSource random)
    {
        // When the pool is full the rest of the request is dropped; live flakes are not
        // overwritten.
        for (var i = 0; i < count && _count < _flakes.Length; i++)
        {
            var velocity = new Vector3(random.Range(-3f, 3f), random.Range(4f, 8f), random.Range(-2f, 3f));
            _flakes[_count++] = new Flake(origin, velocity, 0, Colors[i % Colors.Length], random.Range(0.08f, 0.16f));
        }
    }

    public void Update(float dt)
    {
        for (var i = 0; i < _count;)
        {
            ref var flake = ref _flakes[i];
            flake.Age += dt;
            // Tests the height left by the previous update, so a flake that sinks below zero can
            // still be drawn once.
            if (flake.Age >= Lifetime || flake.Position.Y < 0)
            {
                // The last live flake fills the gap; i stays put so that one is updated too.
                _flakes[i] = _flakes[--_count];
                continue;
            }
            flake.Velocity.Y -= 9.8f * dt;
            flake.Position += flake.Velocity * dt;
            i++;
        }
    }

    public void Draw(SceneRenderer scene)
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var flake = ref _flakes[i];
            // Shrinks towards half size: at age 0.8, 0.16 becomes 0.12.
            scene.AddParticle(flake.Position, flake.Size * (1 - flake.Age / Lifetime * 0.5f), flake.Color);
        }
    }

    private struct Flake(Vector3 position, Vector3 velocity, float age, Vector3 color, float size)
    {
        public Vector3 Position = position;
        public Vector3 Velocity = velocity;
        public float Age = age;
        public readonly Vector3 Color = color;
        public readonly float Size = size;
    }
}
