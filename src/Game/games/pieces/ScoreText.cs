using System.Globalization;

namespace PuzzleTrio.Game.Games.Pieces;


/// <summary>How the game screens and their panels write a score.</summary>
public static class ScoreText
{
    public static string Format(int score) =>
        score < 1000 ? score.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, "{0:0,00}", score);
}
