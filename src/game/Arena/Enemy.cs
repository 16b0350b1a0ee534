/*
 * Start lifts the enemy above its spawn point with its agent off, and Update then brings it down
 * by hand, sends it after the player or lets it wander. Bullet calls Hit, which sets the flag
 * Update needs before it looks for a path to the player. Chase starts the Attack coroutine once
 * the player is within Reach, and that either resumes the chase or reports to GameManager.
 */
using System.Collections;
using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// An arena enemy: it lands from above, wanders the walking area on the navigation surface, turns angry
/// at its first hit, chases the player whenever a complete path leads there, and jumps at the player
/// once within reach; a second hit kills it.
/// </summary>
public sealed class Enemy : Behaviour
{
    public const int Walking = 1;
    public const int Chasing = 2;
    public const int Attacking = 3;
    /// <summary>Added to the agent's stopping distance in every reach test.</summary>
    public const float ReachTolerance = 0.1f;
    public const float AttackDelay = 0.5f;
    public const float BloodHeight = 1.5f;

    public NavAgent? agent;
    public Animator? anim;
    public Template? spawnEffect;
    public Template? ragdoll;
    public Template? bloodEffect;
    public float spawnHeight;
    public float spawnMoveSpeed;
    public float jumpAttackDistance;
    public float walkspeed;
    public float runspeed;
    public Color normalColor = Color.White;
    public Color angryColor = Color.Red;
    private Transform? player;
    private MoveArea? area;
    private GameManager? manager;
    private bool spawned;
    private bool angry;
    private Vector3 randomTarget;
    private MeshRenderer? rend;

    private NavAgent Agent => agent ?? throw new InvalidOperationException($"Enemy \"{name}\" has no navigation agent.");
    /// <summary>
    /// Kept in the animator's integer, not in a field. Without an animator it reads 0, which equals
    /// none of the three constants, so each "State !=" test passes and its entry steps run again.
    /// </summary>
    private int State
    {
        get => anim?.GetInteger(ArenaNames.State) ?? 0;
        set => anim?.SetInteger(ArenaNames.State, value);
    }
    /// <summary>
    /// Follows the agent's current stopping distance, so it changes when Chase sets that: 2 gives a
    /// reach of 2.1.
    /// </summary>
    private float Reach => Agent.stoppingDistance + ReachTolerance;

    /// <summary>A bullet has hit it: it chases the player whenever it finds a way.</summary>
    public bool IsAngry => angry;

    protected override void Start()
    {
        player = FindFirst<PlayerController>()?.transform;
        area = FindFirst<MoveArea>();
        manager = FindFirst<GameManager>();
        rend = GetComponentInChildren<MeshRenderer>();
        Paint(normalColor);
        Agent.speed = walkspeed;
        // Off until Land turns it on, so that the fall moves the transform without the agent.
        Agent.enabled = false;
        if (spawnEffect is not null) Instantiate(spawnEffect, transform.position, transform.rotation);
        transform.position += transform.up * spawnHeight;
    }

    protected override void Update()
    {
        if (!spawned)
        {
            Land();
            return;
        }
        if (angry && Alive(player))
        {
            if (Agent.PathStatusTo(player.position) == NavPathStatus.Complete)
            {
                Chase(player.position);
                return;
            }
            // With no complete path it looks calm and wanders but stays angry: it chases again
            // once a path completes, and its next hit still kills it.
            Paint(normalColor);
            if (State != Walking) ContinueWalking();
        }
        RandomWalk();
    }

    private void Land()
    {
        transform.position -= transform.up * (spawnMoveSpeed * Time.deltaTime);
        var position = transform.position;
        // The ground is taken to be at height 0; a step from 0.1 down to -0.2 is put back to 0.
        if (position.Y > 0f) return;
        transform.position = position with { Y = 0f };
        spawned = true;
        Agent.enabled = true;
        State = Walking;
        randomTarget = RandomAreaPosition();
    }

    private void Chase(Vector3 target)
    {
        Paint(angryColor);
        Agent.destination = target;
        if (State != Chasing)
        {
            State = Chasing;
            Agent.speed = runspeed;
            // Set before the reach test below, so that a chase measures with jumpAttackDistance
            // from its first frame.
            Agent.stoppingDistance = jumpAttackDistance;
        }
        if (Vector3.Distance(transform.position, target) >= Reach) return;
        Agent.isStopped = true;
        transform.LookAt(target);
        State = Attacking;
        spawned = false;
        StartRoutine(Attack());
    }

    public void ContinueWalking()
    {
        State = Walking;
        randomTarget = RandomAreaPosition();
        Agent.speed = walkspeed;
        Agent.isStopped = false;
        spawned = true;
    }

    public void RandomWalk()
    {
        if (Vector3.Distance(transform.position, randomTarget) < Reach) randomTarget = RandomAreaPosition();
        else Agent.destination = randomTarget;
    }

    public IEnumerator Attack()
    {
        yield return Wait.Seconds(AttackDelay);
        // Measured again after the delay, so a player who has moved out of reach escapes. A player
        // no longer alive falls through to GameOver, which returns at once if the in-match panel
        // is already off.
        if (Alive(player) && Vector3.Distance(transform.position, player.position) > Reach)
        {
            Agent.isStopped = false;
            State = Chasing;
            spawned = true;
            yield break;
        }
        manager?.GameOver();
        ContinueWalking();
    }

    public void Hit()
    {
        // Die destroys the object, so a later hit must not leave a second ragdoll.
        if (isDestroyed) return;
        if (bloodEffect is not null) Instantiate(bloodEffect, transform.position + new Vector3(0f, BloodHeight, 0f), transform.rotation);
        if (angry) Die();
        else angry = true;
    }

    public void Die()
    {
        if (ragdoll is not null)
        {
            var body = Instantiate(ragdoll, transform.position, transform.rotation);
            var bodyRenderer = body.GetComponentInChildren<MeshRenderer>();
            if (bodyRenderer is not null) bodyRenderer.color = angryColor;
        }
        Destroy(gameObject);
    }

    /// <summary>
    /// Without an area the enemy's own position becomes its target.
    /// </summary>
    private Vector3 RandomAreaPosition() => area?.RandomPosition() ?? transform.position;

    private void Paint(Color color)
    {
        if (rend is not null) rend.color = color;
    }
}
