namespace Throng.Game;

/// <summary>The tags the level run recognises on contact and counts.</summary>
public static class GameTags
{
    /// <summary>Runners, live or captive: counted at the start and recognised by the finish and removal volumes.</summary>
    public const string Player = "Player";

    /// <summary>Anything that kills a runner that touches it.</summary>
    public const string Obstacle = "Obstacle";

    /// <summary>The trigger of a cage; its parent object is the captive.</summary>
    public const string Cage = "Cage";
}
