using Engine.Animation;
using Engine.Core;
using Kovra.Story;

namespace Kovra.Games.Hunt;

/// <summary>The fox, the hunt's guide: his pictures on the guides' shared animations.</summary>
public static class FoxAnimations
{
    /// <summary>The guide's name and pictures, by pose.</summary>
    public static readonly GuidePictures Guide = new("Fox", "hunt/fox_idle", "hunt/fox_talk", "hunt/fox_happy", "hunt/fox_point");

    /// <summary>The controller asset with the fox's pictures.</summary>
    public static AnimControllerAsset CreateAsset() => GuideAnimations.CreateAsset(Guide);

    /// <summary>Puts the animated fox on an element (his feet at its bottom).</summary>
    public static AnimController AddPuppet(Node area) => GuideAnimations.AddGuide(area, Guide);
}
