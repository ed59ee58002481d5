using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Persistence;
using Engine.Platform;
using Kovra.Shell;

namespace Kovra.Profiles;

/// <summary>
/// Everything the application remembers about one child, stored as one line of text under
/// "profile_" and the slot number: a header of eleven fields joined by "#", the activities between
/// "[" and "]", the consultation dates between "(" and ")", the bonus skits as JSON between two "&amp;",
/// then the symptom record's JSON (or nothing).
/// </summary>
public sealed class Profile
{
    /// <summary>Key prefix of the profile slots.</summary>
    public static readonly string m_SaveName = "profile_";

    /// <summary>Number of profile slots.</summary>
    public const int SlotCount = 5;

    /// <summary>Characters that delimit the stored text's sections and so can never be part of a name.</summary>
    public const string ForbiddenNameCharacters = "#[]()&";

    /// <summary>Slot number, 0 to 4; also the index in the list of profiles.</summary>
    public int m_Id;
    /// <summary>The child's name.</summary>
    public string m_Name = string.Empty;
    /// <summary>Name of the chosen profile picture.</summary>
    public string m_Picture = string.Empty;
    /// <summary>Index of the frame colour.</summary>
    public int m_IdColor;
    /// <summary>The opening story was finished.</summary>
    public bool m_PlayedFirstGame;
    /// <summary>The landscape has not scrolled by yet.</summary>
    public bool m_TravellingNeverSeen;
    /// <summary>The runner's tutorial was completed.</summary>
    public bool m_TempleRunTutoDone;
    /// <summary>Creation moment (the date survives storage).</summary>
    public DateTime m_DateCreation;
    /// <summary>Points ever earned.</summary>
    public int m_TotalScore;
    /// <summary>Points left to spend.</summary>
    public int m_RemainingScore;
    /// <summary>Last time any game was counted; the minimum date-time means never.</summary>
    public DateTime m_LastConsultation;
    /// <summary>Consultations in the last month, counted when the text is read.</summary>
    public int m_NumberOfConsultationInLastThirtyDays;
    /// <summary>One entry per finished game, oldest first, after one initial entry.</summary>
    public List<DateTime> m_ConsultationDates = [];
    /// <summary>One counter per catalogue game, in catalogue order.</summary>
    public List<ActivityData> m_ActivitiesData = [];
    /// <summary>The child's own copy of every bonus skit.</summary>
    public List<BonusSkit> m_BonusSkitsUsed = [];
    /// <summary>The symptom record, none until the first entry.</summary>
    public ChildSymptoms? m_ChildSymptoms;

    private readonly Random gen = new();

    /// <summary>Makes a new profile (the caller stores it).</summary>
    public Profile(int id, string name, string picture, int idColor, List<BonusSkit> bonusSkits)
    {
        m_Id = id;
        // The delimiters are kept out at entry; a name that still carries one is cleaned so the text stays readable.
        m_Name = CleanName(name);
        m_Picture = CleanName(picture);
        m_IdColor = idColor;
        m_TempleRunTutoDone = false;
        m_PlayedFirstGame = false;
        m_TravellingNeverSeen = true;
        // Each profile owns its copies: buying in one profile must not change the catalogue or another child.
        m_BonusSkitsUsed = (bonusSkits ?? []).Select(CopyOf).ToList();

        var gm = GameManager.instance;
        if (gm != null && gm.m_CreateProfileWithRandomData)
        {
            RandomDatas();
            return;
        }
        m_DateCreation = Device.Now;
        m_TotalScore = m_RemainingScore = 0;
        m_NumberOfConsultationInLastThirtyDays = 0;
        m_LastConsultation = DateTime.MinValue;
        m_ConsultationDates = [m_DateCreation.AddMonths(-2)];
        m_ActivitiesData = FreshActivities();
    }

    /// <summary>Reads a stored text and writes it back at once in its normal form; throws <see cref="FormatException"/> when it cannot be read.</summary>
    public Profile(string data) : this(data, save: true)
    {
    }

