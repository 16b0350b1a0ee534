using System.Collections;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The start-up screen: it moves on to the menu half a second of game time after it starts, and
/// not before the player has answered the consent prompt of a first start.
/// </summary>
public class Splash : Behaviour
{
    public const float DELAY_SECONDS = 0.5f;

    protected override void Start() => StartRoutine(MoveOnToMenu());

    /// <summary>The credit on the splash screen links to the studio's page.</summary>
    public void OpenQuillon() => Platform.OpenUrl(GameLinks.AuthorPageUrl);

    private IEnumerator MoveOnToMenu()
    {
        yield return Wait.Seconds(DELAY_SECONDS);
        if (POMIConsent.state == ConsentState.Unknown)
            yield return Wait.Until(() => POMIConsent.state != ConsentState.Unknown);
        Scenes.Load(SceneNames.Menu);
    }
}
