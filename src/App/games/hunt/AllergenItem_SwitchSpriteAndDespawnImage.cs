using Engine.UI;

namespace Kovra.Games.Hunt;

/// <summary>An allergen that shows its cleaned look and also takes away the pictures around it (a puff of smoke, a trail of pollen).</summary>
public class AllergenItem_SwitchSpriteAndDespawnImage : AllergenItem_SwitchSprite
{
    /// <summary>The pictures hidden when the allergen is found.</summary>
    public List<UiImage> m_ImagesToDespawn = [];

    /// <inheritdoc />
    public override void CleanUp()
    {
        base.CleanUp();
        foreach (var image in m_ImagesToDespawn) image.Node.SetActive(false);
    }

    /// <inheritdoc />
    public override void ResetItem()
    {
        base.ResetItem();
        foreach (var image in m_ImagesToDespawn) image.Node.SetActive(true);
    }
}
