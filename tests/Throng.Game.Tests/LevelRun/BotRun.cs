/*
 * Drives a level from start to finish and keeps the figures the playthrough tests judge. The
 * constructor starts the game and notes the starting count and the track length; Play then repeats
 * one cycle per frame: ask the pilot, pass its command on as pointer input, advance one frame,
 * check the counter. When the run is decided, Play reads the result, waits out the win delay and
 * confirms the win by the scene that was loaded. Play is meant to be called once per instance, as
 * its figures accumulate.
 */
using Throng.Platform;

namespace Throng.Game.Tests.LevelRun;

/// <summary>
/// One level of the shipped game played headless by the autopilot through pointer events only,
/// with the crowd counter checked against the live runners after every frame.
/// </summary>
internal sealed class BotRun
{
    /// <summary>
    /// Limit in game time, not wall-clock time; Play turns it into a number of frames by dividing
    /// by the host's step.
    /// </summary>
    public const float LimitSeconds = 150f;

    public BotRun(int level)
    {
        Level = level;
        Host = ShippedLevels.StartGame(level);
        var world = Host.World;
        var run = world.FindFirst<GameManager2>()!;
        Count = run.count;
        var finish = world.FindFirst<Checker>()!.transform.position.Z;
        Length = finish - world.Find(ObjectNames.LivePlayer)!.transform.position.Z;
    }

    public int Level { get; }
    public HeadlessHost Host { get; }
    public int Count { get; }
    public float Length { get; }
    public int Peak { get; private set; } = 1;
    public int Saved { get; private set; }
    public float Seconds { get; private set; }
    public bool Won { get; private set; }
    public List<string> CounterFaults { get; } = [];

    /// <summary>The share of the runners the run had that hazards on the track took (hammers, bars, lasers, falls).</summary>
    public float HazardShare { get; private set; }

    /// <summary>
    /// Count / 2 is the number of runners needed to win, shown next to the number saved.
    /// </summary>
    public string Row => $"| {Level} | {Length:0} m | {Count} | {Peak} | {Saved} | {Count / 2} | {Seconds:0.0} s | {HazardShare:P0} | {(Won ? "won" : "LOST")} |";

    public BotRun Play()
    {
        var world = Host.World;
        var pilot = new AutoPilot(world);
        var frames = (int)(LimitSeconds / Host.Step);
        for (var i = 0; i < frames && world.Scenes.ActiveName == GameScene.NAME; i++)
        {
            var run = world.FindFirst<GameManager2>()!;
            // A decided run needs no more steering; the result is read below, while the controller
            // still exists.
            if (run.GameEnd) break;
            var command = pilot.Next();
            if (command.Held) Host.Press(command.Position.X, command.Position.Y);
            else Host.Release();
            Host.MovePointer(command.Position.X, command.Position.Y);
            Host.RunFrames(1);
            Seconds += Host.Step;
            CheckCounter(run);
            Peak = Math.Max(Peak, run.recount);
        }
        Host.Release();
        // If the scene has already changed and taken the controller with it, Saved stays 0 and Won
        // stays false.
        if (world.FindFirst<GameManager2>() is { } ended)
        {
            Saved = ended.recount;
            // With 6 saved and 4 lost, 3 of them to hazards, the share is 3 / 10. The lower bound
            // of 1 avoids dividing by zero.
            if (RunTally.Of(world) is { } tally)
                HazardShare = (float)tally.LostToHazards / Math.Max(1, Saved + Enum.GetValues<LossCause>().Sum(tally.LostTo));
            // The halved count rounds down, so a count of 1 needs 0 runners; the last condition
            // keeps an empty crowd from winning.
            Won = ended.GameEnd && ended.recount >= ended.count / 2 && ended.recount > 0;
            Host.RunSeconds(GameManager2.WIN_DELAY_SECONDS + 0.1f);
        }
        // A loss during the delay loads another scene and so cancels the provisional win.
        Won = Won && world.Scenes.ActiveName == GameManager2.WIN_SCENE;
        return this;
    }

    private void CheckCounter(GameManager2 run)
    {
        // The last frame may have removed the controller or the crowd, which leaves nothing to
        // compare.
        if (run.isDestroyed || Host.World.Find(ObjectNames.LivePlayer) is not { } crowd) return;
        var live = 0;
        for (var i = 0; i < crowd.transform.childCount; i++)
            if (!crowd.transform.GetChild(i).gameObject.isDestroyed) live++;
        // Five faults are enough to show a pattern; without the cap, a lasting mismatch would add
        // a line per frame.
        if (live != run.recount && CounterFaults.Count < 5) CounterFaults.Add($"at {Seconds:0.00} s the counter shows {run.recount}, {live} runners are live");
    }
}
