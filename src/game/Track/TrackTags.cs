namespace Throng.Game;

/// <summary>The tags by which runners recognise what they touch.</summary>
public static class TrackTags
{
    public const string Player = "Player";
    public const string Obstacle = "Obstacle";
    public const string Cage = "Cage";
}
