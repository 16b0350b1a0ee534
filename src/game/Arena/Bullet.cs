using System.Collections;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Flies straight ahead, hits the first "Enemy" it touches, and goes back to its owner's bullet store on a
/// hit or when its lifetime runs out; deactivation ends the pending lifetime, so it returns once per flight.
/// </summary>
public sealed class Bullet : Behaviour
{
    public float force;
    public float lifetime;
    public PlayerController? player;

    protected override void OnEnable() => StartRoutine(DestroySelf());

    public IEnumerator DestroySelf()
    {
        yield return Wait.Seconds(lifetime);
        ReturnToStore();
    }

    protected override void Update() => transform.position += transform.forward * (force * Time.deltaTime);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != ArenaNames.EnemyTag) return;
        other.GetComponent<Enemy>()?.Hit();
        ReturnToStore();
    }

    private void ReturnToStore()
    {
        if (player is not null) player.DisableBullet(gameObject);
        else gameObject.SetActive(false);
    }
}
