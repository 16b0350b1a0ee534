using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>
/// The "Game" scene: the runner camera and light, the run's labels and "Go" sign, the floating
/// joystick and the run controller with its level templates.
/// </summary>
public static class GameScene
{
    public const string NAME = "Game";
    public const float GO_SECONDS = 1.2f;
    private const float GROUND_DEPTH = -1.5f;

    private static readonly Color Sky = new(0.55f, 0.8f, 0.98f);
    private static readonly Color LabelColour = Color.White;
    private static readonly Color GoColour = new(1f, 0.84f, 0.2f);

    /// <summary>The scene the registry builds: the run over the shipped levels, then the endless ones.</summary>
    public static void Build(World world) => Build(world, LevelCatalog.Load(), endless: true);

    /// <summary>
    /// The run controller comes first: it builds the level when it starts, and the camera and the
    /// runners look up the crowd and the joystick when they start after it. For a stored level past
    /// the authored ones a track maker comes before it, so the track is laid (and its captives are
    /// there to be counted) by the time the run controller starts.
    /// </summary>
    public static void Build(World world, IReadOnlyList<Template> levels, bool endless = false)
    {
        var stored = Throng.Platform.Platform.Preferences.GetInt(GameManager2.LEVEL_KEY, 0);
        if (endless && stored >= levels.Count) EndlessTrack.AddMaker(world, stored, levels.Count);
        var run = world.CreateObject("GameManager").AddComponent<GameManager2>();
        run.Levels = [.. levels];
        if (endless) run.EndlessLevel = EndlessTrack.Start;
        run.gameObject.AddComponent<RunBanner>();
        run.gameObject.AddComponent<RunTally>();
        run.gameObject.AddComponent<StartingCrowd>();
        AddCamera(world);
        SceneLight.Add(world);
        AddGround(world);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var levelLabel = AddLabel(canvas, "LevelText", -60f, 84f, 460f);
        // Wide enough for a crowd and a threshold of three digits each.
        var crowdLabel = AddLabel(canvas, "HunterInfo", -210f, 64f, 600f);
        var go = AddGo(canvas);
        ScreenKit.AddJoystick(canvas);
        RunFeedbackParts.Add(canvas, run);
        RunHudParts.Add(canvas, run, crowdLabel);
        PausePanel.Add(canvas, run);
        run.CurrentLevelText = levelLabel;
        run.HunterInfo = crowdLabel;
        run.Go = go;
    }

    private static void AddCamera(World world)
    {
        var camera = world.CreateObject("Main Camera");
        var follow = camera.AddComponent<CameraFollow>();
        follow.distance = 7.5f;
        follow.height = 6.5f;
        follow.smoothness = 0.12f;
        camera.AddComponent<FollowFirstRunner>();
        camera.transform.position = new Vector3(0f, follow.height, -follow.distance);
        // Looks down the track from behind and above, at the ground a few metres ahead of the crowd.
        camera.transform.rotation = VectorMath.LookRotation(new Vector3(0f, -follow.height, follow.distance + 6f));
        var lens = camera.CreateChild("Lens");
        lens.AddComponent<Camera>().backgroundColor = Sky;
        lens.AddComponent<CameraLens>();
    }

    /// <summary>Land below the track, so the road never floats over an empty sky at the screen's edges.</summary>
    private static void AddGround(World world)
    {
        var ground = world.CreateObject("Ground");
        ground.transform.position = new Vector3(0f, GROUND_DEPTH, 120f);
        ground.transform.localScale = new Vector3(40f, 1f, 40f);
        var mesh = ground.AddComponent<MeshRenderer>();
        mesh.shape = MeshShape.Plane;
        mesh.color = TrackPalette.Ground;
        mesh.castShadow = false;
    }

    /// <summary>A label on a dark pill, so that it reads over whatever part of the track lies behind it.</summary>
    private static Text AddLabel(GameObject canvas, string name, float top, float size, float width)
    {
        var rect = RectTransform.Create(canvas, name + "Pill", new Vector2(0f, top), new Vector2(width, size * 1.45f));
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        var pill = rect.gameObject;
        var face = pill.AddComponent<Image>();
        face.sprite = Image.RoundedSprite;
        face.color = ScreenKit.Pill;
        face.raycastTarget = false;
        var label = pill.CreateChild(name);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<Text>();
        text.fontSize = size;
        text.bold = true;
        text.color = LabelColour;
        return text;
    }

    private static GameObject AddGo(GameObject canvas)
    {
        var go = RectTransform.Create(canvas, "Go", new Vector2(0f, 220f), new Vector2(900f, 320f)).gameObject;
        var text = go.AddComponent<Text>();
        text.text = POMILocalization.getString("go");
        text.fontSize = 220f;
        text.bold = true;
        text.color = GoColour;
        go.AddComponent<Lifetime>().lifetime = GO_SECONDS;
        go.SetActive(false);
        return go;
    }
}
