using Engine.Core;
using Engine.UI;
using Kovra.Sound;
using Kovra.Widgets;

namespace Kovra.Games.Hunt;

/// <summary>A room button of the side panel: it shows its room.</summary>
public sealed class RoomSelector : SceneComponent
{
    /// <summary>The room it shows.</summary>
    public Room? m_Room;
    /// <summary>Its own button.</summary>
    public UiButton? m_Button;
    /// <summary>Its sound.</summary>
    public string m_OncClickSoundId = "CHASSE_lieu";
    /// <summary>Its blink.</summary>
    public Blinker? m_Blinker;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        m_Button ??= Get<UiButton>();
        m_Blinker ??= Get<Blinker>();
        m_Button?.OnClick.AddListener(OnClick);
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => m_Button?.OnClick.RemoveListener(OnClick);

    /// <summary>Shows its room, hides its own button among the others and plays its sound.</summary>
    public void OnClick()
    {
        if (m_Room == null) return;
        Chasse_GameManager.instance?.DisplayRoom(m_Room);
        Chasse_RightPanelManager.instance?.SetSelectedRoom(m_Room);
        SoundSystem.instance?.PlayInterfaceSound(m_OncClickSoundId);
    }

    /// <summary>Sets its blink while it is on screen.</summary>
    public void Blink(bool isOn)
    {
        m_Blinker ??= Get<Blinker>();
        if (Node.ActiveInHierarchy && m_Blinker != null) m_Blinker.m_Blink = isOn;
    }
}
