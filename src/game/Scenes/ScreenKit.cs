using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>
/// The pieces the menu screens are made of, so that every screen shares one look: a lit 3D
/// backdrop of a track and a small crowd, a portrait canvas, centred rounded panels, big rounded
/// buttons and labels. Positions are canvas units from the parent's centre, y up.
/// </summary>
internal static class ScreenKit
{
    public const float JOYSTICK_BASE_SIZE = 280f;
    public const float JOYSTICK_KNOB_SIZE = 130f;
    /// <summary>A corner button's centre from the canvas's top-left corner, clear of a phone's rounded corner.</summary>
    public static readonly Vector2 CornerButtonCentre = new(150f, -110f);
    public static readonly Vector2 CornerButtonSize = new(220f, 130f);

    public static readonly Color Ink = new(0.13f, 0.16f, 0.3f);
    public static readonly Color Pill = new(0.08f, 0.12f, 0.28f, 0.6f);
    public static readonly Color PanelFace = new(0.97f, 0.97f, 1f, 0.97f);
    public static readonly Color Orange = new(1f, 0.6f, 0.12f);
    public static readonly Color Blue = new(0.22f, 0.47f, 0.96f);
    public static readonly Color Green = new(0.24f, 0.74f, 0.42f);
    public static readonly Color Purple = new(0.56f, 0.36f, 0.9f);
    public static readonly Color Teal = new(0.1f, 0.66f, 0.72f);
    public static readonly Color Slate = new(0.42f, 0.47f, 0.58f);
    public static readonly Color Gold = new(1f, 0.78f, 0.16f);
    public static readonly Color Red = new(0.92f, 0.26f, 0.24f);
    public static readonly Color Navy = new(0.16f, 0.21f, 0.4f);

    public static readonly Color CoinGold = new(1f, 0.8f, 0.16f);
    private static readonly Color CoinRim = new(0.86f, 0.55f, 0.06f);

    private static readonly Color StripeColor = new(0.98f, 0.62f, 0.3f);
    private static readonly Color SkinColor = new(1f, 0.8f, 0.62f);

    /// <summary>
    /// A track running away from the camera under a sky, with a small crowd of <paramref name="shirt"/>
    /// runners on it. The camera looks low enough that the upper third of the screen is sky, where the
    /// title and the level pill sit.
    /// </summary>
    public static void Backdrop(World world, Color sky, Color shirt, int runners)
    {
        var camera = world.CreateObject("Camera");
        camera.transform.position = new Vector3(0f, 5f, -9f);
        camera.transform.LookAt(new Vector3(0f, 0f, 12f));
        var lens = camera.AddComponent<Camera>();
        lens.backgroundColor = sky;
        lens.fieldOfView = 55f;
        SceneLight.Add(world);

        var scenery = world.CreateObject("Scenery");
        Mesh(scenery, "Grass", MeshShape.Plane, new Vector3(0f, -0.02f, 60f), new Vector3(30f, 1f, 20f), TrackPalette.Ground, shadow: false);
        Mesh(scenery, "Track", MeshShape.Cube, new Vector3(0f, -0.1f, 60f), new Vector3(8f, 0.2f, 150f), TrackPalette.Road, shadow: false);
        for (var i = 0; i < 24; i++)
        {
            var z = i * 5f - 4f;
            Mesh(scenery, "Stripe", MeshShape.Cube, new Vector3(-3.8f, 0.01f, z), new Vector3(0.2f, 0.05f, 2f), StripeColor, shadow: false);
            Mesh(scenery, "Stripe", MeshShape.Cube, new Vector3(3.8f, 0.01f, z), new Vector3(0.2f, 0.05f, 2f), StripeColor, shadow: false);
        }
        Mesh(scenery, "Hammer", MeshShape.Cube, new Vector3(0f, 1.1f, 12f), new Vector3(6f, 0.4f, 0.4f), Red, shadow: true);
        Mesh(scenery, "HammerPost", MeshShape.Cylinder, new Vector3(0f, 0.6f, 12f), new Vector3(0.35f, 0.6f, 0.35f), Slate, shadow: false);
        for (var i = 0; i < runners; i++)
        {
            var ring = MathF.Sqrt(i) * 0.6f;
            var angle = i * 2.39996f;
            Runner(scenery, new Vector3(MathF.Cos(angle) * ring, 0f, 5f + MathF.Sin(angle) * ring), shirt);
        }
    }

    /// <summary>A full-screen canvas; later screens' overlays sort above <paramref name="sortOrder"/>.</summary>
    public static GameObject Canvas(World world, string name, int sortOrder = 0)
    {
        var root = world.CreateObject(name);
        root.AddComponent<Canvas>().sortOrder = sortOrder;
        root.AddComponent<RectTransform>().Stretch();
        return root;
    }

    /// <summary>A rounded card that holds a screen's message and buttons.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 position, Vector2 size, Color face)
    {
        var panel = RectTransform.Create(parent, name, position, size).gameObject;
        var image = panel.AddComponent<Image>();
        image.color = face;
        image.sprite = Image.RoundedSprite;
        return panel;
    }

    public static Text Label(GameObject parent, string name, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        var label = RectTransform.Create(parent, name, position, size).gameObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.color = color;
        label.bold = bold;
        return label;
    }

