using System.Globalization;
using Engine.Persistence;

namespace RandomRun;

/// <summary>The stored profiles a run starts from: none, one child, or five children in different states.</summary>
public static class StoredProfiles
{
    /// <summary>The numbers of profiles a run can start with.</summary>
    public static readonly int[] Counts = [0, 1, 5];

    // One day symptom and a complete check-up, so the parents' pages have something to show.
    private const string Symptoms =
        "{\"m_ChildSymptomDatas\":[{\"m_DateTime\":\"05/03/2025\",\"m_SymptomValueDatas\":[{\"g_SymptomData\":{\"instanceID\":1},\"m_Value\":0.5,\"m_Hidden\":false}]," +
        "\"g_SymptomTreatmentDatas\":[],\"m_ChildValueData\":{\"m_Height\":120,\"m_Weight\":25}}]}";

    /// <summary>
    /// Writes <paramref name="count"/> profiles into the slots before the shell starts. The first
    /// child has finished the opening story (so the other games are open), the second has not and
    /// has not seen the landscape travel, the others have points, plays and a symptom record.
    /// </summary>
    public static void Write(int count)
    {
        for (var slot = 0; slot < count; slot++) PreferenceStore.SetString("profile_" + slot.ToString(CultureInfo.InvariantCulture), Text(slot));
    }

    private static string Text(int slot)
    {
        var s = slot.ToString(CultureInfo.InvariantCulture);
        return slot switch
        {
            0 => $"0#Ana#Profile_01#0#1#0#0#01/01/2026#40#40#01/01/0001[0#GAME_MartinStory#1#01/01/2026](01/01/2026)&&",
            1 => $"1#Léo#Profile_02#1#0#1#0#02/01/2026#0#0#01/01/0001[0#GAME_MartinStory#0#01/01/0001](02/11/2025)&&",
            _ => $"{s}#Kid{s}#Profile_0{s}#{s}#1#0#1#03/01/2026#{900 + slot}#{300 + slot}#04/01/2026" +
                 $"[0#GAME_MartinStory#2#03/01/2026|3#GAME_Memory#4#04/01/2026](03/01/2026|04/01/2026)&&" + (slot == 2 ? Symptoms : ""),
        };
    }
}
