using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Sound;
using Kovra.Widgets;

namespace Kovra.Parents;

/// <summary>
/// One child in the follow-up pages' lists: the picture in the child's colour, the name, and a
/// button that plays the child's interface sound. The same item, larger, shows the selected child.
/// </summary>
public sealed class ProfileMonitorActivity : SceneComponent
{
    /// <summary>The item's button.</summary>
    public UiButton m_Button = null!;
    /// <summary>The child's picture.</summary>
    public UiImage m_ProfileImage = null!;
    /// <summary>The coloured frame around it.</summary>
    public UiImage m_ProfileFrame = null!;
    /// <summary>The name.</summary>
    public UiText m_ProfileName = null!;
    /// <summary>The profile shown, or none.</summary>
    public Profile? m_Profile;

    /// <summary>The item's plate, tinted while its child is the one shown (none on the large display).</summary>
    public UiImage? m_Plate;

    /// <summary>
    /// Shows the profile at <paramref name="index"/> of the application's profiles; the button plays
    /// <paramref name="soundID"/> (empty for no sound) and is enabled only with a profile.
    /// </summary>
    public void Initialize(int index, string soundID)
    {
        var profiles = GameManager.instance?.m_Profiles ?? [];
        m_Profile = index >= 0 && index < profiles.Count ? profiles[index] : null;
        m_ProfileName.Node.SetActive(m_Profile != null);
        FollowUpUi.ShowChild(m_Profile, m_ProfileName, m_ProfileImage, m_ProfileFrame);
        m_Button.Interactable = m_Profile != null;
        m_Button.OnClick.ReplaceListeners(() =>
        {
            if (soundID.Length > 0) SoundSystem.instance?.PlayInterfaceSound(soundID);
        });
        SetSelected(false);
    }

    /// <summary>Makes the item a display of its child: it takes no touch and keeps its colours.</summary>
    public void ShowOnly()
    {
        m_Button.UseColorStates = false;
        m_Button.Interactable = false;
    }

    /// <summary>Shows or hides the mark of the selected child.</summary>
    public void SetSelected(bool selected)
    {
        if (m_Plate != null) m_Plate.Color = selected ? Palette.GrassLight : ColorF.White;
    }

    /// <summary>The interface sound of the item at a position: the prefix followed by the position from 1.</summary>
    public static string SoundFor(string prefix, int index) => prefix + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>A list item, 300 x 124: the picture on the left, the name beside it.</summary>
    public static readonly NodeTemplate ItemTemplate = new("ProfileMonitorActivity", () => Build(large: false));

    /// <summary>The large display of the selected child, 360 x 420: the picture above the name.</summary>
    public static readonly NodeTemplate LargeTemplate = new("CurrentProfile", () => Build(large: true));

    private static Node Build(bool large)
    {
        var node = UiNode.Create("ProfileMonitorActivity");
        node.Rect().SizeDelta = large ? new Vector2(360, 420) : new Vector2(420, 130);
        var hit = UiBuild.Image(node, large ? null : "shell/button_white", large ? ColorF.Clear : null, sliced: !large, touchTarget: true);
        var button = node.Add(new UiButton { TargetGraphic = hit, PressScale = large ? 1 : 0.96f });
        var frameSize = large ? 300f : 104f;
        var frameNode = large
            ? UiBuild.Place("Frame", node, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(frameSize, frameSize))
            : UiBuild.Place("Frame", node, new Vector2(0, 0.5f), new Vector2(16, 4), new Vector2(frameSize, frameSize));
        var inset = frameSize * 0.11f;
        var picture = UiBuild.Image(UiBuild.Fill("Picture", frameNode, inset, inset, inset, inset), null, ColorF.Clear);
        var frame = UiBuild.Image(UiBuild.Fill("Ring", frameNode), "shell/profile_frame");
        picture.TouchTarget = frame.TouchTarget = false;
        var nameNode = large
            ? UiBuild.Place("Name", node, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(360, 100))
            : UiBuild.Fill("Name", node, 136, 14, 20, 10);
        var name = UiBuild.PlainText(nameNode, "", large ? 52 : 40, Palette.Ink, large ? UiAlign.MiddleCenter : UiAlign.MiddleLeft, bold: true);
        name.TouchTarget = false;
        name.BestFit = true;
        name.MinSize = 22;
        name.MaxSize = large ? 52 : 40;
        name.Wrap = true;
        node.Add(new ProfileMonitorActivity
        {
            m_Button = button, m_ProfileImage = picture, m_ProfileFrame = frame, m_ProfileName = name, m_Plate = large ? null : hit,
        });
        return node;
    }
}

/// <summary>The list of children shared by the follow-up pages: one item per profile, in a column.</summary>
internal static class ProfileList
{
    /// <summary>
    /// Empties <paramref name="parent"/> and adds one item per profile (position i, the interface
    /// sound <paramref name="soundPrefix"/> followed by i + 1); each item calls
    /// <paramref name="onSelect"/> when pressed.
    /// </summary>
    public static List<ProfileMonitorActivity> Rebuild(Node parent, string soundPrefix, Action<ProfileMonitorActivity> onSelect)
    {
        foreach (var child in parent.Children.ToArray()) World.Destroy(child);
        var items = new List<ProfileMonitorActivity>();
        var count = GameManager.instance?.m_Profiles.Count ?? 0;
        for (var i = 0; i < count; i++)
        {
            var node = ProfileMonitorActivity.ItemTemplate.Build();
            node.Name = "Profile" + i.ToString(CultureInfo.InvariantCulture);
            parent.AddChild(node);
            var item = node.Get<ProfileMonitorActivity>()!;
            item.Initialize(i, ProfileMonitorActivity.SoundFor(soundPrefix, i));
            item.m_Button.OnClick.AddListener(() => onSelect(item));
            items.Add(item);
        }
        return items;
    }

    /// <summary>The item showing <paramref name="profile"/>, or the first that shows a profile.</summary>
    public static ProfileMonitorActivity? Pick(List<ProfileMonitorActivity> items, Profile? profile) =>
        items.FirstOrDefault(i => profile != null && i.m_Profile == profile) ?? items.FirstOrDefault(i => i.m_Profile != null);

    /// <summary>Marks the selected item.</summary>
    public static void Mark(List<ProfileMonitorActivity> items, ProfileMonitorActivity? selected)
    {
        foreach (var item in items) item.SetSelected(item == selected);
    }
}
