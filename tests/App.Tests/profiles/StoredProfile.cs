using Engine.Persistence;

namespace App.Tests.Profiles;

/// <summary>
/// The text a profile slot holds on disk, written out by hand so that a test can start from a profile
/// an earlier run stored. Only what a test cares about needs saying; the rest is a child created on
/// 01/01/2026 who has seen the opening story once.
/// </summary>
internal sealed record StoredProfile(int Slot, string Name)
{
    public string Picture { get; init; } = "Profile_01";
    public int Color { get; init; }
    public bool PlayedFirstGame { get; init; }
    public bool TravellingNeverSeen { get; init; } = true;
    public string Created { get; init; } = "01/01/2026";
    public int TotalPoints { get; init; }
    public int RemainingPoints { get; init; }
    /// <summary>Each game's counter: its id, how many plays, the day of the last one.</summary>
    public (string Game, int Plays, string LastPlayed)[] Activities { get; init; } = [("GAME_MartinStory", 0, "01/01/0001")];
    public string[] ConsultationDates { get; init; } = ["01/01/2026"];

    public override string ToString() =>
        $"{Slot}#{Name}#{Picture}#{Color}#{Flag(PlayedFirstGame)}#{Flag(TravellingNeverSeen)}#0#{Created}#{TotalPoints}#{RemainingPoints}#01/01/0001" +
        "[" + string.Join('|', Activities.Select((a, i) => $"{i}#{a.Game}#{a.Plays}#{a.LastPlayed}")) + "]" +
        "(" + string.Join('|', ConsultationDates) + ")&&";

    /// <summary>Writes the text under the slot's key.</summary>
    public void Store() => PreferenceStore.SetString("profile_" + Slot, ToString());

    private static int Flag(bool value) => value ? 1 : 0;
}
