namespace Kovra.Story;

/// <summary>What the footer does with its next button at a point of a story.</summary>
public enum NextButtonRule
{
    /// <summary>The button is made unavailable: a line of the sequence is still to come, or the story is over.</summary>
    MakeUnavailable,
    /// <summary>The button is left as it is: the last line of a story's last sequence, with sound on.</summary>
    LeaveAsItIs,
    /// <summary>The button is offered (made available with its cue when it is not already and the story does not play at once).</summary>
    Offer,
}

/// <summary>
/// Where the storyteller stands in a story: the story, the sequence and the line being told, and
/// what the user asked for since (go on, or tell the sequence again). It holds the rules that depend
/// only on that position (which buttons are offered, what the next line is), so they can be checked
/// without a running application; the footer owns the telling, the buttons and the sounds.
/// </summary>
public sealed class StoryPosition
{
    private int m_comment;

    /// <summary>The story being told, or none before the first one.</summary>
    public Story? Story { get; set; }

    /// <summary>Index of the sequence being told.</summary>
    public int Sequence { get; set; }

    /// <summary>Index of the line being told (setting it forgets a replay request).</summary>
    public int Comment
    {
        get => m_comment;
        set
        {
            m_comment = value;
            ReplayRequested = false;
        }
    }

    /// <summary>The storyteller may go on past the current line.</summary>
    public bool ContinueRequested { get; set; }

    /// <summary>The current sequence is to be told again from its first line.</summary>
    public bool ReplayRequested { get; private set; }

    /// <summary>Asks for the current sequence again from its first line: the storyteller stops waiting and starts over.</summary>
    public void RequestReplay()
    {
        ReplayRequested = true;
        ContinueRequested = true;
    }

    /// <summary>When a replay was asked for, takes it: the position goes back to the first line and true is returned.</summary>
    public bool TakeReplay()
    {
        if (!ReplayRequested) return false;
        Comment = 0;
        return true;
    }

    /// <summary>Moves to the line to tell next: the first one after a replay request, otherwise the following one.</summary>
    public void NextLine()
    {
        if (!TakeReplay()) Comment++;
    }

    /// <summary>Back one sequence (the first one stays the first), at its first line.</summary>
    public void StepBack()
    {
        if (Sequence > 0) Sequence--;
        Comment = 0;
    }

    /// <summary>The current line is the last of a sequence of <paramref name="lineCount"/> lines (never while a replay waits).</summary>
    public bool IsLastLine(int lineCount) => !ReplayRequested && Comment + 1 == lineCount;

    /// <summary>Whether the previous button is offered in <paramref name="story"/>: not in its first sequence, never in a story that plays at once.</summary>
    public bool PreviousAvailable(Story story)
    {
        ArgumentNullException.ThrowIfNull(story);
        return !(Sequence == 0 || story.m_PlayAtOnce);
    }

    /// <summary>
    /// What becomes of the next button at this position of <paramref name="story"/>. Sound on: it is
    /// unavailable until the last line of a sequence, then offered, except at the end of the story's last
    /// (or only) sequence, where it stays as it is. Sound muted: it is offered after every line but the
    /// story's very last.
    /// </summary>
    public NextButtonRule NextButton(Story story, bool muted)
    {
        ArgumentNullException.ThrowIfNull(story);
        var sequenceCount = story.m_Sequences.Count;
        var lineCount = Sequence >= 0 && Sequence < sequenceCount ? story.m_Sequences[Sequence].m_Comments.Count : 0;
        var lastLine = IsLastLine(lineCount);
        var lastSequence = Sequence == sequenceCount - 1;
        if (!muted)
        {
            if (!lastLine) return NextButtonRule.MakeUnavailable;
            if (sequenceCount < 2 || lastSequence) return NextButtonRule.LeaveAsItIs;
        }
        else if (lastLine && lastSequence) return NextButtonRule.MakeUnavailable;
        return NextButtonRule.Offer;
    }
}
