using Throng.Platform;

namespace Throng.Game;

/// <summary>A removal volume: runners that enter it leave the scene without changing the crowd count.</summary>
public sealed class Destroyer : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag == GameTags.Player) Destroy(other.gameObject);
    }
}
