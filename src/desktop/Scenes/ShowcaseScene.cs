using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Throng.Desktop.Rendering;
using Throng.Sdk;

namespace Throng.Desktop.Scenes;

using Throng.Platform;
using Color = Raylib_cs.Color;

/// <summary>
/// The scene the desktop opens with: a crowd running down a lit track past hammers, blocks and a
/// cage, the title and localized texts over it, and two buttons: one pauses and resumes the run,
/// the other frees ten more runners with a burst of confetti.
/// </summary>
public sealed class ShowcaseScene : IDesktopContent
{
    public const int MaxRunners = 1000;
    private const float RunSpeed = 4.5f;
    private const float TrackHalfWidth = 4f;
    private const float TrackLength = 60f;
    private const float ReferenceWidth = 1080f;
    private const float ReferenceHeight = 1920f;

    private static readonly Vector3[] ShirtColors =
    [
        new(0.16f, 0.45f, 0.95f), new(0.12f, 0.55f, 0.98f), new(0.20f, 0.40f, 0.88f),
    ];
    private static readonly Vector3 SkinColor = new(1f, 0.80f, 0.62f);
    private static readonly Vector3 LegColor = new(0.15f, 0.18f, 0.32f);
    private static readonly Vector3 TrackColor = new(0.93f, 0.90f, 0.84f);
    private static readonly Vector3 StripeColor = new(0.98f, 0.62f, 0.30f);
    private static readonly Vector3 GrassColor = new(0.45f, 0.78f, 0.45f);

    private readonly Runner[] _runners = new Runner[MaxRunners];
    private readonly ConfettiBurst _confetti = new(400);
    private readonly RandomSource _random;
    private readonly SdkSession? _sdk;
    private int _runnerCount;
    private float _time;
    private float _distance;
    private bool _running = true;
    private UiButton _runButton;
    private UiButton _addButton;

    public ShowcaseScene(int runners = 40, RandomSource? random = null, SdkSession? sdk = null)
    {
        _random = random ?? Platform.Random;
        _sdk = sdk;
        AddRunners(runners);
    }

    public int RunnerCount => _runnerCount;
    public bool Running => _running;

    public void AddRunners(int count)
    {
        for (var i = 0; i < count && _runnerCount < MaxRunners; i++)
        {
            var slot = _runnerCount++;
            var ring = MathF.Sqrt(slot) * 0.55f;
            var angle = slot * 2.39996f;
            _runners[slot] = new Runner(
                new Vector2(MathF.Cos(angle) * ring, MathF.Sin(angle) * ring),
                _random.Range(0f, MathF.Tau),
                _random.Range(0.9f, 1.1f),
                ShirtColors[slot % ShirtColors.Length]);
        }
    }

    public void Update(float dt, in PointerFrame pointer, int width, int height)
    {
        _time += dt;
        _sdk?.Step(dt);
        if (_running) _distance += RunSpeed * dt;
        _confetti.Update(dt);
        Layout(width, height);
        if (_runButton.Clicked(pointer)) _running = !_running;
        if (_addButton.Clicked(pointer))
        {
            AddRunners(10);
            _confetti.Emit(new Vector3(0, 1.5f, 1.5f), 120, _random);
        }
        if (pointer.BackPressed) Platform.Quit();
    }

    public void Draw(SceneRenderer scene, UiPainter ui, int width, int height)
    {
        DrawTrack(scene);
        DrawObstacles(scene);
        DrawCrowd(scene);
        _confetti.Draw(scene);
        var camera = new CameraView(new Vector3(0, 7.5f, -9.5f), Vector3.Normalize(new Vector3(0, -0.55f, 1f)), Vector3.UnitY, 55f);
        scene.Draw(camera, SceneLighting.Default);
        DrawInterface(ui, width, height);
    }

