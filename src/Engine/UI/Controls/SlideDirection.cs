namespace Engine.UI;

/// <summary>The direction a slider or scroll bar grows in.</summary>
public enum SlideDirection
{
    /// <summary>Minimum on the left.</summary>
    LeftToRight,
    /// <summary>Minimum on the right.</summary>
    RightToLeft,
    /// <summary>Minimum at the bottom.</summary>
    BottomToTop,
    /// <summary>Minimum at the top.</summary>
    TopToBottom,
}

internal static class SlideDirectionExtensions
{
    public static int Axis(this SlideDirection d) => d is SlideDirection.LeftToRight or SlideDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(this SlideDirection d) => d is SlideDirection.RightToLeft or SlideDirection.TopToBottom;
}
