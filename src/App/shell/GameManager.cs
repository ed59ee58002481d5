using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.Persistence;
using Kovra.Profiles;

namespace Kovra.Shell;

/// <summary>
/// The root of the application: the catalogue of games, the stored profiles, the current profile and
/// game, and the loading of game scenes.
/// </summary>
public sealed partial class GameManager : SceneComponent
{
    private static readonly SingleInstance<GameManager> s_Instance = new("Multiple GameManagers Found", LogKind.Error);

    /// <summary>The single instance.</summary>
    public static GameManager? instance { get => s_Instance.Current; internal set => s_Instance.Current = value; }

    /// <summary>The game families, in display order.</summary>
    public List<GameFamily> m_GamesFamilies = [];

    /// <summary>The playable games, family by family (built at creation).</summary>
    public List<Game> m_Games = [];

    /// <summary>The game whose scene is loaded.</summary>
    public Game? m_CurrentGame;

    /// <summary>The profile in use.</summary>
    public Profile? m_CurrentProfile;

    /// <summary>The stored profiles, in slot order.</summary>
    public List<Profile> m_Profiles = [];

    /// <summary>The catalogue of bonus skits.</summary>
    public List<BonusSkit> m_BonusSkitsOriginals = [];

    /// <summary>When set, new profiles are filled with demonstration data.</summary>
    public bool m_CreateProfileWithRandomData;

    /// <summary>The time scale saved while the operating system pauses the application.</summary>
    public float m_previousTimeScale = 1;

    /// <summary>
    /// Stored profile texts that could not be read in this run. Each was copied under a backup key
    /// before anything else was written, so the child's data is never lost; the parent is told once.
    /// </summary>
    public List<string> m_UnreadableProfileBackupKeys = [];

    /// <summary>Set once the parents were told about the unreadable profiles of this run.</summary>
    public bool m_UnreadableProfilesTold;

    /// <summary>Prefix of the keys that keep unreadable profile texts.</summary>
    public const string UnreadableProfileKeyPrefix = "profile_unreadable_";

    /// <summary>Builds the catalogue: every family's games get their family link; locked games are left out.</summary>
    public void GetGames()
    {
        m_Games.Clear();
        foreach (var family in m_GamesFamilies)
            foreach (var game in family.m_Games)
            {
                game.m_GameFamily = family;
                if (!game.m_LockedForV2) m_Games.Add(game);
            }
    }

    /// <summary>
    /// Rebuilds the list from the store, reading every slot from 0 to 4; an empty slot is skipped, so
    /// one empty slot never hides the profiles after it. A text that cannot be read is kept under a
    /// backup key and skipped. The profiles then take the slots from 0 up, without gaps.
    /// </summary>
    public void GetProfilsUpdated()
    {
        m_Profiles.Clear();
        // Read every slot's text first: reading a profile writes it back, and a damaged text could name another slot.
        var texts = new List<(int Slot, string Text)>();
        for (var slot = 0; slot < Profile.SlotCount; slot++)
        {
            var text = PreferenceStore.GetString(SlotKey(slot));
            if (text.Length > 0) texts.Add((slot, text));
        }
        var renumber = false;
        foreach (var (slot, text) in texts)
        {
            try
            {
                var profile = new Profile(text);
                renumber |= profile.m_Id != m_Profiles.Count || slot != m_Profiles.Count;
                m_Profiles.Add(profile);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever is wrong with one stored text, it costs that profile only, and its text is kept.
                renumber = true;
                var backup = KeepUnreadableText(text);
                Log.Error($"The profile stored in slot {slot} could not be read ({e.GetType().Name}: {e.Message}); its text is kept under '{backup}'.");
            }
        }
        if (!renumber) return;
        // Close the gaps: profiles take the slots from 0 up; unreadable texts are safe under their backup keys.
        for (var slot = 0; slot < Profile.SlotCount; slot++)
        {
            if (slot < m_Profiles.Count)
            {
                m_Profiles[slot].m_Id = slot;
                m_Profiles[slot].Save();
            }
            else PreferenceStore.SetString(SlotKey(slot), string.Empty);
        }
    }

