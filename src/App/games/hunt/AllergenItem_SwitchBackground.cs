using Engine.Core;

namespace Kovra.Games.Hunt;

/// <summary>An allergen drawn in the room's picture itself: found, the room shows its cleaned picture.</summary>
public class AllergenItem_SwitchBackground : AllergenItem
{
    /// <summary>The room's picture once this allergen is gone.</summary>
    public Picture? m_Background;

    /// <inheritdoc />
    public override void OnButtonClick()
    {
        var first = !m_IsValidated;
        base.OnButtonClick();
        if (first) Chasse_GameManager.instance?.m_CurrentRoom?.SetBackground(m_Background);
    }
}
