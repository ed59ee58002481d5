using Engine.Core;
using Kovra.Profiles;

namespace Kovra.Shell;

public static partial class ShellScene
{
    /// <summary>
    /// The profile side of the shell: the score manager (with the developer's points keys) handed to
    /// the game manager.
    /// </summary>
    private static partial void BuildScores(Node root)
    {
        var scores = root.Add(new ScoreManager());
        root.Add(new AddScore());
        var game = root.Get<GameManager>();
        if (game != null) game.m_ScoreManager = scores;
    }
}
