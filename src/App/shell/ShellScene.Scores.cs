using Engine.Core;
using Kovra.Profiles;

namespace Kovra.Shell;

public static partial class ShellScene
{
    /// <summary>
    /// The profile side of the shell: the score manager (with the developer's points keys) handed to
    /// the game manager, and the symptom and treatment definitions that stored check-ups refer to,
    /// loaded before any profile is read.
    /// </summary>
    private static partial void BuildScores(Node root)
    {
        SymptomDefinitions.Current = SymptomCatalogue.Load();
        var scores = root.Add(new ScoreManager());
        root.Add(new AddScore());
        var game = root.Get<GameManager>();
        if (game != null) game.m_ScoreManager = scores;
    }
}
