using Engine.UI;
using System.Numerics;
using App.Tests.Profiles;
using App.Tests.Shell;
using Engine.Persistence;
using Kovra.Bonus;
using Kovra.Profiles;
using Kovra.Shell;
using TestKit;

namespace App.Tests.Bonus;

/// <summary>
/// The real application with one child who has points to spend, brought to the bonus area the way a
/// child gets there: the game selection, then the header's bonus button.
/// </summary>
internal sealed class BonusFixture : IDisposable
{
    public const string ProfileKey = "profile_0";

    public BonusFixture(int points, MemoryPreferenceStorage? storage = null, string? storedText = null)
    {
        Storage = storage ?? new MemoryPreferenceStorage();
        Shell = new ShellFixture(new HeadlessOptions { Storage = Storage }, more: _ =>
        {
            if (storedText != null) PreferenceStore.SetString(ProfileKey, storedText);
            else if (!PreferenceStore.HasKey(ProfileKey))
                new StoredProfile(0, "Ana")
                {
                    PlayedFirstGame = true, TravellingNeverSeen = false, TotalPoints = points, RemainingPoints = points,
                    Activities = [("GAME_MartinStory", 1, "01/01/2026")],
                }.Store();
        });
        Shell.Game.GetProfilsUpdated();
        Shell.Game.UpdateCurrentProfile(0);
        Shell.Ui.ShowPage(Shell.Value("GameSelection"));
        Host.RunFrames(2);
        Host.Tap(Header.instance!.m_ButtonBonus!.Node);
        Host.RunUntil(() => BonusPagesManager.instance is { } m && m.m_SkitSelection!.Node.ActiveInHierarchy && Selection.m_SkitButtons.Count > 0, 5);
        Host.RunFrames(2);
    }

    public MemoryPreferenceStorage Storage { get; }

    public ShellFixture Shell { get; }

    public HeadlessHost Host => Shell.Host;

    public FakeAudio Audio => Shell.Audio;

    public Profile Profile => Shell.Game.m_CurrentProfile!;

    public SkitSelection Selection => BonusPagesManager.instance!.m_SkitSelection!;

    public Skit Skit => BonusPagesManager.instance!.m_Skit!;

    public SkitButton Button(string id) => Selection.m_SkitButtons.Single(b => b.m_BonusSkit!.m_Id == id);

    /// <summary>The profile as it is stored now, read back as the next start reads it.</summary>
    public Profile Stored => new(PreferenceStore.GetString(ProfileKey));

    /// <summary>Presses a skit button and waits until its price has been counted off and written.</summary>
    public void Buy(string id)
    {
        Host.Tap(Button(id).m_Button!.Node);
        WaitForCount();
    }

    public void WaitForCount() => Host.RunUntil(() => !ScoreManager.instance!.m_ScoreIsBeingUpdated, 5);

    /// <summary>Opens a bought skit from the selection.</summary>
    public void Open(string id)
    {
        Host.Tap(Button(id).m_Button!.Node);
        Host.RunFrames(3);
    }

    /// <summary>The list entry of an object, the list scrolled by the finger until it shows.</summary>
    public Item ListEntry(string name)
    {
        var item = Skit.m_Items.Single(i => i.m_BonusItem!.m_Name == name);
        for (var i = 0; i < 10 && Host.Context.ScreenPointOf(item.m_ItemImage!.Node) == null; i++)
        {
            var list = Skit.m_ScrollRect!.Node.Rect().WorldBounds;
            // Below the list the content goes up (the finger moves up, y up), above it down.
            var step = new Vector2(0, list.Height / 4) * (item.Node.Rect().WorldCenter.Y < list.Center.Y ? 1 : -1);
            Host.Drag(list.Center - step, list.Center + step, 8);
            // A press while the list still glides is a scroll, not a long press: wait until it rests.
            Host.RunUntil(() => Skit.m_ScrollRect.Velocity.Length() <= 0.1f, 10);
        }
        return item;
    }

    public ItemInScene? InScene(string name) => Skit.m_ItemsInScene.SingleOrDefault(i => i.m_BonusItem!.m_Name == name);

    /// <summary>Holds the finger on a list entry past the long press, without moving.</summary>
    public void LongPress(Item item, float seconds = 0.6f)
    {
        var at = Host.ScreenPointOf(item.m_ItemImage!.Node);
        Host.Input.Pointer = at;
        Host.Input.Buttons.Add(Engine.Input.MouseButton.Primary);
        Host.RunSeconds(seconds);
        Host.Input.Buttons.Remove(Engine.Input.MouseButton.Primary);
        Host.Frame();
    }

    /// <summary>A long press on a bought list entry, then a drag of the object to a point of the scene (its fraction of the scene's rectangle) and the release.</summary>
    public void Place(Item item, Vector2 sceneFraction)
    {
        var at = Host.ScreenPointOf(item.m_ItemImage!.Node);
        Host.Input.Pointer = at;
        Host.Input.Buttons.Add(Engine.Input.MouseButton.Primary);
        Host.RunSeconds(0.6f);
        DragHeldTo(SceneAt(sceneFraction));
    }

    /// <summary>Presses an object of the scene and drags it to a window point.</summary>
    public void Move(ItemInScene item, Vector2 to)
    {
        Host.Input.Pointer = Host.ScreenPointOf(item.Node);
        Host.Input.Buttons.Add(Engine.Input.MouseButton.Primary);
        Host.Frame();
        DragHeldTo(to);
    }

    public Vector2 SceneAt(Vector2 fraction)
    {
        var bounds = Skit.m_ItemsInSceneParent!.Rect().WorldBounds;
        return bounds.Min + bounds.Size * fraction;
    }

    private void DragHeldTo(Vector2 to)
    {
        var from = Host.Input.Pointer;
        for (var i = 1; i <= 12; i++)
        {
            Host.Input.Pointer = Vector2.Lerp(from, to, i / 12f);
            Host.Frame();
        }
        Host.Input.Buttons.Remove(Engine.Input.MouseButton.Primary);
        Host.Frame();
    }

    public void Dispose() => Shell.Dispose();
}
