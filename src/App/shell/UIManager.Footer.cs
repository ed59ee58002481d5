using Engine.Core;
using Engine.Input;
using Kovra.Story;

namespace Kovra.Shell;

public sealed partial class UIManager
{
    /// <summary>Sequence used by a developer key to test the footer.</summary>
    public Sequence? m_SequenceManagerForDebug;

    // The footer lives under the shell's root, beside this manager; it hides itself until a story starts.
    private partial void InitializeFooter()
    {
        Node.GetInChildren<MessageFooter>(includeInactive: true)?.Initialize();
        if (m_SequenceManagerForDebug == null)
        {
            var node = Node.AddChild("DebugSequence");
            node.SetActive(false);
            m_SequenceManagerForDebug = node.Add(new Sequence { m_PlayVoicesAudio = false });
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!DeveloperKeys.Held(Key.Keypad0)) return;
        if (DeveloperKeys.Pressed(Key.Keypad1)) MessageFooter.instance?.Hide();
        if (DeveloperKeys.Pressed(Key.Keypad3) && m_SequenceManagerForDebug != null) ShowDebugSequence();
    }

    // Two plain lines, without sound or animation, each shown for a moment.
    private void ShowDebugSequence()
    {
        var sequence = m_SequenceManagerForDebug!;
        sequence.m_Comments = [new Comment("This is a test", "", "", 0, 2), new Comment("Second sentence", "", "", 0, 2)];
        MessageFooter.instance?.ShowSequence(sequence);
    }
}
