using Engine.Rendering;
using Engine.UI;
using Kovra.Shell;

namespace Kovra.Story;

/// <summary>The way the phases show their end buttons: hidden and unusable while the story is told, faded in at its end.</summary>
internal static class PhaseButtons
{
    /// <summary>White with opacity 0, not usable, and its code listeners replaced by one action.</summary>
    public static void Prepare(UiButton button, Action onClick)
    {
        if (button.Image != null) button.Image.Color = ColorF.White.WithAlpha(0);
        button.Interactable = false;
        button.OnClick.ReplaceListeners(onClick);
    }

    /// <summary>Fades the button in over a second and makes it usable.</summary>
    public static void FadeIn(UiButton button, bool resetFade)
    {
        UIManager.instance?.FadeButton(button, 1, 1, resetFade);
        button.Interactable = true;
    }

    /// <summary>Presses the header's return button, as a game's home button does.</summary>
    public static void PressHeaderReturn() => Header.instance?.m_ButtonReturn?.OnClick.Invoke();
}
