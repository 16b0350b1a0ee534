using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// What the game keeps across a process, in one object the static members read. A new instance is
/// the state of a fresh process; a test installs one for its own duration.
/// </summary>
public sealed class GameState
{
    private static readonly CurrentSlot<GameState> Slot = new(() => new GameState());

    public static GameState Current => Slot.Value;

    /// <summary>Makes <paramref name="state"/> the game's state until the handle is disposed.</summary>
    public static IDisposable Install(GameState state) => Slot.Install(state);

    /// <summary>The run controller of the level being played (<see cref="GameManager2.instance"/>).</summary>
    internal GameManager2? RunController;

    /// <summary>The player's coins and purchases (<see cref="Wallet.Current"/>), read from the store on first use.</summary>
    internal Wallet? Wallet;
}
