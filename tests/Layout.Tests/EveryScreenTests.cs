/*
 * Finds the concrete IScreenTour classes by reflection and runs one theory case per tour. The tour
 * drives a LayoutApp, and the screens it yields are checked in turn by CheckEveryShape, with
 * faults gathered over the whole tour and reported together. A second test compares the game ids
 * the tours declare with the unlocked games whose scene is registered.
 */
using Engine.Core;

namespace Layout.Tests;

public sealed class EveryScreenTests
{
    public static TheoryData<string> Tours() => [.. FindTours().Select(t => t.GetType().Name)];

    /// <summary>
    /// Activator.CreateInstance needs a public parameterless constructor; one tour without it makes
    /// this lookup throw for all of them.
    /// </summary>
    private static List<IScreenTour> FindTours() =>
        [.. typeof(IScreenTour).Assembly.GetTypes()
            .Where(t => typeof(IScreenTour).IsAssignableFrom(t) && t is { IsInterface: false, IsAbstract: false })
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .Select(t => (IScreenTour)Activator.CreateInstance(t)!)];

    [Theory]
    [MemberData(nameof(Tours))]
    public void Every_screen_fits_every_window_shape_in_every_language(string tourName)
    {
        var tour = FindTours().Single(t => t.GetType().Name == tourName);
        using var app = tour.Start();
        var found = new List<(string Screen, string Where, TestKit.LayoutIssue Issue)>();
        var screens = 0;
        foreach (var screen in tour.Visit(app))
        {
            screens++;
            // Visit is lazy, so this check runs while the tour is paused at its yield and the
            // screen is still on show.
            found.AddRange(app.CheckEveryShape(screen, IntendedLayout.All));
        }
        Assert.True(screens > 0, $"The {tour.Name} tour showed no screen.");
        // One line per fault, with the shapes and languages it shows in.
        var lines = found.GroupBy(f => (f.Screen, f.Issue.Fault, f.Issue.Element, f.Issue.Other))
            .Select(g => $"{g.Key.Screen}: {g.First().Issue} [{string.Join(", ", g.Select(f => f.Where).Distinct())}]").ToList();
        Assert.True(lines.Count == 0, $"{lines.Count} layout faults in the {tour.Name} tour:\n" + string.Join("\n", lines.Take(60)));
    }

    [Fact]
    public void Every_game_that_can_be_played_has_a_tour()
    {
        using var app = new LayoutApp();
        var toured = FindTours().SelectMany(t => t.Games).ToHashSet(StringComparer.Ordinal);
        var playable = app.Game.m_GamesFamilies.SelectMany(f => f.m_Games)
            .Where(g => !g.m_LockedForV2 && Scenes.Lookup(g.m_ScenePath) != null).Select(g => g.m_Id).ToList();
        // Assert.All passes on an empty list, so an empty catalogue has to fail here.
        Assert.NotEmpty(playable);
        Assert.All(playable, id => Assert.Contains(id, toured));
    }
}
