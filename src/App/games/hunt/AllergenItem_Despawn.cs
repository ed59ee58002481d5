using Engine.Core;
namespace Kovra.Games.Hunt;

/// <summary>An allergen that goes away when found (its object is switched off) and comes back on a reset.</summary>
public class AllergenItem_Despawn : AllergenItem
{
    /// <inheritdoc />
    public override void CleanUp()
    {
        base.CleanUp();
        Node.SetActive(false);
    }

    /// <inheritdoc />
    public override void ResetItem()
    {
        base.ResetItem();
        Node.SetActive(true);
    }
}
