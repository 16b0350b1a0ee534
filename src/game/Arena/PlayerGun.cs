using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Fires the player's bullets every <see cref="interval"/> seconds while the player is out of the circle:
/// at the nearest angry enemy within <see cref="range"/>, to finish it, and at the nearest calm one only
/// while fewer than <see cref="maxAngry"/> enemies are angry, so the gun stirs up a few enemies at a time,
/// not the whole neighbourhood. A bullet comes from the player's store when one has been returned; until
/// the store holds any, new ones are made, up to <see cref="magazine"/> in flight.
/// </summary>
public sealed class PlayerGun : Behaviour
{
    public const float MuzzleHeight = 1.1f;

    public PlayerController? player;
    public float interval = 0.6f;
    public float range = 9f;
    public int magazine = 4;
    public int maxAngry = 2;
    private readonly List<Bullet> made = [];
    private float cooldown;

    protected override void Update()
    {
        cooldown -= Time.deltaTime;
        if (cooldown > 0f || !Alive(player) || player.safe) return;
        var aim = Aim();
        if (aim is null) return;
        var bullet = TakeBullet();
        if (bullet is null) return;
        cooldown = interval;
        var muzzle = transform.position + new Vector3(0f, MuzzleHeight, 0f);
        bullet.transform.position = muzzle;
        bullet.transform.rotation = VectorMath.LookRotation(aim.transform.position + new Vector3(0f, MuzzleHeight, 0f) - muzzle);
    }

    private Enemy? Aim()
    {
        var enemies = FindAll<Enemy>();
        var angry = 0;
        foreach (var enemy in enemies)
            if (enemy.IsAngry) angry++;
        return Nearest(enemies, wantAngry: true) ?? (angry < maxAngry ? Nearest(enemies, wantAngry: false) : null);
    }

    private Enemy? Nearest(IEnumerable<Enemy> enemies, bool wantAngry)
    {
        Enemy? nearest = null;
        var best = range;
        foreach (var enemy in enemies)
        {
            if (enemy.IsAngry != wantAngry) continue;
            var distance = Vector3.Distance(enemy.transform.position, transform.position);
            if (distance > best) continue;
            best = distance;
            nearest = enemy;
        }
        return nearest;
    }

    /// <summary>
    /// A bullet on its way out: the one returned longest ago, or a new one while fewer than
    /// <see cref="magazine"/> exist; null while all of them are in flight. Every bullet made here is
    /// either flying (active) or back in the store (inactive).
    /// </summary>
    private GameObject? TakeBullet()
    {
        foreach (var bullet in made)
            if (!bullet.gameObject.activeSelf) return player!.recycleBullet();
        if (made.Count >= magazine || player!.bullet is null) return null;
        var created = Instantiate(player.bullet, transform.position, Quaternion.Identity);
        var flying = created.GetComponent<Bullet>()!;
        flying.player = player;
        made.Add(flying);
        return created;
    }
}
