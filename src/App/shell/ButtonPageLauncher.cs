using Engine.Core;
using Engine.UI;
using KovraAsset;

namespace Kovra.Shell;

/// <summary>A button that opens a page: when the component is created its button's listeners become its own click.</summary>
public class ButtonPageLauncher : SceneComponent
{
    /// <summary>The page the button opens.</summary>
    public PageValue? m_PageValueToOpen;
    /// <summary>The button (the one on the same object when not set).</summary>
    public UiButton? m_Button;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        m_Button ??= Get<UiButton>();
        if (m_Button == null)
        {
            Log.Error($"ButtonPageLauncher on '{Node.Name}' has no button.", this);
            return;
        }
        m_Button.OnClick.ReplaceListeners(OnButtonClick);
    }

    /// <summary>Shows the page.</summary>
    public virtual void OnButtonClick() => UIManager.instance?.ShowPage(m_PageValueToOpen);
}

/// <summary>
/// A button to a page that needs a child's profile: with at least one profile it opens its page;
/// otherwise it tells the parent, in a popup, to create a profile first.
/// </summary>
public sealed class ButtonPageLauncherForProfilesPage : ButtonPageLauncher
{
    /// <summary>Label of the popup's button.</summary>
    public string m_ButtonLocalizedID = "POPUP_OK";
    /// <summary>Text of the popup shown when no profile exists.</summary>
    public string m_NoProfilLocalizedID = "POPUP_NoProfile";

    /// <inheritdoc />
    public override void OnButtonClick()
    {
        if (GameManager.instance is { m_Profiles.Count: > 0 })
        {
            base.OnButtonClick();
            return;
        }
        GenericPopup.instance?.Show(PopupConfig.Notice(m_NoProfilLocalizedID, buttonTextId: m_ButtonLocalizedID));
    }
}

/// <summary>
/// A button to the parents' corner: it asks the parental gate first and opens its page after the
/// right answer (a wrong one asks a new question). The gate is asked on every entry from the
/// child's side; the pages inside the corner lead back to its home without it.
/// </summary>
public sealed class ButtonPageLauncherBehindGate : ButtonPageLauncher
{
    /// <summary>Title of the gate popup.</summary>
    public string m_GateTitleId = "PARENTS_GateTitle";
    /// <summary>Text of the gate popup.</summary>
    public string m_GateTextId = "PARENTS_GateText";

    /// <inheritdoc />
    public override void OnButtonClick() => GenericPopup.instance?.ShowParentalGate(m_GateTitleId, m_GateTextId, () => base.OnButtonClick());
}

/// <summary>
/// A home button of an end screen: its click presses the header's return button, so it behaves
/// exactly as the header's does on that page.
/// </summary>
public sealed class HomeButtonBehaviour : SceneComponent
{
    /// <summary>The button (the one on the same object when not set).</summary>
    public UiButton? m_Button;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        m_Button ??= Get<UiButton>();
        m_Button?.OnClick.AddListener(() => Header.instance?.m_ButtonReturn?.OnClick.Invoke());
    }
}