    private void DrawTrack(SceneRenderer scene)
    {
        scene.AddMesh(MeshShape.Plane, Matrix4x4.CreateScale(12, 1, 16) * Matrix4x4.CreateTranslation(0, -0.02f, 30), GrassColor);
        scene.AddMesh(MeshShape.Cube, Matrix4x4.CreateScale(TrackHalfWidth * 2, 0.2f, 200) * Matrix4x4.CreateTranslation(0, -0.1f, 60), TrackColor);
        var offset = _distance % 4f;
        for (var i = 0; i < 24; i++)
        {
            var z = i * 4f - offset - 8f;
            scene.AddMesh(MeshShape.Cube, Matrix4x4.CreateScale(0.18f, 0.22f, 1.6f) * Matrix4x4.CreateTranslation(-TrackHalfWidth + 0.2f, -0.08f, z), StripeColor);
            scene.AddMesh(MeshShape.Cube, Matrix4x4.CreateScale(0.18f, 0.22f, 1.6f) * Matrix4x4.CreateTranslation(TrackHalfWidth - 0.2f, -0.08f, z), StripeColor);
        }
    }

    private void DrawObstacles(SceneRenderer scene)
    {
        for (var k = 0; k < 3; k++)
        {
            var z = Wrap(14f + k * 20f - _distance);
            switch (k)
            {
                case 0:
                    var swing = _time * 2.2f;
                    scene.AddMesh(MeshShape.Cylinder, Matrix4x4.CreateScale(0.35f, 1.2f, 0.35f) * Matrix4x4.CreateTranslation(0, 1.2f, z), new Vector3(0.35f, 0.35f, 0.42f));
                    scene.AddMesh(MeshShape.Cube, Matrix4x4.CreateScale(6.5f, 0.35f, 0.35f) * Matrix4x4.CreateRotationY(swing) * Matrix4x4.CreateTranslation(0, 1.1f, z), new Vector3(0.92f, 0.22f, 0.22f));
                    scene.AddShadow(new Vector3(0, 0, z), 1.1f);
                    break;
                case 1:
                    scene.AddMesh(MeshShape.Cube, Matrix4x4.CreateScale(2.2f, 1.1f, 1.1f) * Matrix4x4.CreateTranslation(-2.3f, 0.55f, z), new Vector3(0.95f, 0.36f, 0.28f));
                    scene.AddMesh(MeshShape.Cube, Matrix4x4.CreateScale(2.2f, 1.1f, 1.1f) * Matrix4x4.CreateTranslation(2.3f, 0.55f, z + 3), new Vector3(0.98f, 0.75f, 0.18f));
                    scene.AddShadow(new Vector3(-2.3f, 0, z), 1.5f);
                    scene.AddShadow(new Vector3(2.3f, 0, z + 3), 1.5f);
                    break;
                default:
                    DrawCage(scene, new Vector3(1.5f, 0, z));
                    break;
            }
        }
    }

