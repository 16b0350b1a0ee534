using System.Globalization;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>The win screen's account of the level just won: its number, the stars, runners saved against needed, and the level's best.</summary>
public sealed class WinResultView : Behaviour
{
    public static readonly Color EarnedStar = new(1f, 0.76f, 0.1f);
    public static readonly Color MissedStar = new(0.8f, 0.82f, 0.88f);
    public const string SAVED_TEXT = "savedneeded";
    public const string BEST_TEXT = "bestsaved";

    public Text? levelText;
    public Text[] stars = [];
    public Text? savedText;
    public Text? bestText;

    protected override void Start()
    {
        if (RunResults.LastWin() is not { } result)
        {
            gameObject.SetActive(false);
            return;
        }
        Set(levelText, POMILocalization.getString("level") + " " + Decimal(result.Level));
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i].text = "★";
            stars[i].color = i < result.Stars ? EarnedStar : MissedStar;
        }
        Set(savedText, Format(SAVED_TEXT, result.Saved, result.Needed));
        Set(bestText, Format(BEST_TEXT, result.Best));
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The localized pattern with its numbers in place, so each language orders them its own way.</summary>
    private static string Format(string textId, params object[] numbers) =>
        string.Format(CultureInfo.InvariantCulture, POMILocalization.getString(textId), numbers);
}
