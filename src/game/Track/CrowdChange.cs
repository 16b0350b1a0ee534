namespace Throng.Game;

/// <summary>
/// A part of the track that changes the crowd running through it, once, as one of a row across the
/// road: the first of the row the crowd reaches fires and spends the row. A planner weighs it through
/// this alone, whatever its kind.
/// </summary>
public interface ICrowdChange
{
    /// <summary>Whether it, or another of its row, has fired.</summary>
    bool Spent { get; }

    /// <summary>How many runners it adds to a live crowd of <paramref name="crowd"/>; negative when it takes some.</summary>
    int RunnersFor(int crowd);
}
