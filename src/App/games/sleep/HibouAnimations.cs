using Engine.Animation;
using Engine.Core;
using Kovra.Story;

namespace Kovra.Games.Sleep;

/// <summary>Maitre Hibou, the sleep study's guide: his pictures on the guides' shared animations.</summary>
public static class HibouAnimations
{
    /// <summary>The guide's name and pictures.</summary>
    public static readonly GuidePictures Guide = new("Hibou", "sleep/hibou_idle", "sleep/hibou_talk", "sleep/hibou_happy", "sleep/hibou_point");

    /// <summary>The controller asset with the guide's pictures.</summary>
    public static AnimControllerAsset CreateAsset() => GuideAnimations.CreateAsset(Guide);

    /// <summary>Puts the animated guide on an element; he talks while the voice plays.</summary>
    public static AnimController AddPuppet(Node area) => GuideAnimations.AddGuide(area, Guide);
}
