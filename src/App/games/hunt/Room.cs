using Engine.Core;
using Engine.UI;

namespace Kovra.Games.Hunt;

/// <summary>
/// A room of the house: its picture, the dead zone over it (a touch there, outside the allergens,
/// costs a life) and its allergens.
/// </summary>
public sealed class Room : SceneComponent
{
    /// <summary>The room's picture.</summary>
    public UiImage? m_BackgroundImage;
    /// <summary>The button covering the picture behind the allergens.</summary>
    public UiButton? m_DeadZoneButton;
    /// <summary>The room's allergens.</summary>
    public AllergenItem[] m_AllergenItems = [];
    /// <summary>Whether the room is the one shown.</summary>
    public bool m_IsRoomSelected;
    /// <summary>The picture the room starts with, taken at start.</summary>
    public Picture? m_InitialBackgroundSprite;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        m_InitialBackgroundSprite ??= m_BackgroundImage?.Picture;
        m_DeadZoneButton?.OnClick.AddListener(RemoveLife);
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => m_DeadZoneButton?.OnClick.RemoveListener(RemoveLife);

    /// <summary>Collects the room's allergens, switched-off ones included.</summary>
    public void Initialize() => m_AllergenItems = [.. GetAllInChildren<AllergenItem>(includeInactive: true)];

    /// <summary>Shows or hides the room.</summary>
    public void SetVisibility(bool isOn) => Node.SetActive(isOn);

    /// <summary>Changes the room's picture.</summary>
    public void SetBackground(Picture? picture)
    {
        if (m_BackgroundImage != null && picture != null) m_BackgroundImage.Picture = picture;
    }

    /// <summary>A touch outside the allergens: one life less.</summary>
    public void RemoveLife()
    {
        Chasse_RightPanelManager.instance?.m_LifeCounter?.RemoveLife();
        Log.Info("RemoveLife", this);
    }

    /// <summary>The first picture back and every allergen as it was.</summary>
    public void ResetRoom()
    {
        m_InitialBackgroundSprite ??= m_BackgroundImage?.Picture;
        SetBackground(m_InitialBackgroundSprite);
        if (m_AllergenItems.Length == 0) Initialize();
        foreach (var item in m_AllergenItems) item.ResetItem();
    }

    /// <summary>Shows or hides the allergens not yet found.</summary>
    public void SetAllergensVisibility(bool isOn)
    {
        foreach (var item in m_AllergenItems) item.SetVisibility(isOn);
    }

    /// <summary>True when every allergen of the room is found (a room without any is).</summary>
    public bool AreAllergensValidated() => m_AllergenItems.All(i => i.m_IsValidated);
}
