/*
 * Plays whole arena matches in a headless world, from the untouched start screen through spawning
 * and scoring to game over and the reload. Each test builds its own ArenaHarness, acts through
 * taps or direct calls, lets simulated time pass and then reads the result from scene objects, the
 * captured log or the preference store. The harness looks objects up afresh on each access, so a
 * test that spans a scene load must keep its own reference to the old ones.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Arena;

using Platform = Throng.Platform.Platform;

public sealed class ArenaMatchTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so the scope opens before the
    /// case builds its world and closes after it.
    /// </summary>
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_first_tap_fades_the_start_screen_moves_the_camera_and_spawns_one_enemy_per_delay()
    {
        var arena = new ArenaHarness();
        var startPanel = arena.World.Find("StartPanel")!.GetComponent<Image>()!;
        var camera = arena.World.FindFirst<ArenaCamera>()!;
        // Two whole delays pass without a tap, so a spawner that did not wait for the start would
        // already show in the count.
        arena.Run(ArenaScene.SpawnDelay * 2f);
        Assert.False(arena.Manager.gameStarted);
        Assert.Equal(0, arena.Enemies);

        arena.Tap();
        // Ends 0.1 s short of the first spawn; the 0.2 s run further down then crosses that moment
        // and stops 0.1 s behind it.
        arena.Run(ArenaScene.SpawnDelay - 0.1f);
        Assert.True(arena.Manager.gameStarted);
        Assert.Equal(0f, startPanel.color.a, 3);
        Assert.Equal(1f, camera.Progress);
        Assert.False(arena.Manager.tutorial!.GetBool(ArenaNames.Invisible));
        Assert.Equal(0, arena.Enemies);

        arena.Run(0.2f);
        Assert.Equal(1, arena.Enemies);

        // A second tap must neither restart the delay nor add an enemy: one more delay brings
        // exactly one more spawn.
        arena.Tap();
        arena.Run(ArenaScene.SpawnDelay);
        Assert.Equal(2, arena.Enemies);
    }

    public static TheoryData<float, float> PlayerPlaces => new()
    {
        { 0f, 0f },
        { 11.5f, 14.5f },
        { -12f, 15f },
        { 0f, -14f },
    };

    [Theory]
    [MemberData(nameof(PlayerPlaces))]
    public void Enemies_are_dropped_inside_the_walking_area_wherever_the_player_stands(float x, float z)
    {
        // The seed comes from the place, so each row has its own repeatable random sequence: 11.5
        // and 14.5 give 356.5 + 14.5 = 371.
        var arena = new ArenaHarness(seed: (int)(x * 31 + z));
        arena.World.FindFirst<Spawner>()!.delay = 0.05f;
        arena.Tap();
        var seen = new HashSet<Enemy>();
        for (var frame = 0; frame < 120; frame++)
        {
            // Putting the player back before each frame undoes any movement, so the drops are
            // tested around the row's place and nowhere else.
            arena.PlacePlayer(new Vector3(x, 0f, z));
            arena.Host.RunFrames(1);
            // An enemy is checked only in the frame it first appears, which tests where it was
            // dropped and not where it wandered later.
            foreach (var enemy in arena.World.FindAll<Enemy>())
                if (seen.Add(enemy)) Assert.True(arena.Area.Contains(enemy.transform.position), $"enemy dropped at {enemy.transform.position}");
        }
        // Without a minimum the test would also pass if hardly anything, or nothing, had been
        // spawned and checked.
        Assert.True(seen.Count >= 20);
    }

    [Fact]
    public void A_spawn_is_skipped_with_a_warning_when_the_square_around_the_player_misses_the_area()
    {
        var arena = new ArenaHarness();
        var spawner = arena.World.FindFirst<Spawner>()!;
        arena.PlacePlayer(new Vector3(100f, 0f, 100f));

        // Called directly and without a starting tap, so the result does not depend on the spawn
        // timer.
        spawner.SpawnEnemy();

        arena.Host.RunFrames(1);
        Assert.Equal(0, arena.Enemies);
        Assert.Contains(_scope.Log.Lines, l => l.Contains("skipped a spawn"));
    }

    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(5, 7, 7)]
    [InlineData(5, 5, 5)]
    [InlineData(0, 0, 0)]
    public void Game_over_keeps_the_higher_best_score_and_shows_best_and_final_score(int storedBest, int points, int expectedBest)
    {
        var prefs = new RecordingPreferences();
        // Installed and filled before the arena is built, so a best score read while the scene
        // loads already comes from this store.
        Platform.Current.Preferences = prefs;
        // A stored best of 0 is not written, so the last row starts with no key at all.
        if (storedBest > 0) prefs.SetInt(ArenaNames.BestKey, storedBest);
        // The set-up write above was recorded too; clearing it leaves only the game's own writes
        // to be counted.
        prefs.Writes.Clear();
        var arena = new ArenaHarness();
        arena.Tap();
        for (var i = 0; i < points; i++) arena.Target.AddPoints();

        arena.Manager.GameOver();
        arena.Host.RunFrames(1);

        Assert.Equal(expectedBest, prefs.GetInt(ArenaNames.BestKey, 0));
        // Only a strictly higher score may be saved: 7 against 5 gives one write, 5 against 5
        // gives none.
        Assert.Equal(points > storedBest ? 1 : 0, prefs.Writes.Count);
        Assert.Equal(expectedBest.ToString(), arena.Manager.bestText!.text);
        Assert.Equal(points.ToString(), arena.Manager.scoreText!.text);
        Assert.False(arena.Manager.gamePanel!.gameObject.activeSelf);
        Assert.Null(arena.World.FindFirst<PlayerController>());
    }

    [Fact]
    public void Only_the_first_game_over_of_a_match_counts()
    {
        var arena = new ArenaHarness();
        arena.Tap();
        arena.Target.AddPoints();
        arena.Manager.GameOver();
        // These points raise the score to 3 between the two calls, so a second game over that took
        // effect would show and store 3 instead of 1.
        arena.Target.AddPoints();
        arena.Target.AddPoints();

        arena.Manager.GameOver();

        Assert.Equal(1, Platform.Preferences.GetInt(ArenaNames.BestKey, 0));
        Assert.Equal("1", arena.Manager.scoreText!.text);
    }

    [Fact]
    public void The_spawner_keeps_running_after_game_over_but_spawns_nothing_once_the_player_is_gone()
    {
        var arena = new ArenaHarness();
        arena.Tap();
        arena.Run(ArenaScene.SpawnDelay + 0.1f);
        Assert.Equal(1, arena.Enemies);

        arena.Manager.GameOver();
        arena.Run(ArenaScene.SpawnDelay * 3f);

        Assert.Equal(1, arena.Enemies);
        // Tells the two reasons for not spawning apart: without a player the spawner must stay
        // silent, and only a missed area is logged.
        Assert.DoesNotContain(_scope.Log.Lines, l => l.Contains("skipped a spawn"));
    }

    [Fact]
    public void A_tap_after_game_over_plays_the_transition_and_reloads_the_arena_half_a_second_later()
    {
        var arena = new ArenaHarness();
        arena.Tap();
        arena.Run(ArenaScene.SpawnDelay + 0.1f);
        // Kept because arena.Manager returns the manager of whichever scene is loaded; comparing
        // the two references is how the test detects a reload.
        var before = arena.Manager;
        arena.Tap();
        Assert.Same(before, arena.Manager);

        before.GameOver();
        arena.Tap();
        // At 0.3 s the half second is not over, so the old scene must still be there with the
        // transition already visible; the next 0.3 s passes the reload.
        arena.Run(0.3f);
        Assert.Same(before, arena.Manager);
        Assert.True(arena.World.Find("Transition")!.GetComponent<Image>()!.color.a > 0.3f);

        arena.Run(0.3f);
        Assert.NotSame(before, arena.Manager);
        Assert.False(arena.Manager.gameStarted);
        Assert.Equal(0, arena.Target.GetScore());
        Assert.Equal(0, arena.Enemies);
    }

    /// <summary>
    /// Passes each call to an in-memory store and notes the key of each set. A set that repeats the
    /// stored value is noted as well, which lets a test tell a needless save from none; deletions
    /// are not noted.
    /// </summary>
    private sealed class RecordingPreferences : IPreferenceStore
    {
        private readonly MemoryPreferenceStore store = new();
        public List<string> Writes { get; } = [];
        public bool HasKey(string key) => store.HasKey(key);
        public int GetInt(string key, int defaultValue) => store.GetInt(key, defaultValue);
        public string? GetString(string key) => store.GetString(key);
        public void SetInt(string key, int value)
        {
            Writes.Add(key);
            store.SetInt(key, value);
        }
        public void SetString(string key, string value)
        {
            Writes.Add(key);
            store.SetString(key, value);
        }
        public void Delete(string key) => store.Delete(key);
    }
}