    private static string SlotKey(int slot) => Profile.m_SaveName + slot.ToString(CultureInfo.InvariantCulture);

    private string KeepUnreadableText(string text)
    {
        var n = 0;
        string key;
        // The same text kept before (a run that stopped before saving) is not kept twice.
        while (PreferenceStore.HasKey(key = UnreadableProfileKeyPrefix + n.ToString(CultureInfo.InvariantCulture)) && PreferenceStore.GetString(key) != text) n++;
        PreferenceStore.SetString(key, text);
        if (!m_UnreadableProfileBackupKeys.Contains(key)) m_UnreadableProfileBackupKeys.Add(key);
        return key;
    }

    /// <summary>Removes a profile; the others move down to close the gap.</summary>
    public void RemoveProfile(Profile profileToRemove)
    {
        ArgumentNullException.ThrowIfNull(profileToRemove);
        if (profileToRemove.m_Id < 0 || profileToRemove.m_Id >= m_Profiles.Count) return;
        m_Profiles.RemoveAt(profileToRemove.m_Id);
        if (m_Profiles.Count == 0)
        {
            PreferenceStore.SetString(SlotKey(0), string.Empty);
            return;
        }
        for (var i = 0; i < Profile.SlotCount; i++)
        {
            if (i < m_Profiles.Count)
            {
                m_Profiles[i].m_Id = i;
                m_Profiles[i].Save();
            }
            else PreferenceStore.SetString(SlotKey(i), string.Empty);
        }
    }

    /// <summary>Makes the profile at a position current.</summary>
    public void UpdateCurrentProfile(int profileIndex)
    {
        if (profileIndex < 0 || profileIndex >= m_Profiles.Count)
        {
            Log.Error($"No profile at position {profileIndex}.");
            return;
        }
        m_CurrentProfile = m_Profiles[profileIndex];
        OnCurrentProfileChanged();
    }

    // Written in GameManager.Scores.cs (a private partial method must have a body: a missing file fails the build).
    private partial void OnCurrentProfileChanged();

    /// <summary>Adds points (to both totals) or spends them (remaining only), then stores the profile.</summary>
    public void EditScoreInCurrentProfile(bool remove, int amount) => EditScoreInProfile(m_CurrentProfile, remove, amount);

    /// <summary>The same for a given profile (points won by a child who is no longer the current one).</summary>
    public static void EditScoreInProfile(Profile? p, bool remove, int amount)
    {
        if (p == null) return;
        // Totals stop at the largest stored number rather than wrapping round to negative points.
        if (remove) p.m_RemainingScore = ScoreManager.Saturated(p.m_RemainingScore, -(long)amount);
        else
        {
            p.m_TotalScore = ScoreManager.Saturated(p.m_TotalScore, amount);
            p.m_RemainingScore = ScoreManager.Saturated(p.m_RemainingScore, amount);
        }
        p.Save();
    }

    /// <summary>The picture of the first catalogue item with that name, or none.</summary>
    public Picture? GetBonusSpriteFromName(string name)
    {
        foreach (var skit in m_BonusSkitsOriginals)
        {
            var item = skit.m_BonusItems.FirstOrDefault(i => i.m_Name == name);
            if (item != null) return item.m_Sprite;
        }
        return null;
    }

    /// <summary>The picture of the catalogue skit with that identifier, or none.</summary>
    public Picture? GetBonusSkitSpriteFromId(string id) => m_BonusSkitsOriginals.FirstOrDefault(s => s.m_Id == id)?.m_Sprite;

    /// <summary>Erases every profile (developer shortcut: left control with space).</summary>
    public void EraseAllProfiles()
    {
        Log.Info("<color=red><b>All profiles erased</b></color>");
        for (var i = 0; i < Profile.SlotCount; i++) PreferenceStore.SetString(SlotKey(i), string.Empty);
        GetProfilsUpdated();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (DeveloperKeys.Held(Key.LeftControl) && DeveloperKeys.Pressed(Key.Space)) EraseAllProfiles();
    }
}