    private Profile(string data, bool save)
    {
        ArgumentNullException.ThrowIfNull(data);
        Deserialize(data);

        var activities = Section(data, '[', ']');
        if (activities.Length == 0) throw new FormatException("The activities section is empty.");
        var stored = activities.Split('|').Select(ActivityData.Deserialize).ToList();
        m_ActivitiesData = [];
        var games = GameManager.instance?.m_Games ?? [];
        for (var i = 0; i < games.Count; i++)
            m_ActivitiesData.Add(stored.FirstOrDefault(a => a.m_Name == games[i].m_Id) ?? new ActivityData(i, games[i].m_Id, 0, DateTime.MinValue));

        var dates = Section(data, '(', ')');
        if (dates.Length == 0) throw new FormatException("The consultation dates section is empty.");
        m_ConsultationDates = dates.Split('|').Select(DateText.Parse).ToList();
        m_NumberOfConsultationInLastThirtyDays = SortLastThirtyDaysActivity(m_ConsultationDates);

        var pieces = data.Split('&');
        var skits = new List<BonusSkit>();
        if (pieces.Length > 1)
            foreach (var json in pieces[1].Split('#'))
            {
                // An empty piece is an empty skit list, not a skit.
                if (json.Length == 0) continue;
                var skit = SerializeBonusSkitTool.Deserialize(json);
                CheckBonusSkitData(skit);
                skits.Add(skit);
            }
        // A profile stored before a skit joined the catalogue (or before there were skits) gets it, not bought.
        foreach (var original in GameManager.instance?.m_BonusSkitsOriginals ?? [])
            if (!skits.Any(s => s.m_Id == original.m_Id)) skits.Add(CopyOf(original));
        m_BonusSkitsUsed = SortSkits(skits);

        m_ChildSymptoms = pieces.Length > 2 ? ChildSymptoms.Deserialize(pieces[2]) : null;
        // A slot number outside the slots is put right by the listing, which saves the profile in its place.
        if (save && m_Id is >= 0 and < SlotCount) Save();
    }

