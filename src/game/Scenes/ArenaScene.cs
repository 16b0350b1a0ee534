/*
 * Assembles the arena in code: Build creates the fixed objects and links their components, and the
 * templates hold recipes for what appears during play, namely enemies, their remains and bullets.
 * Floor, outline, fences and navigation surface take their sizes from AreaSize, so they change
 * together. The order in Build matters, because later steps read references that earlier ones
 * produce. ArenaCanvas supplies the interface and, through Wire, fills the manager that the camera
 * and the target then read from.
 */
using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>
/// The arena: a lit floor fenced to the walking area, the player with its joystick, the enemy spawner,
/// the scoring circle with its carver, the camera, and a canvas with the start, match and game-over panels.
/// </summary>
public static class ArenaScene
{
    public const string Name = "Arena";

    public static readonly Vector3 AreaCenter = Vector3.Zero;
    /// <summary>
    /// Full extents, not half: the area runs from -12 to 12 in X and from -15 to 15 in Z.
    /// </summary>
    public static readonly Vector3 AreaSize = new(24f, 0f, 30f);
    public const float SpawnRange = 10f;
    public const float SpawnDelay = 3f;
    public const float LeaveDistance = 3f;
    public const float CircleRadius = 1.5f;
    /// <summary>
    /// Wider than the circle by 0.9, the full width of an enemy's collider. An enemy whose centre
    /// stays outside the cut has its edge at 2.4 - 0.45 = 1.95, clear of the circle's 1.5.
    /// </summary>
    public const float CarveRadius = 2.4f;

    public static readonly Color FloorColour = new(0.74f, 0.92f, 0.66f);
    public static readonly Color FenceColour = new(1f, 0.62f, 0.2f);
    public static readonly Color CircleColour = new(1f, 0.8f, 0.1f);
    public static readonly Color InnerCircleColour = new(1f, 0.95f, 0.7f);
    /// <summary>A calm enemy is a muted lilac; an angry one turns a hot red that nobody misses.</summary>
    public static readonly Color EnemyCalm = new(0.56f, 0.52f, 0.72f);
    public static readonly Color EnemyAngry = new(0.95f, 0.12f, 0.1f);
    public static readonly Color EnemyHead = new(0.26f, 0.24f, 0.36f);
    public static readonly Color Blood = new(0.8f, 0.05f, 0.08f);

    /// <summary>
    /// Expects a world without these objects, since each call creates a full set.
    /// </summary>
    public static void Build(World world)
    {
        SceneLight.Add(world);
        var area = AddFloorAndArea(world);
        AddNavigation(world);
        var player = AddPlayer(world);
        // The canvas comes before the target, which takes the running score text from it.
        var ui = AddCanvas(world);
        var target = AddTarget(world, ui);
        var spawner = world.CreateObject("Spawner").AddComponent<Spawner>();
        spawner.player = player.transform;
        spawner.enemy = Enemy;
        spawner.area = area;
        spawner.spawnRange = SpawnRange;
        spawner.delay = SpawnDelay;
        var manager = world.CreateObject("GameManager").AddComponent<GameManager>();
        // Wire has to come before the last two steps: both read animators from the manager that it
        // sets.
        ui.Wire(manager);
        AddCamera(world, player, manager.moveCamera);
        target.tutorial = manager.tutorial;
    }

    /// <summary>An enemy: a lilac capsule with a darker head that drops in from above.</summary>
    public static readonly Template Enemy = new("Enemy", root =>
    {
        root.tag = ArenaNames.EnemyTag;
        var body = root.AddComponent<CapsuleCollider>();
        body.isTrigger = true;
        // Centred at half its height, so the collider reaches from the feet at 0 up to 1.8, about
        // the top of the head.
        body.center = new Vector3(0f, 0.9f, 0f);
        body.radius = 0.45f;
        body.height = 1.8f;
        var agent = root.AddComponent<NavAgent>();
        agent.angularSpeed = 540f;
        var enemy = root.AddComponent<Enemy>();
        enemy.agent = agent;
        enemy.anim = root.AddComponent<Animator>();
        enemy.spawnEffect = Burst("SpawnDust", new Color(0.85f, 0.8f, 0.7f), 16);
        enemy.bloodEffect = Burst("Blood", Blood, 20);
        // Ragdoll is declared further down and is still null while this field is being
        // initialised; reading it inside the recipe defers that until the recipe runs.
        enemy.ragdoll = Ragdoll;
        enemy.spawnHeight = 6f;
        enemy.spawnMoveSpeed = 9f;
        enemy.jumpAttackDistance = 1.3f;
        enemy.walkspeed = 1.6f;
        enemy.runspeed = 3.8f;
        // The calm colour is also the one the body part is built with below, so the two should be
        // changed together.
        enemy.normalColor = EnemyCalm;
        enemy.angryColor = EnemyAngry;
        // A capsule is two units tall at scale 1, so 0.65 gives a body of 1.3 with its foot on the
        // ground. The head, 0.55 across at 1.55, starts at 1.275 and so just overlaps it.
        AddPart(root, "Body", MeshShape.Capsule, new Vector3(0f, 0.65f, 0f), new Vector3(0.75f, 0.65f, 0.75f), EnemyCalm);
        AddPart(root, "Head", MeshShape.Sphere, new Vector3(0f, 1.55f, 0f), new Vector3(0.55f, 0.55f, 0.55f), EnemyHead);
    });

