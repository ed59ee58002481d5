/*
 * Checks when changes in the static PreferenceStore reach the storage handed to a HeadlessHost.
 * Tests change keys, advance the host and count the writes, since writing happens as frames end
 * and not inside the setters. MemoryPreferenceStorage covers the normal path, and FlakyStorage
 * covers failing writes and the delay before another attempt.
 */
using Engine.Persistence;
using TestKit;

namespace Engine.Tests.Core;

/// <summary>Stored data reaches the storage at the end of the frame it changed in, one write per frame.</summary>
public sealed class SaveEveryFrameTests
{
    /// <summary>A storage whose writes can be made to fail, as a full or read-only disk does.</summary>
    private sealed class FlakyStorage : IPreferenceStorage
    {
        public bool Failing { get; set; }
        public int Attempts { get; private set; }
        public byte[]? Content { get; private set; }
        public byte[]? Read() => null;
        public void Write(byte[] content)
        {
            // Counted before the throw, so failed writes are included; Content changes only when a
            // write succeeds.
            Attempts++;
            if (Failing) throw new IOException("No space left on device");
            Content = content;
        }
        public string KeepAside(byte[] content) => "nowhere";
    }

    [Fact]
    public void Changes_are_written_at_the_end_of_their_frame_and_a_frame_s_changes_make_one_write()
    {
        var storage = new MemoryPreferenceStorage();
        using var host = new HeadlessHost(options: new HeadlessOptions { Storage = storage });
        host.RunFrames(3);
        Assert.Equal(0, storage.Writes);   // nothing changed, nothing written

        PreferenceStore.SetString("profile_0", "Ana");
        PreferenceStore.SetString("profile_1", "Ben");
        PreferenceStore.SetInt("LanguageSelected", 2);
        Assert.Equal(0, storage.Writes);
        host.Frame();
        Assert.Equal(1, storage.Writes);
        Assert.Contains("\"Ben\"", System.Text.Encoding.UTF8.GetString(storage.Content!), StringComparison.Ordinal);

        // Writing what is already stored is no change.
        PreferenceStore.SetString("profile_0", "Ana");
        PreferenceStore.SetInt("LanguageSelected", 2);
        host.RunFrames(3);
        Assert.Equal(1, storage.Writes);

        // Removing a key counts as a change just as setting one does, so the next frame writes
        // once more.
        PreferenceStore.DeleteKey("profile_1");
        host.Frame();
        Assert.Equal(2, storage.Writes);
    }

    [Fact]
    public void After_a_failed_write_the_changes_stay_and_are_tried_again_a_second_later_not_every_frame()
    {
        var storage = new FlakyStorage { Failing = true };
        using var host = new HeadlessHost(options: new HeadlessOptions { Storage = storage });
        PreferenceStore.SetInt("points", 10);
        // The first attempt comes with the first frame, and half a second is too short for
        // another. The next 0.6 seconds bring the total to 1.1, past the one-second delay, which
        // gives exactly two attempts.
        host.RunSeconds(0.5f);
        Assert.Equal(1, storage.Attempts);
        host.RunSeconds(0.6f);
        Assert.Equal(2, storage.Attempts);

        storage.Failing = false;
        host.RunSeconds(1.1f);
        Assert.Equal(3, storage.Attempts);
        Assert.NotNull(storage.Content);
        // Once a write has succeeded nothing is pending, so two more seconds must not add an
        // attempt.
        host.RunSeconds(2);
        Assert.Equal(3, storage.Attempts);
    }
}
