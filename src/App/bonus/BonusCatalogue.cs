using System.Text.Json;
using Engine.Core;
using Kovra.Profiles;

namespace Kovra.Bonus;

/// <summary>
/// The catalogue of bonus skits (content/data/bonus_skits.json): each skit's id (also its name's
/// text id), ambience, scene picture, price, whether it is held back, and its objects with their
/// pictures and prices. Profiles hold copies of these skits.
/// </summary>
public static class BonusCatalogue
{
    /// <summary>Reads a catalogue text; pictures are found by path through <paramref name="pictures"/>.</summary>
    public static List<BonusSkit> Parse(string json, Func<string, Picture?> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        using var doc = JsonDocument.Parse(json);
        var skits = new List<BonusSkit>();
        foreach (var s in doc.RootElement.GetProperty("skits").EnumerateArray())
        {
            var skit = new BonusSkit
            {
                m_Id = s.GetProperty("id").GetString()!,
                m_AmbientSoundId = s.GetProperty("ambience").GetString()!,
                m_Sprite = pictures(s.GetProperty("picture").GetString()!),
                m_Cost = s.GetProperty("cost").GetInt32(),
                m_V2Locked = s.TryGetProperty("heldBack", out var held) && held.GetBoolean(),
            };
            skit.Name = skit.m_Id;
            foreach (var i in s.GetProperty("items").EnumerateArray())
                skit.m_BonusItems.Add(new BonusItem
                {
                    m_Name = i.GetProperty("name").GetString()!,
                    m_Sprite = pictures(i.GetProperty("picture").GetString()!),
                    m_Cost = i.GetProperty("cost").GetInt32(),
                });
            skits.Add(skit);
        }
        return skits;
    }

    /// <summary>The application's catalogue, from the content folder.</summary>
    public static List<BonusSkit> Load()
    {
        var root = EngineContext.Current.Resources.ContentRoot ?? throw new InvalidOperationException("No content folder.");
        return Parse(File.ReadAllText(Path.Combine(root, "data", "bonus_skits.json")), Resources.Load<Picture>);
    }
}