    /// <summary>What a killed enemy leaves: its body lying on the floor for a few seconds.</summary>
    public static readonly Template Ragdoll = new("Ragdoll", root =>
    {
        var body = AddPart(root, "Body", MeshShape.Capsule, new Vector3(0f, 0.35f, 0f), new Vector3(0.75f, 0.65f, 0.75f), EnemyCalm);
        // A quarter turn about X lays the capsule along Z with its top towards positive Z, which
        // is why the head is placed at Z 1.1. The height of 0.35 is close to the body's
        // half-thickness of 0.375, so it rests on the floor.
        body.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        AddPart(root, "Head", MeshShape.Sphere, new Vector3(0f, 0.3f, 1.1f), new Vector3(0.55f, 0.55f, 0.55f), EnemyHead);
        root.AddComponent<Lifetime>().lifetime = 4f;
    });

    /// <summary>A small glowing sphere that flies straight and goes back to its owner's store.</summary>
    public static readonly Template Bullet = new("Bullet", root =>
    {
        var shape = root.AddComponent<SphereCollider>();
        shape.isTrigger = true;
        shape.radius = 0.2f;
        root.AddComponent<KinematicBody>();
        var bullet = root.AddComponent<Bullet>();
        bullet.force = 18f;
        bullet.lifetime = 1.2f;
        var mesh = root.AddComponent<MeshRenderer>();
        mesh.shape = MeshShape.Sphere;
        mesh.color = new Color(1f, 0.95f, 0.4f);
        mesh.castShadow = false;
        root.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);
    });

    /// <summary>
    /// Every burst carries its own Lifetime, so whoever spawns one need not remove it.
    /// </summary>
    private static Template Burst(string name, Color colour, int count) => new(name, root =>
    {
        var burst = root.AddComponent<ParticleBurst>();
        burst.color = colour;
        burst.count = count;
        root.AddComponent<Lifetime>().lifetime = 1.5f;
    });

    private static MoveArea AddFloorAndArea(World world)
    {
        var floor = world.CreateObject("Floor");
        // Half the 0.5 thickness below zero puts the upper face at height 0, the level on which
        // everything else is placed. The extra 12 in the scale extends the floor 6 beyond the area
        // on each side, past the fences.
        floor.transform.localPosition = new Vector3(0f, -0.25f, 0f);
        floor.transform.localScale = new Vector3(AreaSize.X + 12f, 0.5f, AreaSize.Z + 12f);
        floor.AddComponent<BoxCollider>();
        var mesh = floor.AddComponent<MeshRenderer>();
        mesh.color = FloorColour;
        mesh.castShadow = false;

        var areaObject = world.CreateObject("MoveArea");
        var area = areaObject.AddComponent<MoveArea>();
        area.center = AreaCenter;
        area.size = AreaSize;
        var outline = areaObject.CreateChild("Outline");
        // Y of this vector holds the half extent along Z: the values are 12 and 15.
        var half = new Vector2(AreaSize.X / 2f, AreaSize.Z / 2f);
        // The strips are 0.02 thick and centred at 0.01, so their tops stand just above the floor
        // and are not lost in its surface.
        AddPart(outline, "Left", MeshShape.Cube, new Vector3(-half.X, 0.01f, 0f), new Vector3(0.12f, 0.02f, AreaSize.Z), MoveArea.OutlineColor);
        AddPart(outline, "Right", MeshShape.Cube, new Vector3(half.X, 0.01f, 0f), new Vector3(0.12f, 0.02f, AreaSize.Z), MoveArea.OutlineColor);
        AddPart(outline, "Near", MeshShape.Cube, new Vector3(0f, 0.01f, -half.Y), new Vector3(AreaSize.X, 0.02f, 0.12f), MoveArea.OutlineColor);
        AddPart(outline, "Far", MeshShape.Cube, new Vector3(0f, 0.01f, half.Y), new Vector3(AreaSize.X, 0.02f, 0.12f), MoveArea.OutlineColor);

        // A fence's inner face is 0.5 outside the area: 12 + 0.75 - 0.25 = 12.5. The side fences
        // reach Z 16 and the end fences reach X 13, each matching the other's outer face, so the
        // corners are closed.
        AddFence(world, "Fence Left", new Vector3(-half.X - 0.75f, 0.5f, 0f), new Vector3(0.5f, 1f, AreaSize.Z + 2f));
        AddFence(world, "Fence Right", new Vector3(half.X + 0.75f, 0.5f, 0f), new Vector3(0.5f, 1f, AreaSize.Z + 2f));
        AddFence(world, "Fence Near", new Vector3(0f, 0.5f, -half.Y - 0.75f), new Vector3(AreaSize.X + 2f, 1f, 0.5f));
        AddFence(world, "Fence Far", new Vector3(0f, 0.5f, half.Y + 0.75f), new Vector3(AreaSize.X + 2f, 1f, 0.5f));
        return area;
    }

    private static void AddFence(World world, string name, Vector3 position, Vector3 size)
    {
        var fence = world.CreateObject(name);
        fence.transform.localPosition = position;
        fence.transform.localScale = size;
        fence.AddComponent<BoxCollider>();
        fence.AddComponent<MeshRenderer>().color = FenceColour;
    }

    private static void AddNavigation(World world)
    {
        var surface = world.CreateObject("NavSurface").AddComponent<NavSurface>();
        surface.center = AreaCenter;
        // One extra unit on each side takes the surface to the outer faces of the fences: 26 by
        // 32, or 52 by 64 cells of 0.5.
        surface.size = new Vector3(AreaSize.X + 2f, 0f, AreaSize.Z + 2f);
        surface.cellSize = 0.5f;
    }

    private static GameObject AddPlayer(World world)
    {
        var root = world.CreateObject("Player");
        // The arena reuses the level run's runner, tag and chosen skin included. Nothing here
        // gives it a Crowd for a parent, so PlayerController moves it by the joystick.
        Runner.Build(root, captive: false);
        var player = root.GetComponent<PlayerController>()!;
        // The first of these settings makes the controller's Armoury, which a runner of the level
        // run does without.
        player.bloodEffect = Burst("PlayerBlood", Blood, 30);
        player.bullet = Bullet;
        // The marker hangs under an empty parent, and it is the parent that SwitchSafeState turns
        // on and off. At 2.1 it floats above the head, whose top is at 1.575.
        var indicator = root.CreateChild("TargetIndicator");
        indicator.transform.localPosition = new Vector3(0f, 2.1f, 0f);
        AddPart(indicator, "Marker", MeshShape.Sphere, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), CircleColour);
        player.targetIndicator = indicator.transform;
        var gun = root.AddComponent<PlayerGun>();
        gun.player = player;
        return root;
    }

    private static Target AddTarget(World world, ArenaCanvas ui)
    {
        var root = world.CreateObject("Target");
        root.transform.localPosition = new Vector3(5f, 0f, 7f);
        var trigger = root.AddComponent<CapsuleCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1f, 0f);
        trigger.radius = CircleRadius;
        // A capsule cannot be shorter than its diameter; 2 x 1.5 + 0.1 = 3.1 keeps it just above
        // that limit if the radius is changed.
        trigger.height = 2f * CircleRadius + 0.1f;
        var target = root.AddComponent<Target>();
        target.anim = root.AddComponent<Animator>();
        target.leaveDistance = LeaveDistance;
        target.scoreText = ui.RunningScore;

        var ring = AddPart(root, "Ring", MeshShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(CircleRadius * 2f, 0.04f, CircleRadius * 2f), CircleColour);
        ring.GetComponent<MeshRenderer>()!.castShadow = false;
        // The inner disc is a child of the ring, so its numbers are multiplied by the ring's
        // scale: 0.82 x 3 gives a diameter of 2.46, and 0.6 x 0.04 lifts it 0.024 so that its face
        // shows above the ring. Anything that scales the ring scales the disc too.
        AddPart(ring, "Inner", MeshShape.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.82f, 1f, 0.82f), InnerCircleColour).GetComponent<MeshRenderer>()!.castShadow = false;
        ring.AddComponent<CirclePulse>().anim = target.anim;

        // The carver has an object of its own, so the target holds something separate from its
        // trigger and ring.
        var carver = root.CreateChild("CarveNavmesh");
        var cut = carver.AddComponent<NavCarver>();
        cut.shape = NavCarverShape.Cylinder;
        cut.radius = CarveRadius;
        cut.height = 4f;
        target.carveNavmesh = carver;
        return target;
    }

    private static ArenaCanvas AddCanvas(World world) => new(world);

    /// <summary>
    /// No position or rotation is set here; ArenaCamera receives the player's transform and the
    /// animator to work from.
    /// </summary>
    private static void AddCamera(World world, GameObject player, Animator? moveCamera)
    {
        var cameraObject = world.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.45f, 0.72f, 0.95f);
        camera.fieldOfView = 55f;
        var follow = cameraObject.AddComponent<ArenaCamera>();
        follow.player = player.transform;
        follow.moveCamera = moveCamera;
    }

    /// <summary>
    /// Position and scale are relative to the parent, so a part placed under a scaled part inherits
    /// that scale. The part gets a renderer but no collider; whatever needs one adds it separately.
    /// </summary>
    internal static GameObject AddPart(GameObject parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Color colour)
    {
        var part = parent.CreateChild(name);
        part.transform.localPosition = position;
        part.transform.localScale = scale;
        var mesh = part.AddComponent<MeshRenderer>();
        mesh.shape = shape;
        mesh.color = colour;
        return part;
    }

    /// <summary>
    /// ArenaCanvas assigns the result to its labels once, while it is being built.
    /// </summary>
    internal static string Localized(string id) => POMILocalization.getString(id);
}
