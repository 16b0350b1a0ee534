using Throng.Platform;

namespace Throng.Game;

/// <summary>Removes its object <see cref="lifetime"/> seconds of game time after it starts.</summary>
public sealed class Lifetime : Behaviour
{
    public float lifetime;

    protected override void Start() => Destroy(gameObject, lifetime);
}