    private void DrawCage(SceneRenderer scene, Vector3 at)
    {
        var bar = new Vector3(0.75f, 0.78f, 0.85f);
        for (var i = 0; i < 8; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / 8);
            scene.AddMesh(MeshShape.Cylinder, Matrix4x4.CreateScale(0.08f, 0.8f, 0.08f) * Matrix4x4.CreateTranslation(at + new Vector3(cos * 0.8f, 0.8f, sin * 0.8f)), bar);
        }
        scene.AddMesh(MeshShape.Cylinder, Matrix4x4.CreateScale(1.8f, 0.06f, 1.8f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 1.62f, 0)), bar);
        var captive = new Runner(Vector2.Zero, _time, 1f, new Vector3(0.6f, 0.6f, 0.62f));
        AddRunnerMeshes(scene, at, captive, 0.4f);
        scene.AddShadow(at, 1.1f);
    }

    private void DrawCrowd(SceneRenderer scene)
    {
        for (var i = 0; i < _runnerCount; i++)
        {
            ref readonly var runner = ref _runners[i];
            var drift = new Vector2(MathF.Sin(_time * 0.9f + runner.Phase) * 0.08f, MathF.Cos(_time * 0.7f + runner.Phase) * 0.08f);
            var position = new Vector3(runner.Offset.X + drift.X, 0, runner.Offset.Y + drift.Y);
            AddRunnerMeshes(scene, position, runner, _running ? 1f : 0.15f);
            scene.AddShadow(position, 0.42f);
        }
    }

    /// <summary>One runner: legs swinging in step, a capsule body bobbing with the stride, a round head.</summary>
    private void AddRunnerMeshes(SceneRenderer scene, Vector3 at, in Runner runner, float stride)
    {
        var step = _time * 11f * runner.Pace + runner.Phase;
        var bob = MathF.Abs(MathF.Sin(step)) * 0.08f * stride;
        var swing = MathF.Sin(step) * 0.6f * stride;
        for (var side = -1; side <= 1; side += 2)
        {
            var leg = Matrix4x4.CreateTranslation(0, -0.22f, 0) * Matrix4x4.CreateScale(0.13f, 0.42f, 0.13f) * Matrix4x4.CreateRotationX(swing * side)
                * Matrix4x4.CreateTranslation(at + new Vector3(side * 0.11f, 0.42f, 0));
            scene.AddMesh(MeshShape.Cube, leg, LegColor);
        }
        scene.AddMesh(MeshShape.Capsule, Matrix4x4.CreateScale(0.5f, 0.3f, 0.42f) * Matrix4x4.CreateRotationX(0.12f * stride) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.78f + bob, 0)), runner.Color);
        scene.AddMesh(MeshShape.Sphere, Matrix4x4.CreateScale(0.36f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 1.27f + bob, 0.03f)), SkinColor);
    }

    private void Layout(int width, int height)
    {
        var scale = Scale(width, height);
        var buttonWidth = 420 * scale;
        var buttonHeight = 150 * scale;
        var gap = 40 * scale;
        var y = height - buttonHeight - 120 * scale;
        _runButton.Rect = new Rectangle(width / 2f - buttonWidth - gap / 2, y, buttonWidth, buttonHeight);
        _addButton.Rect = new Rectangle(width / 2f + gap / 2, y, buttonWidth, buttonHeight);
    }

    private void DrawInterface(UiPainter ui, int width, int height)
    {
        var scale = Scale(width, height);
        var title = POMILocalization.getString("appname");
        ui.ShadowedText(title, new Rectangle(0, 90 * scale, width, 200 * scale), 170 * scale, TextAlign.Center, Color.White);
        var levelLine = POMILocalization.getString("level") + " 1";
        var pill = new Rectangle(width / 2f - 230 * scale, 300 * scale, 460 * scale, 90 * scale);
        ui.RoundedRect(pill, 45 * scale, new Color(20, 30, 60, 150));
        ui.Text(levelLine, pill, 56 * scale, TextAlign.Center, Color.White);

        var counter = new Rectangle(width / 2f - 200 * scale, height - 470 * scale, 400 * scale, 110 * scale);
        ui.RoundedRect(counter with { Y = counter.Y + 6 * scale }, 55 * scale, new Color(0, 0, 0, 60));
        ui.RoundedRect(counter, 55 * scale, new Color(255, 255, 255, 240));
        var crowd = POMILocalization.getString("hunter") + "  " + _runnerCount.ToString(CultureInfo.InvariantCulture);
        ui.Text(crowd, counter, 62 * scale, TextAlign.Center, new Color(30, 70, 170, 255));

        ui.Button(_runButton.Rect, _running ? "" : POMILocalization.getString("play"),
            new Color(255, 170, 40, 255), Color.White, _runButton.Pressed, 64 * scale);
        if (_running) DrawPauseMark(ui, _runButton, scale);
        ui.Button(_addButton.Rect, "+10", new Color(60, 190, 110, 255), Color.White, _addButton.Pressed, 72 * scale);
    }

    private static void DrawPauseMark(UiPainter ui, UiButton button, float scale)
    {
        var face = button.Face;
        var barWidth = 26 * scale;
        var barHeight = face.Height * 0.45f;
        var top = face.Y + (face.Height - barHeight) / 2;
        var centre = face.X + face.Width / 2;
        ui.RoundedRect(new Rectangle(centre - barWidth * 1.5f, top, barWidth, barHeight), 6 * scale, Color.White);
        ui.RoundedRect(new Rectangle(centre + barWidth * 0.5f, top, barWidth, barHeight), 6 * scale, Color.White);
    }

    private static float Scale(int width, int height) => MathF.Min(width / ReferenceWidth, height / ReferenceHeight);

    private static float Wrap(float z)
    {
        var wrapped = (z + 10f) % TrackLength;
        return (wrapped < 0 ? wrapped + TrackLength : wrapped) - 10f;
    }

    private readonly record struct Runner(Vector2 Offset, float Phase, float Pace, Vector3 Color);
}
