using Engine.Core;
using Engine.UI;

namespace Kovra.Story;

/// <summary>An introduction made of animated panels and a validate button (the quizzes give it meaning).</summary>
public class AnimatedCanvasManager : SceneComponent
{
    /// <summary>Validates the introduction.</summary>
    public UiButton? m_ValidateButton;
    /// <summary>The validate button's image, found when the component is created.</summary>
    public UiImage? m_ValidateButtonImage;

    /// <summary>The creation step: finds the validate button's image.</summary>
    protected override void OnCreated() => m_ValidateButtonImage = m_ValidateButton?.Image ?? m_ValidateButton?.Get<UiImage>();

    /// <summary>The start step: <see cref="InitializeIntro"/>.</summary>
    protected override void OnStarted() => InitializeIntro();

    /// <summary>The validate button calls <see cref="OnClickValidateIntro"/>.</summary>
    public virtual void InitializeIntro() => m_ValidateButton?.OnClick.AddListener(OnClickValidateIntro);

    private FooterListener? m_footer;

    /// <summary>The enable step: listens to the footer.</summary>
    protected override void OnEnabled() => (m_footer ??= new(OnEndStory, OnEndSequence)).Listen();

    /// <summary>The disable step: stops listening to the footer.</summary>
    protected override void OnDisabled() => m_footer?.Stop();

    /// <summary>The story ended (nothing in the base).</summary>
    public virtual void OnEndStory() { }

    /// <summary>A sequence ended (nothing in the base).</summary>
    public virtual void OnEndSequence() { }

    /// <summary>The validate button was pressed (nothing in the base).</summary>
    public virtual void OnClickValidateIntro() { }

    /// <summary>Makes a button invisible (its colour kept) and unusable.</summary>
    public void HideButton(UiButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Image != null) button.Image.Alpha = 0;
        button.Interactable = false;
    }

    /// <summary>Makes a button visible and usable.</summary>
    public void ShowButton(UiButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Image != null) button.Image.Alpha = 1;
        button.Interactable = true;
    }
}