    /// <summary>Reads a stored text without writing anything; null when it cannot be read.</summary>
    public static Profile? TryRead(string data)
    {
        try { return new Profile(data, save: false); }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    /// <summary>The key of this profile's slot.</summary>
    public string SlotKey => m_SaveName + m_Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored text.</summary>
    public string Serialize()
    {
        var sb = new StringBuilder(512);
        sb.AppendJoin('#',
            I(m_Id), m_Name, m_Picture, I(m_IdColor), B(m_PlayedFirstGame), B(m_TravellingNeverSeen), B(m_TempleRunTutoDone),
            DateText.Format(m_DateCreation), I(m_TotalScore), I(m_RemainingScore), DateText.Format(m_LastConsultation));
        sb.Append('[').AppendJoin('|', m_ActivitiesData.Select(a => a.Serialize())).Append(']');
        sb.Append('(').AppendJoin('|', m_ConsultationDates.Select(DateText.Format)).Append(')');
        sb.Append('&').AppendJoin('#', m_BonusSkitsUsed.Select(SerializeBonusSkitTool.SerializeBonusSkit)).Append('&');
        if (m_ChildSymptoms != null) sb.Append(m_ChildSymptoms.Serialize());
        return sb.ToString();
    }

    /// <summary>Writes the stored text under the profile's slot key.</summary>
    public void Save() => PreferenceStore.SetString(SlotKey, Serialize());

    /// <summary>The counter of a game, or none.</summary>
    public ActivityData? GetActivityDataById(string name) => m_ActivitiesData.FirstOrDefault(a => a.m_Name == name);

    /// <summary>Counts one finished play of the current game, then saves.</summary>
    public void IncrementCurrentActivityData()
    {
        var now = Device.Now;
        var current = GameManager.instance?.m_CurrentGame?.m_Id;
        foreach (var activity in m_ActivitiesData)
        {
            if (current == null || activity.m_Name != current) continue;
            Log.Info("<color=cyan>IncrementActivityData</color>");
            activity.m_RepetitionNumber++;
            activity.m_LastConsultation = now;
            m_ConsultationDates.Add(now);
        }
        m_LastConsultation = now;
        Save();
    }

    /// <summary>Enters a confirmed symptom selection: a same-day entry is replaced, another day's appended (not saved here).</summary>
    public void UpdateSymptom(ChildSymptomData newChildSymptomData)
    {
        m_ChildSymptoms ??= new ChildSymptoms();
        var last = m_ChildSymptoms.m_LastChildSymptomData;
        if (last != null && last.m_DateTime == newChildSymptomData.m_DateTime) m_ChildSymptoms.UpdateLastChildSymptomData(newChildSymptomData);
        else m_ChildSymptoms.AddNewChildSymptomData(newChildSymptomData);
    }

    /// <summary>True when a name can be stored: no section delimiter in it.</summary>
    public static bool IsValidName(string? name) => name != null && name.IndexOfAny(ForbiddenNameCharacters.ToCharArray()) < 0;

    /// <summary>The name without the section delimiters.</summary>
    public static string CleanName(string? name) =>
        string.Concat((name ?? string.Empty).Where(c => !ForbiddenNameCharacters.Contains(c, StringComparison.Ordinal)));

    private void Deserialize(string data)
    {
        var bracket = data.IndexOf('[', StringComparison.Ordinal);
        var header = (bracket < 0 ? data : data[..bracket]).Split('#');
        if (header.Length < 11) throw new FormatException($"The header has {header.Length} fields instead of 11.");
        m_Id = ProfileText.ParseInt(header[0]);
        m_Name = header[1];
        m_Picture = header[2];
        m_IdColor = ProfileText.ParseInt(header[3]);
        m_PlayedFirstGame = header[4] == "1";
        m_TravellingNeverSeen = header[5] == "1";
        m_TempleRunTutoDone = header[6] == "1";
        m_DateCreation = DateText.Parse(header[7]);
        m_TotalScore = ProfileText.ParseInt(header[8]);
        m_RemainingScore = ProfileText.ParseInt(header[9]);
        m_LastConsultation = DateText.Parse(header[10]);
    }

    // The text between the first opening character and the next opening or closing one.
    private static string Section(string data, char open, char close)
    {
        var pieces = data.Split(open, close);
        return pieces.Length > 1 ? pieces[1] : string.Empty;
    }

    private static int SortLastThirtyDaysActivity(List<DateTime> dates)
    {
        var since = Device.Now.AddMonths(-1);
        return dates.Count(d => d >= since);
    }

    private static void CheckBonusSkitData(BonusSkit stored)
    {
        var original = GameManager.instance?.m_BonusSkitsOriginals.FirstOrDefault(s => s.m_Id == stored.m_Id);
        if (original == null) return;
        if (stored.m_BonusItems.Count == 0)
        {
            stored.m_BonusItems = original.m_BonusItems.Select(CopyOf).ToList();
            stored.m_V2Locked = original.m_V2Locked;
        }
        stored.m_Sprite ??= original.m_Sprite;
        foreach (var item in original.m_BonusItems)
        {
            // An object added to the catalogue after the skit was stored joins it, locked, unused, at the origin.
            if (stored.m_BonusItems.Any(i => i.m_Name == item.m_Name)) continue;
            var added = CopyOf(item);
            added.m_Unlocked = false;
            added.m_Used = false;
            added.m_SavedPosition = default;
            stored.m_BonusItems.Add(added);
        }
        if (stored.m_AmbientSoundId.Length == 0) stored.m_AmbientSoundId = original.m_AmbientSoundId;
    }

    private static List<BonusSkit> SortSkits(List<BonusSkit> skits)
    {
        foreach (var skit in skits) skit.m_BonusItems = [.. skit.m_BonusItems.OrderBy(i => i.m_Unlocked ? 0 : 1)];
        return [.. skits.OrderBy(s => s.m_Unlocked ? 0 : 1)];
    }

    private List<ActivityData> FreshActivities()
    {
        var games = GameManager.instance?.m_Games ?? [];
        return [.. games.Select((g, i) => new ActivityData(i, g.m_Id, 0, DateTime.MinValue))];
    }

    private void RandomDatas()
    {
        m_DateCreation = RandomDay();
        m_TotalScore = gen.Next(1, 998);
        m_RemainingScore = gen.Next(0, m_TotalScore);
        m_LastConsultation = RandomDay();
        m_NumberOfConsultationInLastThirtyDays = gen.Next(1, 299);
        var games = GameManager.instance?.m_Games ?? [];
        m_ActivitiesData = [.. games.Select((g, i) => new ActivityData(i, g.m_Id, gen.Next(1, 49), RandomDay()))];
        // A demonstration profile gets a consultation list too, so its text can be read back.
        m_ConsultationDates = [.. m_ActivitiesData.Select(a => a.m_LastConsultation).Append(m_LastConsultation).Order()];
    }

    private DateTime RandomDay()
    {
        var start = new DateTime(1995, 1, 1);
        var days = (int)(Device.Now.Date - start).TotalDays;
        return start.AddDays(gen.Next(0, Math.Max(days, 1)));
    }

    private static BonusSkit CopyOf(BonusSkit skit)
    {
        var copy = SerializeBonusSkitTool.Deserialize(SerializeBonusSkitTool.SerializeBonusSkit(skit));
        copy.Name = skit.Name;
        copy.m_Sprite = skit.m_Sprite;
        for (var i = 0; i < copy.m_BonusItems.Count && i < skit.m_BonusItems.Count; i++) copy.m_BonusItems[i].m_Sprite = skit.m_BonusItems[i].m_Sprite;
        return copy;
    }

    private static BonusItem CopyOf(BonusItem item) => new()
    {
        m_Name = item.m_Name, m_Sprite = item.m_Sprite, m_Cost = item.m_Cost, m_Unlocked = item.m_Unlocked,
        m_Used = item.m_Used, m_SavedPosition = item.m_SavedPosition,
    };

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string B(bool v) => v ? "1" : "0";
}

/// <summary>Number reading shared by the profile text's fields.</summary>
internal static class ProfileText
{
    /// <summary>A decimal integer with an optional leading minus; throws <see cref="FormatException"/> otherwise.</summary>
    public static int ParseInt(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v : throw new FormatException($"'{s}' is not a whole number.");
}