    /// <summary>A rounded button with a white bold label filling it; the label's text is the caller's.</summary>
    public static Button Button(GameObject parent, string name, Vector2 position, Vector2 size, Color face, float fontSize, out Text label)
    {
        var box = RectTransform.Create(parent, name, position, size).gameObject;
        var image = box.AddComponent<Image>();
        image.color = face;
        image.sprite = Image.RoundedSprite;
        var button = box.AddComponent<Button>();
        var caption = box.CreateChild("Label");
        caption.AddComponent<RectTransform>().Stretch();
        label = caption.AddComponent<Text>();
        label.fontSize = fontSize;
        label.color = Color.White;
        label.bold = true;
        return button;
    }

    /// <summary>A coin: a gold disc in a darker rim.</summary>
    public static GameObject Coin(GameObject parent, string name, Vector2 position, float size)
    {
        var rim = RectTransform.Create(parent, name, position, new Vector2(size, size)).gameObject;
        var face = rim.AddComponent<Image>();
        face.sprite = Image.CircleSprite;
        face.color = CoinRim;
        face.raycastTarget = false;
        var inner = RectTransform.Create(rim, "Face", Vector2.Zero, new Vector2(size * 0.74f, size * 0.74f)).gameObject.AddComponent<Image>();
        inner.sprite = Image.CircleSprite;
        inner.color = CoinGold;
        inner.raycastTarget = false;
        return rim;
    }

    /// <summary>The player's coins in the top-right corner, counting up from <paramref name="from"/> when given.</summary>
    public static CoinCounter BalancePill(GameObject canvas, int? from = null)
    {
        var pill = Panel(canvas, "CoinPill", new Vector2(-190f, -110f), new Vector2(320f, 110f), Pill);
        var rect = pill.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = new Vector2(1f, 1f);
        pill.GetComponent<Image>()!.raycastTarget = false;
        Coin(pill, "CoinIcon", new Vector2(-105f, 0f), 78f);
        var label = Label(pill, "CoinBalance", new Vector2(40f, 0f), new Vector2(220f, 100f), 60f, Color.White, bold: true);
        var counter = pill.AddComponent<CoinCounter>();
        counter.label = label;
        counter.target = Wallet.Current.Coins;
        counter.from = from ?? counter.target;
        return counter;
    }

    /// <summary>A dark pill for short messages between the title and the panel, hidden until shown.</summary>
    public static Toast AddToast(GameObject canvas) => AddToast(canvas, new Vector2(0f, 310f));

    /// <summary>A toast at <paramref name="position"/>, for a screen whose upper part shows something the toast must not hide.</summary>
    public static Toast AddToast(GameObject canvas, Vector2 position)
    {
        var box = Panel(canvas, "ToastBox", position, new Vector2(880f, 110f), new Color(0.1f, 0.1f, 0.14f));
        box.GetComponent<Image>()!.raycastTarget = false;
        var toast = canvas.AddComponent<Toast>();
        toast.label = Label(box, "ToastText", Vector2.Zero, new Vector2(860f, 100f), 46f, Color.White);
        toast.label.raycastTarget = false;
        return toast;
    }

    /// <summary>A small button in the top-left corner of a full-screen canvas.</summary>
    public static Button CornerButton(GameObject canvas, string name, string caption, float fontSize)
    {
        var button = Button(canvas, name, CornerButtonCentre, CornerButtonSize, Navy, fontSize, out var label);
        var rect = button.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
        label.text = caption;
        return button;
    }

    /// <summary>The way back to the main menu from a screen that offers no other.</summary>
    public static Button HomeButton(GameObject canvas) => CornerButton(canvas, "HomeButton", POMILocalization.getString("home"), 44f);

    /// <summary>
    /// The floating joystick the players' characters find by its object's name. Base and knob are
    /// siblings so that moving the base leaves the knob where the drag put it.
    /// </summary>
    public static void AddJoystick(GameObject canvas)
    {
        var holder = canvas.CreateChild(ObjectNames.Joystick);
        holder.AddComponent<RectTransform>().Stretch();
        var joystick = holder.AddComponent<Joystick>();
        joystick.center = Disc(holder, "JoystickBase", JOYSTICK_BASE_SIZE, Color.White.WithAlpha(0.35f));
        joystick.knob = Disc(holder, "JoystickKnob", JOYSTICK_KNOB_SIZE, Color.White.WithAlpha(0.85f));
    }

    private static RectTransform Disc(GameObject parent, string name, float size, Color colour)
    {
        var rect = RectTransform.Create(parent, name, Vector2.Zero, new Vector2(size, size));
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = Image.CircleSprite;
        image.color = colour;
        image.raycastTarget = false;
        return rect;
    }

    private static void Runner(GameObject parent, Vector3 at, Color shirt)
    {
        var runner = parent.CreateChild("Runner");
        runner.transform.position = at;
        Mesh(runner, "Body", MeshShape.Capsule, at + new Vector3(0f, 0.75f, 0f), new Vector3(0.5f, 0.35f, 0.42f), shirt, shadow: true);
        Mesh(runner, "Head", MeshShape.Sphere, at + new Vector3(0f, 1.3f, 0f), new Vector3(0.38f), SkinColor, shadow: false);
    }

    private static void Mesh(GameObject parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Color color, bool shadow)
    {
        var part = parent.CreateChild(name);
        part.transform.position = position;
        part.transform.localScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        renderer.castShadow = shadow;
    }
}
