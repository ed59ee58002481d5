using System.Globalization;
using Engine.Core;
using Engine.Persistence;
using Kovra.Shell;
using KovraAsset;

namespace Kovra.Profiles;

/// <summary>
/// Profiles found in a copy of the stored file that was kept aside, which can be read now and are
/// not among the current profiles. The parents' corner offers to add them back; the current
/// profiles stay as they are, and the copy itself is never removed.
/// </summary>
public static class StoredDataRestore
{
    /// <summary>The newest copy kept aside that holds readable profiles missing from the current ones, and their texts; null when there is none or no slot is free.</summary>
    public static (string Copy, List<string> Texts)? Restorable()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.m_Profiles.Count >= Profile.SlotCount) return null;
        var current = gm.m_Profiles.Select(p => WithoutSlot(p.Serialize())).ToHashSet(StringComparer.Ordinal);
        foreach (var copy in PreferenceStore.SetAsideCopies())
        {
            var content = PreferenceStore.ReadSetAsideCopy(copy);
            if (content == null) continue;
            var texts = new List<string>();
            for (var slot = 0; slot < Profile.SlotCount; slot++)
            {
                if (!content.Texts.TryGetValue(Profile.m_SaveName + slot.ToString(CultureInfo.InvariantCulture), out var text) || text.Length == 0) continue;
                var profile = Profile.TryRead(text);
                if (profile != null && current.Add(WithoutSlot(profile.Serialize()))) texts.Add(text);
            }
            if (texts.Count > 0) return (copy, texts);
        }
        return null;
    }

    /// <summary>Adds the restorable profiles back in the free slots and saves; returns how many came back.</summary>
    public static int Restore()
    {
        var gm = GameManager.instance;
        if (gm == null || Restorable() is not { } found) return 0;
        var restored = 0;
        foreach (var text in found.Texts)
        {
            if (gm.m_Profiles.Count >= Profile.SlotCount) break;
            var profile = Profile.TryRead(text);
            if (profile == null) continue;
            profile.m_Id = gm.m_Profiles.Count;
            profile.Save();
            gm.m_Profiles.Add(profile);
            restored++;
        }
        Log.Info($"{restored} profile(s) kept aside in {found.Copy} were added back.");
        gm.GetProfilsUpdated();
        return restored;
    }

    // A profile's text without its slot number, which changes when profiles move.
    private static string WithoutSlot(string text) => text[(text.IndexOf('#', StringComparison.Ordinal) + 1)..];
}

/// <summary>
/// Tells the parents once, in their language, when the data could not be saved (a full disk, a
/// folder that cannot be written); the store tries again at the next change, and once a save works
/// again a later failure is told again. The notice waits while another message is on screen.
/// </summary>
public sealed class SaveFailureNotice : SceneComponent
{
    /// <summary>Localization id of the message.</summary>
    public string m_TextId = "POPUP_SaveFailed";

    private bool m_told;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (PreferenceStore.SaveError == null)
        {
            m_told = false;
            return;
        }
        if (m_told || GenericPopup.instance is not { } popup || popup.Node.ActiveInHierarchy) return;
        m_told = true;
        popup.Show(PopupConfig.Notice(m_TextId));
    }
}
