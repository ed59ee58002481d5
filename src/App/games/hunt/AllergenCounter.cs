using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Sound;
using Kovra.Widgets;

namespace Kovra.Games.Hunt;

/// <summary>What a counter of the side panel stands for: its kind, its icon and the sound of a find.</summary>
public sealed record AllergenCounterData(string m_SoundId, Picture? m_Sprite, AllergenItem.AllergenType m_AllergenType);

/// <summary>
/// One counter of the side panel: the icon of an allergen kind and how many were found; its figure
/// takes the complete colour once every allergen of that kind in the house is found.
/// </summary>
public sealed class AllergenCounter : SceneComponent
{
    /// <summary>The kind, icon and sound.</summary>
    public AllergenCounterData? m_AllergenCounterData;
    /// <summary>The icon.</summary>
    public UiImage? m_Image;
    /// <summary>The count.</summary>
    public UiText? m_Text;
    /// <summary>Allergens of this kind found.</summary>
    public int m_Count;
    /// <summary>The blink of the icon and of the figure.</summary>
    public Blinker? m_Blinker;
    /// <summary>The blink of the figure.</summary>
    public TextBlinker? m_TextBlinker;
    /// <summary>Colours of the figure when complete and not yet complete.</summary>
    public ColorF m_ValidColor = Palette.Grass, m_InvalidColor = Palette.Ink;

    /// <summary>Finds the blinkers, shows the icon and starts from 0.</summary>
    public void Initialize()
    {
        m_Blinker ??= GetInChildren<Blinker>(includeInactive: true);
        m_TextBlinker ??= GetInChildren<TextBlinker>(includeInactive: true);
        if (m_Image != null && m_AllergenCounterData?.m_Sprite != null) m_Image.Picture = m_AllergenCounterData.m_Sprite;
        ResetValue();
    }

    /// <summary>Back to 0.</summary>
    public void ResetValue()
    {
        m_Count = 0;
        Refresh();
    }

    /// <summary>One more found: the figure, its sound and its colour.</summary>
    public void AddPoint()
    {
        m_Count++;
        Refresh();
        if (m_AllergenCounterData != null) SoundSystem.instance?.PlayInterfaceSound(m_AllergenCounterData.m_SoundId);
    }

    /// <summary>The complete colour from the number of this kind in the whole house on, the other before.</summary>
    public void SetTextColor(int count)
    {
        if (m_Text != null) m_Text.Color = count < GetMaxItemsToFind() ? m_InvalidColor : m_ValidColor;
    }

    /// <summary>The counter's kind.</summary>
    public AllergenItem.AllergenType GetAllergenType() => m_AllergenCounterData?.m_AllergenType ?? default;

    /// <summary>How many allergens of this kind the house holds.</summary>
    public int GetMaxItemsToFind() => Chasse_GameManager.instance?.getMaxItemsToFind(GetAllergenType()) ?? 0;

    /// <summary>Sets the blink of the icon and of the figure.</summary>
    public void Blink(bool isBlinking)
    {
        if (m_Blinker != null) m_Blinker.m_Blink = isBlinking;
        if (m_TextBlinker != null) m_TextBlinker.m_Blink = isBlinking;
    }

    private void Refresh()
    {
        if (m_Text != null) m_Text.Text = m_Count.ToString(CultureInfo.InvariantCulture);
        SetTextColor(m_Count);
        // The blinker keeps the colour it was made with; it is told the new one so the pulse keeps it.
        if (m_TextBlinker != null && m_Text != null) m_TextBlinker.m_InitialColor = m_Text.Color;
    }
}
