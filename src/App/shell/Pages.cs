using Engine.UI;
using Kovra.Sound;

namespace Kovra.Shell;

/// <summary>The first page: the product's title, the guide waving, and a big start button that leads home.</summary>
public sealed class Page_Launch : Page
{
    /// <summary>The start button.</summary>
    public UiButton? m_StartButton;
    /// <summary>The home page.</summary>
    public PageValue? m_HomePageValue;
    /// <summary>Sound of the start button.</summary>
    public string m_ButtonStartSoundId = "BUTTON_Play";

    /// <inheritdoc />
    protected override void Initialize()
    {
        base.Initialize();
        if (m_StartButton == null) return;
        m_StartButton.OnClick.ReplaceListeners(() =>
        {
            SoundSystem.instance?.PlayInterfaceSound(m_ButtonStartSoundId);
            UIManager.instance?.ShowPage(m_HomePageValue);
        });
    }
}

/// <summary>The page that hosts a running game; the game's root is placed under it.</summary>
public sealed class Page_Game : Page
{
    /// <summary>The game running on the page.</summary>
    public Game? m_Game;

    /// <inheritdoc />
    protected override void Initialize()
    {
        var root = GetInChildren<GameRoot>(includeInactive: true)
            ?? GameManager.instance?.m_3DGameContent?.GetInChildren<GameRoot>(includeInactive: true);
        m_Game = root?.m_Game;
        // The bar takes the game's family colour; the header's game look keeps it.
        if (m_Game?.m_GameFamily != null && Header.instance?.m_Background != null) Header.instance.m_Background.Color = m_Game.m_GameFamily.m_Color;
        base.Initialize();
    }
}
