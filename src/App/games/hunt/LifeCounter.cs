using System.Globalization;
using Engine.Core;
using Engine.UI;
using Kovra.Sound;
using Kovra.Widgets;

namespace Kovra.Games.Hunt;

/// <summary>The lives of the side panel: a touch on the room outside the allergens takes one; the last one ends the game.</summary>
public sealed class LifeCounter : SceneComponent
{
    /// <summary>The figure.</summary>
    public UiText? m_Text;
    /// <summary>Sound of a lost life.</summary>
    public string m_RemoveLifeSoundID = "CHASSE_Error";
    /// <summary>The blink of the heart and of the figure.</summary>
    public Blinker? m_Blinker;
    /// <summary>The blink of the figure.</summary>
    public TextBlinker? m_TextBlinker;
    /// <summary>Lives left.</summary>
    public int m_LifeCount;

    /// <summary>Sets the lives and shows them.</summary>
    public void Initialize(int lifeCount)
    {
        m_Blinker ??= Get<Blinker>();
        m_TextBlinker ??= GetInChildren<TextBlinker>(includeInactive: true);
        m_LifeCount = lifeCount;
        Show();
    }

    /// <summary>One life less, with its sound; none left ends the game.</summary>
    public void RemoveLife()
    {
        m_LifeCount--;
        SoundSystem.instance?.PlayInterfaceSound(m_RemoveLifeSoundID);
        Show();
        if (m_LifeCount <= 0) Chasse_GameManager.instance?.GameOver();
    }

    /// <summary>Sets the blink of the heart and of the figure.</summary>
    public void Blink(bool isBlinking)
    {
        if (m_Blinker != null) m_Blinker.m_Blink = isBlinking;
        if (m_TextBlinker != null) m_TextBlinker.m_Blink = isBlinking;
    }

    private void Show()
    {
        if (m_Text != null) m_Text.Text = Math.Max(m_LifeCount, 0).ToString(CultureInfo.InvariantCulture);
    }
}
