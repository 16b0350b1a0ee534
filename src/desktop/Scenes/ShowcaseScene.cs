/*
 * Assembles the whole showcase in code. Build creates the crowd early because the scrolling
 * objects and the buttons all hold a reference to it, and creates the confetti before the
 * interface because the add button's handler plays it. After that the scene is driven by its
 * components and by two click handlers, which toggle the crowd's running flag or call AddRunners.
 * The small helpers at the end place meshes and attach scrollers.
 */
using System.Numerics;
using Throng.Sdk;

namespace Throng.Desktop.Scenes;

using Throng.Platform;

/// <summary>
/// The scene the desktop opens with: a crowd running down a lit track past a swinging hammer,
/// blocks and a cage, the title and localized texts over it, and two buttons: one pauses and
/// resumes the run, the other frees ten more runners with a burst of confetti.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const int StartingRunners = 40;

    private static readonly Color Sky = new(0.72f, 0.84f, 0.96f);
    private static readonly Color Track = new(0.93f, 0.9f, 0.84f);
    private static readonly Color Stripe = new(0.98f, 0.62f, 0.3f);
    private static readonly Color Grass = new(0.45f, 0.78f, 0.45f);
    private static readonly Color Orange = new(1f, 0.67f, 0.16f);
    private static readonly Color Green = new(0.24f, 0.75f, 0.43f);
    private static readonly Color Ink = new(0.12f, 0.27f, 0.67f);

    public static void Register(World world) => world.Scenes.Add(Name, Build);

    public static void Build(World world)
    {
        AddCameraAndLight(world);
        var crowd = world.CreateObject("Crowd").AddComponent<ShowcaseCrowd>();
        crowd.transform.position = new Vector3(0, 0, 3.5f);
        AddGround(world, crowd);
        crowd.gameObject.AddComponent<QuitOnBack>();
        AddObstacles(world, crowd);
        var confetti = AddConfetti(world);
        AddInterface(world, crowd, confetti);
        // Comes last because AddRunners writes the count into the label that AddInterface assigns;
        // called earlier, it would leave the label empty until the first press of the add button.
        crowd.AddRunners(StartingRunners);
    }

    private static void AddCameraAndLight(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.transform.position = new Vector3(0, 8.5f, -8f);
        // From 8.5 up and 8 behind the origin to a point 9 ahead, the view drops 8.5 over 17
        // units, about 27 degrees below the horizon.
        camera.transform.LookAt(new Vector3(0, 0, 9f));
        var view = camera.AddComponent<Camera>();
        view.fieldOfView = 55f;
        view.backgroundColor = Sky;
        var sun = world.CreateObject("Sun").AddComponent<DirectionalLight>();
        sun.direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        sun.color = new Color(1f, 0.96f, 0.9f);
        sun.intensity = 0.85f;
        sun.ambient = new Color(0.45f, 0.45f, 0.5f);
    }

    private static void AddGround(World world, ShowcaseCrowd crowd)
    {
        // Kept slightly below zero so that the grass does not share a plane with the track, whose
        // top is at -0.1 + 0.1 = 0 for a unit cube.
        Mesh(world.CreateObject("Grass"), MeshShape.Plane, new Vector3(0, -0.02f, 30), new Vector3(12, 1, 16), Grass, shadow: false);
        Mesh(world.CreateObject("Track"), MeshShape.Cube, new Vector3(0, -0.1f, 60), new Vector3(8, 0.2f, 200), Track, shadow: false);
        for (var i = 0; i < 30; i++)
            foreach (var side in new[] { -3.8f, 3.8f })
            {
                var stripe = world.CreateObject("Stripe");
                Mesh(stripe, MeshShape.Cube, new Vector3(side, -0.08f, i * 4f - 10f), new Vector3(0.18f, 0.22f, 1.6f), Stripe, shadow: false);
                var scroller = stripe.AddComponent<Scroller>();
                scroller.crowd = crowd;
                // Equals the 30 rows times their 4 unit spacing, so a stripe moved by one whole
                // loop falls back into the even pattern. Rows start at z = -10 and end at 106;
                // change the row count, the spacing and this length together.
                scroller.loopLength = 120f;
            }
    }

    private static void AddObstacles(World world, ShowcaseCrowd crowd)
    {
        var hammer = Scrolling(world, "Hammer", new Vector3(0, 0, 14f), crowd);
        Mesh(hammer.CreateChild("Post"), MeshShape.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(0.35f, 1.2f, 0.35f), new Color(0.35f, 0.35f, 0.42f));
        // The arm is an unscaled pivot that carries the spinner, while the 6.5 unit scale sits on
        // its child bar. Anything else hung on the arm would turn with it without being stretched.
        var arm = hammer.CreateChild("Arm");
        arm.transform.localPosition = new Vector3(0, 1.1f, 0);
        arm.AddComponent<Spinner>().degreesPerSecond = 125f;
        Mesh(arm.CreateChild("Bar"), MeshShape.Cube, Vector3.Zero, new Vector3(6.5f, 0.35f, 0.35f), new Color(0.92f, 0.22f, 0.22f), shadow: false);

        var blocks = Scrolling(world, "Blocks", new Vector3(0, 0, 34f), crowd);
        Mesh(blocks.CreateChild("Left"), MeshShape.Cube, new Vector3(-2.3f, 0.55f, 0), new Vector3(2.2f, 1.1f, 1.1f), new Color(0.95f, 0.36f, 0.28f));
        Mesh(blocks.CreateChild("Right"), MeshShape.Cube, new Vector3(2.3f, 0.55f, 3f), new Vector3(2.2f, 1.1f, 1.1f), new Color(0.98f, 0.75f, 0.18f));

        var cage = Scrolling(world, "Cage", new Vector3(1.5f, 0, 54f), crowd);
        var bars = new Color(0.75f, 0.78f, 0.85f);
        for (var i = 0; i < 8; i++)
        {
            // Eight bars, 45 degrees apart on a circle of radius 0.8: bar 0 stands at x = 0.8, z =
            // 0 and bar 2 at x = 0, z = 0.8.
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / 8);
            Mesh(cage.CreateChild("Bar"), MeshShape.Cylinder, new Vector3(cos * 0.8f, 0.8f, sin * 0.8f), new Vector3(0.08f, 0.8f, 0.08f), bars, shadow: false);
        }
        Mesh(cage.CreateChild("Roof"), MeshShape.Cylinder, new Vector3(0, 1.62f, 0), new Vector3(1.8f, 0.06f, 1.8f), bars);
        // BuildRunner tags what it builds as "Player", so the tag is reset here to keep the
        // captive apart from the crowd. The captive is not put in the crowd's list either: it is
        // not counted, and the crowd's Update does not animate it.
        ShowcaseCrowd.BuildRunner(cage, "Captive", Vector3.Zero, new Color(0.6f, 0.6f, 0.62f), 0, 1).Root.gameObject.tag = "Untagged";
    }

    private static ParticleBurst[] AddConfetti(World world)
    {
        Color[] colors = [new(1f, 0.35f, 0.35f), new(1f, 0.85f, 0.2f), new(0.35f, 0.6f, 1f), new(0.9f, 0.4f, 0.95f)];
        // ToArray makes the four bursts now, once. A lazy Select would create new objects each
        // time the button's handler enumerated it.
        return colors.Select(color =>
        {
            var o = world.CreateObject("Confetti");
            o.transform.position = new Vector3(0, 1.5f, 1.5f);
            var burst = o.AddComponent<ParticleBurst>();
            // Keeps the burst quiet when the scene appears; the add button starts it. One press
            // plays all four colours, 4 × 40 = 160 particles.
            burst.playOnEnable = false;
            burst.count = 40;
            burst.speed = 8f;
            burst.lifetime = 1.5f;
            burst.size = 0.18f;
            burst.color = color;
            return burst;
        }).ToArray();
    }

    private static void AddInterface(World world, ShowcaseCrowd crowd, ParticleBurst[] confetti)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        var title = UiBuilder.Element(canvas, "Title", top, new Vector2(0, -190), new Vector2(1080, 220));
        var shadow = UiBuilder.Element(title, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(7, -7), new Vector2(1080, 220));
        UiBuilder.Label(shadow, POMILocalization.getString("appname"), 170, new Color(0.1f, 0.15f, 0.3f, 0.45f), bold: true);
        UiBuilder.Label(title, POMILocalization.getString("appname"), 170, Color.White, bold: true);

        // The title is 220 high and centred 190 below the top edge, so it ends at 300; this panel,
        // 90 high and centred at 345, begins exactly there.
        var level = UiBuilder.Panel(canvas, "Level", top, new Vector2(0, -345), new Vector2(460, 90), new Color(0.08f, 0.12f, 0.24f, 0.6f));
        UiBuilder.Label(level.gameObject, POMILocalization.getString("level") + " 1", 56, Color.White);

        UiBuilder.Panel(canvas, "CounterShadow", bottom, new Vector2(0, 404), new Vector2(420, 110), new Color(0, 0, 0, 0.22f));
        var counter = UiBuilder.Panel(canvas, "Counter", bottom, new Vector2(0, 410), new Vector2(420, 110), new Color(1, 1, 1, 0.95f));
        // Left empty because the AddRunners call at the end of Build fills it in.
        crowd.counter = UiBuilder.Label(counter.gameObject, "", 62, Ink, bold: true);

        // The handler below needs both marks, yet they are children of the button and can only be
        // made after it. The lambda captures the variables rather than their values, so it sees
        // the objects assigned further down; both must be set before the first click.
        Text? playLabel = null;
        GameObject? pauseMark = null;
        var run = UiBuilder.Button(canvas, "Run", bottom, new Vector2(-230, 200), new Vector2(420, 150), Orange, () =>
        {
            crowd.running = !crowd.running;
            pauseMark!.SetActive(crowd.running);
            playLabel!.gameObject.SetActive(!crowd.running);
        });
        playLabel = UiBuilder.Label(run.gameObject, POMILocalization.getString("play"), 64, Color.White, bold: true);
        // Matches the crowd's initial state: running starts as true, so the pause bars show and
        // the play label is hidden. Starting the crowd paused would mean swapping these too.
        playLabel.gameObject.SetActive(false);
        pauseMark = UiBuilder.Element(run.gameObject, "Pause", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(90, 70));
        // The bars lie over the button, so they are taken out of hit testing to let a press on
        // them reach the button itself.
        UiBuilder.Panel(pauseMark, "BarLeft", new Vector2(0.5f, 0.5f), new Vector2(-24, 0), new Vector2(28, 70), Color.White).raycastTarget = false;
        UiBuilder.Panel(pauseMark, "BarRight", new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(28, 70), Color.White).raycastTarget = false;

        var add = UiBuilder.Button(canvas, "Add", bottom, new Vector2(230, 200), new Vector2(420, 150), Green, () =>
        {
            // Keep this number equal to the "+10" on the label. The confetti plays on each press,
            // even when the crowd is at MaxRunners and nobody joins.
            crowd.AddRunners(10);
            foreach (var burst in confetti) burst.Play();
        });
        UiBuilder.Label(add.gameObject, "+10", 72, Color.White, bold: true);
    }

    /// <summary>
    /// Returns an unscaled, meshless group that moves as one; its parts are added as children in
    /// coordinates relative to it.
    /// </summary>
    private static GameObject Scrolling(World world, string name, Vector3 at, ShowcaseCrowd crowd)
    {
        var o = world.CreateObject(name);
        o.transform.localPosition = at;
        o.AddComponent<Scroller>().crowd = crowd;
        return o;
    }

    /// <summary>
    /// Overwrites the object's own local position and scale, and the scale would also stretch its
    /// children, so composite objects keep their meshes on leaf children.
    /// </summary>
    private static void Mesh(GameObject o, MeshShape shape, Vector3 at, Vector3 scale, Color color, bool shadow = true)
    {
        o.transform.localPosition = at;
        o.transform.localScale = scale;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        renderer.castShadow = shadow;
    }
}
