using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>
/// A character steered by the scene's joystick. In the level run every runner carries one: a live
/// runner dies on an obstacle and frees the captive of a cage it touches; a captive's controller
/// stays disabled until it is freed.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public const string MOVING = "Moving";
    /// <summary>Sideways steering is damped against the run direction.</summary>
    public const float SIDEWAYS_FACTOR = 0.8f;
    public const float BLOOD_HEIGHT = 1.5f;

    public Joystick? joystick { get => arms?.joystick; set => Arms.joystick = value; }
    public CharacterMover? controller;
    public Animator? anim;
    public Image? bulletIndicator { get => arms?.bulletIndicator; set => Arms.bulletIndicator = value; }
    public Transform? targetIndicator { get => arms?.targetIndicator; set => Arms.targetIndicator = value; }
    public Transform? target { get => arms?.target; set => Arms.target = value; }
    public ParticleBurst? shootingEffect { get => arms?.shootingEffect; set => Arms.shootingEffect = value; }
    public Template? bloodEffect { get => arms?.bloodEffect; set => Arms.bloodEffect = value; }
    public Transform? gunFront { get => arms?.gunFront; set => Arms.gunFront = value; }
    public Template? bullet { get => arms?.bullet; set => Arms.bullet = value; }
    public float speed = 5f;
    public float gravity = 20f;
    public float bulletCount { get => arms?.bulletCount ?? 0f; set => Arms.bulletCount = value; }
    public float reloadSpeed { get => arms?.reloadSpeed ?? 0f; set => Arms.reloadSpeed = value; }
    public Template? DeathFx;
    private Vector3 moveDirection;
    private Vector3 facing;
    private Quaternion facingRotation;
    private Joystick? findJoystick;
    private GameObject? LivePlayer;
    private Transform? parentSeen;
    private Crowd? movedBy;
    private Armoury? arms;
    public bool safe;

    /// <summary>
    /// The arena's settings and bullet store, made when one is first set: none of a level run's runners
    /// has any, so a crowd of thousands does not carry them.
    /// </summary>
    private sealed class Armoury
    {
        public Joystick? joystick;
        public Image? bulletIndicator;
        public Transform? targetIndicator;
        public Transform? target;
        public ParticleBurst? shootingEffect;
        public Template? bloodEffect;
        public Transform? gunFront;
        public Template? bullet;
        public float bulletCount;
        public float reloadSpeed;
        public float bullets = 1f;
        public bool reloading = false;
        // Made on the first bullet returned.
        public List<GameObject>? bulletStorage;
    }

    private Armoury Arms => arms ??= new Armoury();

    /// <summary>The latest movement in world units per second.</summary>
    internal Vector3 MoveDirection => moveDirection;

    /// <summary>The never-read store state, together so the compiler sees it kept on purpose.</summary>
    internal (float Bullets, bool Reloading) Magazine => (arms?.bullets ?? 1f, arms?.reloading ?? false);

    protected override void Start()
    {
        findJoystick = Find(ObjectNames.Joystick)?.GetComponent<Joystick>();
        LivePlayer = Find(ObjectNames.LivePlayer);
    }

    protected override void Update()
    {
        if (MovedByCrowd()) return;
        var d = findJoystick?.direction ?? Vector2.Zero;
        moveDirection = new Vector3(d.X * SIDEWAYS_FACTOR, 0f, d.Y);
        // The same steer turns the runner the same way: the rotation is worked out again only when the
        // steer changes or something else has turned the runner since.
        if (!VectorMath.ApproximatelyEqual(moveDirection, Vector3.Zero) && (moveDirection != facing || transform.rotation != facingRotation))
        {
            transform.rotation = VectorMath.LookRotation(moveDirection);
            facing = moveDirection;
            facingRotation = transform.rotation;
        }
        moveDirection *= speed;
        moveDirection.Y -= gravity * Time.deltaTime;
        controller?.Move(moveDirection * Time.deltaTime);
        var moving = !VectorMath.ApproximatelyEqual(new Vector3(d, 0f), Vector3.Zero);
        if (anim is not null && anim.GetBool(MOVING) != moving) anim.SetBool(MOVING, moving);
    }

    /// <summary>A runner of a crowd is moved by the crowd, with the rest of it; the crowd is looked up again only when the parent changes.</summary>
    private bool MovedByCrowd()
    {
        var parent = transform.parent;
        if (parent != parentSeen)
        {
            parentSeen = parent;
            movedBy = parent?.gameObject.GetComponent<Crowd>();
        }
        return movedBy is { isActiveAndEnabled: true };
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag == GameTags.Obstacle) LiveCrowd.Kill(transform, Lethal.Of(other.gameObject));
        else if (other.tag == GameTags.Cage) FreeCaptive(other.gameObject);
    }

    public void SwitchSafeState(bool safe)
    {
        this.safe = safe;
        targetIndicator?.gameObject.SetActive(!safe);
    }

    public void Die()
    {
        if (bloodEffect is not null)
            Instantiate(bloodEffect, transform.position + new Vector3(0f, BLOOD_HEIGHT, 0f), transform.rotation);
        Destroy(gameObject);
    }

    /// <summary>The bullet returned longest ago, active again; null when none has been returned.</summary>
    public GameObject? recycleBullet()
    {
        if (arms?.bulletStorage is not { Count: > 0 } bulletStorage)
        {
            Platform.Log.Warning("PlayerController has no bullet to recycle");
            return null;
        }
        var taken = bulletStorage[0];
        bulletStorage.RemoveAt(0);
        taken.SetActive(true);
        return taken;
    }

    public void DisableBullet(GameObject targetBullet)
    {
        targetBullet.SetActive(false);
        (Arms.bulletStorage ??= []).Add(targetBullet);
    }

    private void FreeCaptive(GameObject cage)
    {
        if (cage.transform.parent is not { } captiveTransform) return;
        var captive = captiveTransform.gameObject;
        if (captive.GetComponent<PlayerController>() is { } runner) runner.enabled = true;
        if (captive.GetComponent<CharacterMover>() is { } mover) mover.enabled = true;
        if (Alive(LivePlayer)) captiveTransform.SetParent(LivePlayer.transform, keepWorld: true);
        RunnerLook.Wear(captive, Wallet.Current.Chosen);
        GameManager2.instance?.AddScore();
        RunFeedback.Of(gameObject.world)?.CaptiveFreed(captiveTransform.position);
        Destroy(cage);
    }
}
