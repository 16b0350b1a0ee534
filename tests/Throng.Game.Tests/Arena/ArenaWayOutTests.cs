/*
 * Checks that the home button and the Escape key lead out of the arena without side effects, and
 * that the player's gun angers only a limited number of enemies at once. The way-out tests use
 * WithMenu, which gives the scene list a destination, and send input through the host as a user
 * would. The gun test arms the harness and watches the enemies frame by frame, because the limit
 * has to hold at each moment and not just at the end.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Arena;

using Platform = Throng.Platform.Platform;

/// <summary>Leaving the arena, and what the gun stirs up.</summary>
public sealed class ArenaWayOutTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The harness registers only the arena, so an empty menu scene is added here; the tests look
    /// only at which scene name is active.
    /// </summary>
    private static ArenaHarness WithMenu(bool armed = false)
    {
        var arena = new ArenaHarness(armed: armed);
        arena.World.Scenes.Add(SceneNames.Menu, _ => { });
        return arena;
    }

    /// <summary>
    /// Takes the point from the button's current screen rectangle, so the tests survive a change of
    /// layout, and runs one more frame before the caller looks at the active scene.
    /// </summary>
    private static void ClickHome(ArenaHarness arena)
    {
        var centre = arena.World.Find("HomeButton")!.GetComponent<Button>()!.GetScreenRect().Center;
        arena.Host.Tap(centre.X, centre.Y);
        arena.Host.RunFrames(1);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_home_button_leads_to_the_menu_before_during_and_after_a_match(bool started, bool over)
    {
        var arena = WithMenu();
        if (started) arena.Tap();
        if (over) arena.Manager.GameOver();
        arena.Run(0.2f);

        ClickHome(arena);
        Assert.Equal(SceneNames.Menu, arena.World.Scenes.ActiveName);
    }

    [Fact]
    public void Escape_leads_to_the_menu_when_it_is_let_go_so_the_menu_never_sees_it_held()
    {
        var arena = WithMenu();
        arena.Tap();
        arena.Host.HoldKey(Key.Escape, true);
        arena.Host.RunFrames(3);
        // Three frames with the key down must not leave the arena; only the release may do so.
        Assert.Equal(ArenaScene.Name, arena.World.Scenes.ActiveName);

        arena.Host.HoldKey(Key.Escape, false);
        arena.Host.RunFrames(2);
        Assert.Equal(SceneNames.Menu, arena.World.Scenes.ActiveName);
        // The same key press must not also count as a request to quit the application.
        Assert.False(Platform.IsQuitRequested);
    }

    [Fact]
    public void A_press_on_the_home_button_does_not_steer_the_player()
    {
        var arena = WithMenu();
        var centre = arena.World.Find("HomeButton")!.GetComponent<Button>()!.GetScreenRect().Center;
        arena.Host.Press(centre.X, centre.Y);
        arena.Host.RunFrames(1);
        // The drag goes 200 units to the right with the pointer still down, so a joystick that had
        // accepted the press would now report a direction.
        arena.Host.MovePointer(centre.X + 200f, centre.Y);
        arena.Host.RunFrames(5);
        Assert.Equal(Vector2.Zero, arena.World.FindFirst<Joystick>()!.direction);
    }

    [Fact]
    public void The_gun_stirs_up_at_most_two_enemies_at_a_time_among_many_near_the_player()
    {
        var arena = new ArenaHarness(armed: true);
        arena.PlacePlayer(Vector3.Zero);
        var enemies = new List<Enemy>();
        for (var i = 0; i < 6; i++)
        {
            // Spaces six enemies evenly on a circle of radius 5 round the player: for i = 1 the
            // angle is 60 degrees and the place about (2.5, 0, 4.33).
            var angle = i * MathF.Tau / 6f;
            var enemy = arena.World.Instantiate(ArenaScene.Enemy, new Vector3(MathF.Cos(angle) * 5f, 0f, MathF.Sin(angle) * 5f), Quaternion.Identity).GetComponent<Enemy>()!;
            // Set before the first frame runs, so the enemy starts on the ground instead of
            // dropping in.
            enemy.spawnHeight = 0f;
            enemies.Add(enemy);
        }
        var gun = arena.World.FindFirst<PlayerGun>()!;
        var mostAngry = 0;
        var everAngry = new HashSet<Enemy>();
        for (var frame = 0; frame < 240; frame++)
        {
            // Holds the player in the middle of the ring while the enemies move.
            arena.PlacePlayer(Vector3.Zero);
            arena.Host.RunFrames(1);
            var angry = arena.World.FindAll<Enemy>().Where(e => e.IsAngry).ToList();
            mostAngry = Math.Max(mostAngry, angry.Count);
            everAngry.UnionWith(angry);
        }

        // The lower bound of 1 matters as much as the limit, since a gun that never fired would
        // otherwise pass.
        Assert.InRange(mostAngry, 1, gun.maxAngry);
        Assert.True(everAngry.Count >= 2, "the gun stopped after the first enemy");
    }

    [Fact]
    public void Angry_enemies_are_red_and_calm_ones_are_not()
    {
        static bool Red(Color c) => c.r > 0.8f && c.g < 0.3f && c.b < 0.3f;
        Assert.True(Red(ArenaScene.EnemyAngry));
        Assert.False(Red(ArenaScene.EnemyCalm));
    }
}
