using Kovra.Story;

namespace App.Tests.Story;

public sealed class StoryPositionTests
{
    // A story of sequences with the given numbers of lines; no application is needed.
    private static Kovra.Story.Story Story(bool playAtOnce, params int[] lines) => new(
        [.. lines.Select(n => new Sequence { m_Comments = [.. Enumerable.Range(0, n).Select(i => new Comment("LINE_" + i, "", "", 0, 0))] })])
    { m_PlayAtOnce = playAtOnce };

    public static TheoryData<int[], int, int, bool, NextButtonRule> NextButtonCases => new()
    {
        // lines per sequence, sequence, line, muted, rule
        { [3], 0, 0, false, NextButtonRule.MakeUnavailable },        // sound on: a line is still to come
        { [3], 0, 2, false, NextButtonRule.LeaveAsItIs },            // the only sequence's last line
        { [2, 1], 0, 1, false, NextButtonRule.Offer },               // end of a sequence with another after it
        { [2, 1], 1, 0, false, NextButtonRule.LeaveAsItIs },         // end of the last sequence
        { [3], 0, 0, true, NextButtonRule.Offer },                   // muted: every line waits for the button
        { [2, 1], 0, 1, true, NextButtonRule.Offer },
        { [2, 1], 1, 0, true, NextButtonRule.MakeUnavailable },      // muted: the story's very last line
        { [2], 5, 0, false, NextButtonRule.MakeUnavailable },        // a sequence index outside the story has no line
    };

    [Theory]
    [MemberData(nameof(NextButtonCases))]
    public void The_next_button_follows_the_position_and_the_sound(int[] lines, int sequence, int line, bool muted, NextButtonRule expected)
    {
        var at = new StoryPosition { Sequence = sequence, Comment = line };
        Assert.Equal(expected, at.NextButton(Story(false, lines), muted));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]   // a story told at once never offers it
    public void The_previous_button_is_offered_after_the_first_sequence(int sequence, bool playAtOnce, bool expected) =>
        Assert.Equal(expected, new StoryPosition { Sequence = sequence }.PreviousAvailable(Story(playAtOnce, 2, 2)));

    [Fact]
    public void A_replay_request_lets_the_storyteller_go_on_at_the_first_line_and_is_taken_once()
    {
        var at = new StoryPosition { Sequence = 1, Comment = 2 };
        at.RequestReplay();
        Assert.True(at.ContinueRequested);
        Assert.False(at.IsLastLine(3));   // the interrupted line does not end the sequence
        Assert.Equal(NextButtonRule.MakeUnavailable, at.NextButton(Story(false, 1, 3), muted: false));

        at.NextLine();
        Assert.Equal((1, 0, false), (at.Sequence, at.Comment, at.ReplayRequested));
        at.NextLine();
        Assert.Equal(1, at.Comment);
        Assert.False(at.TakeReplay());

        // Moving the position by hand, or stepping back, forgets a request not yet taken.
        at.RequestReplay();
        at.StepBack();
        Assert.Equal((0, 0, false), (at.Sequence, at.Comment, at.ReplayRequested));
        at.StepBack();
        Assert.Equal(0, at.Sequence);
    }
}
