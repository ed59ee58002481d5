using Kovra.Profiles;

namespace Kovra.Shell;

public sealed partial class GameManager
{
    /// <summary>The score manager of the shell.</summary>
    public ScoreManager? m_ScoreManager;

    private partial void InitializeScores() => m_ScoreManager?.Initialize();

    // The header's figure and the score manager's count start from the new current profile's points.
    private partial void OnCurrentProfileChanged() => ScoreManager.instance?.UpdateScoreValues();
}
