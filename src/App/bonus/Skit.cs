using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Sound;

namespace Kovra.Bonus;

/// <summary>
/// One open skit: its scene picture with the objects placed in it, and beside it the scrolling list
/// of its objects. A long press on an object of the list buys it (with enough points) or, once
/// bought, picks it up; the finger then drags it into the scene, where it stays where it is dropped.
/// An object of the scene is picked up by pressing it; dropped on the trash (shown while such an
/// object is dragged) or on the list, it goes back into the list. Every placement and removal is
/// stored in the profile at once.
/// </summary>
public sealed class Skit : SceneComponent
{
    /// <summary>Shows the skit's picture.</summary>
    public UiImage? m_Background;
    /// <summary>The trash can, shown only while an object taken from the scene is dragged.</summary>
    public UiImage? m_TrashImage;
    /// <summary>The list of objects.</summary>
    public Node? m_ItemsContent;
    /// <summary>The scrolling list; its rectangle is where an object is put back.</summary>
    public UiScrollView? m_ScrollRect;
    /// <summary>Makes one entry of the list.</summary>
    public NodeTemplate? m_ItemTemplate;
    /// <summary>Where the objects of the scene go; positions are stored relative to its centre.</summary>
    public Node? m_ItemsInSceneParent;
    /// <summary>A hint drawn until the first object is in the scene.</summary>
    public Node? m_TutoLineObject;
    /// <summary>Length of the long press on a list object that buys or picks it, in seconds.</summary>
    public float m_DelayForUnlockItem = 0.4f;
    /// <summary>Interface sound when an object is dropped.</summary>
    public string m_DropItemSoundId = "BONUS_Drop1";
    /// <summary>Interface sound when an object goes into the trash.</summary>
    public string m_DestroyObjectSoundId = "BUTTON_Trash";
    /// <summary>A list object has been picked and is being dragged.</summary>
    public bool m_ItemOnHand;
    /// <summary>The object being dragged.</summary>
    public BonusItem? m_CurrentBonusItem;
    /// <summary>The scene object being dragged, if any.</summary>
    public ItemInScene? m_CurrentItemOnHand;
    /// <summary>The dragged object is over the trash.</summary>
    public bool m_CollidesWithTrashCan;
    /// <summary>The list entries, in the skit's order.</summary>
    public List<Item> m_Items = [];
    /// <summary>The objects in the scene.</summary>
    public List<ItemInScene> m_ItemsInScene = [];

    private BonusSkit? m_CurrentBonusSkit;
    private float m_VerticalScrollbarPreviousValue;
    private bool m_ScrollingMode;
    private bool m_Held;

    /// <summary>The skit shown.</summary>
    public BonusSkit? CurrentSkit => m_CurrentBonusSkit;

    /// <summary>Only makes the screen visible again.</summary>
    public void Show() => Node.SetActive(true);

    /// <summary>Opens a skit: the scene is built, the screen shows, and a frame later the return button leads back to the selection.</summary>
    public void Show(BonusSkit bonusSkit)
    {
        m_TrashImage?.Node.SetActive(false);
        m_CurrentBonusSkit = bonusSkit;
        Node.SetActive(true);
        InitializeScene();
        UiLayout.RebuildNow(Node);
        StartRoutine(DelayForAddListener());
    }

    /// <summary>Hides the screen; its ambience stops.</summary>
    public void Hide()
    {
        if (Node.ActiveSelf) SoundSystem.instance?.StopAmbient();
        Node.SetActive(false);
    }

    private System.Collections.IEnumerator DelayForAddListener()
    {
        yield return null;
        Header.instance?.EditButtonReturn(() => BonusPagesManager.instance?.ShowBonusPage());
    }

    /// <summary>Empties the list and the scene, then shows the skit's picture, ambience, objects and the objects already placed.</summary>
    public void InitializeScene()
    {
        if (m_CurrentBonusSkit is not { } skit) return;
        if (m_ScrollRect?.VerticalBar is { } bar) bar.Size = 0;
        foreach (var item in m_Items) World.Destroy(item.Node);
        foreach (var item in m_ItemsInScene) World.Destroy(item.Node);
        m_Items.Clear();
        m_ItemsInScene.Clear();
        m_ItemOnHand = false;
        m_CurrentBonusItem = null;
        m_CurrentItemOnHand = null;
        if (m_Background != null) m_Background.Picture = skit.m_Sprite;
        SoundSystem.instance?.PlayAmbient(skit.m_AmbientSoundId);
        m_TutoLineObject?.SetActive(true);
        foreach (var bonusItem in skit.m_BonusItems)
        {
            if (m_ItemTemplate != null && m_ItemsContent != null)
            {
                var node = World.Spawn(m_ItemTemplate, m_ItemsContent);
                var item = node.Get<Item>()!;
                item.Initialize(this, bonusItem);
                m_Items.Add(item);
            }
            if (!bonusItem.m_Used) continue;
            InitializeItemInScene(bonusItem).m_IsPlacedInScene = true;
            HideTutoLine();
        }
    }

    /// <summary>An object of the scene bound to <paramref name="bonusItem"/>, at its stored position and the picture's own size.</summary>
    public ItemInScene InitializeItemInScene(BonusItem bonusItem)
    {
        ArgumentNullException.ThrowIfNull(bonusItem);
        var size = bonusItem.m_Sprite?.NativeSize ?? new Vector2(160);
        var node = UiNode.Create(bonusItem.m_Name, m_ItemsInSceneParent);
        node.Rect().Place(new Vector2(0.5f), new Vector2(bonusItem.m_SavedPosition.X, bonusItem.m_SavedPosition.Y), size);
        var image = node.Add(new UiImage { Picture = bonusItem.m_Sprite, PreserveAspect = true, TouchTarget = true });
        var inScene = node.Add(new ItemInScene { m_ItemImage = image, m_BonusItem = bonusItem, m_Skit = this });
        m_ItemsInScene.Add(inScene);
        return inScene;
    }

    /// <summary>Takes an object out of the scene: it is unused again, back at the origin, the profile is stored and the list refreshed.</summary>
    public void DeleteBonusItemFromScene(ItemInScene itemInScene)
    {
        ArgumentNullException.ThrowIfNull(itemInScene);
        m_ItemsInScene.Remove(itemInScene);
        World.Destroy(itemInScene.Node);
        m_ItemOnHand = false;
        m_CurrentItemOnHand = null;
        if (m_CurrentBonusSkit is { } skit && itemInScene.m_BonusItem is { } removed)
        {
            foreach (var item in skit.m_BonusItems.Where(i => i.m_Name == removed.m_Name))
            {
                item.m_Used = false;
                item.m_SavedPosition = Vector3.Zero;
            }
        }
        SaveProfile();
        UpdateItemsInContents();
    }

    /// <summary>Every list entry is bound again to the skit's object of its name and redrawn.</summary>
    public void UpdateItemsInContents()
    {
        if (m_CurrentBonusSkit is not { } skit) return;
        foreach (var item in m_Items)
        {
            var same = skit.m_BonusItems.FirstOrDefault(i => i.m_Name == item.m_BonusItem?.m_Name);
            if (same != null) item.Initialize(this, same);
        }
        m_CollidesWithTrashCan = false;
    }

    /// <summary>The opacity of the object being dragged.</summary>
    public void SetCurrentItemAlpha(float alpha)
    {
        if (m_CurrentItemOnHand?.m_ItemImage is { } image) image.Alpha = alpha;
    }

    /// <summary>Puts an object in place of the skit's object of the same name.</summary>
    public void SaveBonusItem(BonusItem bonusItem)
    {
        ArgumentNullException.ThrowIfNull(bonusItem);
        if (m_CurrentBonusSkit is not { } skit) return;
        var index = skit.m_BonusItems.FindIndex(i => i.m_Name == bonusItem.m_Name);
        if (index >= 0) skit.m_BonusItems[index] = bonusItem;
    }

    /// <summary>Picks a list object up: the finger drags it from now on.</summary>
    public void PickUp(BonusItem bonusItem)
    {
        m_ItemOnHand = true;
        m_CurrentBonusItem = bonusItem;
        m_CurrentItemOnHand = null;
    }

    /// <summary>Picks an object of the scene up.</summary>
    public void PickUp(ItemInScene itemInScene)
    {
        ArgumentNullException.ThrowIfNull(itemInScene);
        m_ItemOnHand = true;
        m_CurrentItemOnHand = itemInScene;
        m_CurrentBonusItem = itemInScene.m_BonusItem;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (m_ScrollRect?.VerticalBar is { } bar) bar.Size = 0;
        var held = Pointer.Held(MouseButton.Primary);
        if (held && !m_Held)
        {
            m_VerticalScrollbarPreviousValue = m_ScrollRect?.VerticalPosition ?? 0;
            m_ScrollingMode = false;
        }
        if (held) Drag(Pointer.ScreenPosition);
        else if (m_Held) Release();
        m_Held = held;
    }

    private void Drag(Vector2 finger)
    {
        var scroll = m_ScrollRect?.VerticalPosition ?? 0;
        if (!m_ScrollingMode && MathF.Abs(scroll - m_VerticalScrollbarPreviousValue) > 1e-4f)
        {
            m_ScrollingMode = true;
            m_VerticalScrollbarPreviousValue = scroll;
        }
        if (!m_ItemOnHand || m_ScrollingMode || m_CurrentBonusItem == null) return;
        HideTutoLine();
        if (m_CurrentItemOnHand == null)
        {
            m_CurrentItemOnHand = InitializeItemInScene(m_CurrentBonusItem);
            m_TrashImage?.Node.SetActive(false);
        }
        if (m_ScrollRect != null)
        {
            m_ScrollRect.Halt();
            m_ScrollRect.Enabled = false;
        }
        if (m_ItemsInSceneParent?.Transform is RectLayout parent && parent.TryWorldToLocal(finger, out var local))
            m_CurrentItemOnHand.Node.Rect().AnchoredPosition = local - parent.Rect.Center;
        if (m_CurrentItemOnHand.m_IsPlacedInScene) m_TrashImage?.Node.SetActive(true);
        var bounds = m_CurrentItemOnHand.Node.Rect().WorldBounds;
        m_CollidesWithTrashCan = m_TrashImage is { } trash && trash.Node.ActiveInHierarchy && trash.Node.Rect().WorldBounds.Overlaps(bounds);
        if (m_TrashImage != null) m_TrashImage.Color = m_CollidesWithTrashCan ? TrashRed : ColorF.White;
        SetCurrentItemAlpha(OverList(bounds) ? 0.4f : 1);
    }

    private static readonly ColorF TrashRed = Kovra.Widgets.Palette.Tomato;

    private bool OverList(UiRect bounds) => m_ScrollRect is { } list && list.Node.Rect().WorldBounds.Overlaps(bounds);

    private void Release()
    {
        m_TrashImage?.Node.SetActive(false);
        if (m_ItemOnHand && m_CurrentItemOnHand is { } onHand && m_CurrentBonusItem is { } bonusItem)
        {
            if (m_CollidesWithTrashCan && onHand.m_IsPlacedInScene)
            {
                SoundSystem.instance?.PlayInterfaceSound(m_DestroyObjectSoundId);
                DeleteBonusItemFromScene(onHand);
            }
            else if (OverList(onHand.Node.Rect().WorldBounds))
            {
                if (onHand.m_IsPlacedInScene)
                {
                    onHand.Node.Rect().AnchoredPosition = new Vector2(bonusItem.m_SavedPosition.X, bonusItem.m_SavedPosition.Y);
                    if (onHand.m_ItemImage != null) onHand.m_ItemImage.Alpha = 1;
                    SoundSystem.instance?.PlayInterfaceSound(m_DropItemSoundId);
                }
                else DeleteBonusItemFromScene(onHand);
            }
            else
            {
                SoundSystem.instance?.PlayInterfaceSound(m_DropItemSoundId);
                var position = onHand.Node.Rect().AnchoredPosition;
                bonusItem.m_SavedPosition = new Vector3(position.X, position.Y, 0);
                bonusItem.m_Used = true;
                onHand.m_IsPlacedInScene = true;
                SaveBonusItem(bonusItem);
                UpdateItemsInContents();
            }
            SaveProfile();
        }
        m_ItemOnHand = false;
        m_CurrentItemOnHand = null;
        m_CurrentBonusItem = null;
        m_CollidesWithTrashCan = false;
        if (m_ScrollRect != null) m_ScrollRect.Enabled = true;
    }

    private void HideTutoLine()
    {
        if (m_TutoLineObject is not { ActiveSelf: true } line) return;
        line.SetActive(false);
        Log.Info("Deactivating TutoLine");
    }

    private static void SaveProfile() => GameManager.instance?.m_CurrentProfile?.Save();
}

/// <summary>One object in a skit's list: its picture, and its price tag while it is not bought.</summary>
public sealed class Item : SceneComponent, IPointerDownTarget, IPointerEnterTarget, IPointerExitTarget
{
    /// <summary>The object's picture.</summary>
    public UiImage? m_ItemImage;
    /// <summary>The price.</summary>
    public UiText? m_PriceText;
    /// <summary>The price tag, shown while the object is not bought.</summary>
    public Node? m_TextZone;
    /// <summary>Interface sound on pressing an object not yet bought.</summary>
    public string m_LockedBonusSoundId = "BONUS_LockedBonus";
    /// <summary>Interface sound on buying.</summary>
    public string m_UnlockBonusSoundId = "BONUS_UnlockBonus";
    /// <summary>Interface sound on picking the object up.</summary>
    public string m_PickupItemSoundId = "BONUS_Drop5";
    /// <summary>The object shown.</summary>
    public BonusItem? m_BonusItem;
    /// <summary>The skit screen.</summary>
    public Skit? m_Skit;

    private bool m_PointerDown;
    private bool m_OnHover;
    private float m_ButtonPressedTimer;

    /// <summary>Shows an object: picture, price, price tag while not bought, dimmed while it is in the scene.</summary>
    public void Initialize(Skit skit, BonusItem bonusitem)
    {
        ArgumentNullException.ThrowIfNull(bonusitem);
        m_Skit = skit;
        m_BonusItem = bonusitem;
        Node.Name = bonusitem.m_Name;
        if (m_ItemImage != null)
        {
            m_ItemImage.Picture = bonusitem.m_Sprite;
            m_ItemImage.Alpha = bonusitem.m_Used ? 0.4f : 1;
        }
        if (m_PriceText != null) m_PriceText.Text = bonusitem.m_Cost.ToString(CultureInfo.InvariantCulture);
        m_TextZone?.SetActive(!bonusitem.m_Unlocked);
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerData e)
    {
        m_PointerDown = true;
        m_OnHover = true;
        m_ButtonPressedTimer = 0;
    }

    /// <inheritdoc />
    public void OnPointerEnter(PointerData e) => m_OnHover = true;

    /// <inheritdoc />
    public void OnPointerExit(PointerData e) => m_OnHover = false;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!m_PointerDown) return;
        if (!Pointer.Held(MouseButton.Primary))
        {
            m_PointerDown = false;
            return;
        }
        if (!m_OnHover) return;
        // A press that turns into a scroll of the list is no long press.
        if (m_Skit?.m_ScrollRect is { } list && list.Velocity.Length() > 0.1f)
        {
            m_PointerDown = false;
            return;
        }
        m_ButtonPressedTimer += Clock.Delta;
        if (m_Skit == null || m_BonusItem == null || m_ButtonPressedTimer < m_Skit.m_DelayForUnlockItem) return;
        m_PointerDown = false;
        if (!m_BonusItem.m_Unlocked) LockedObjectPopup();
        else if (!m_BonusItem.m_Used)
        {
            SoundSystem.instance?.PlayInterfaceSound(m_PickupItemSoundId);
            m_Skit.PickUp(m_BonusItem);
        }
    }

    /// <summary>An object not yet bought: bought when the points left cover its price, otherwise the header's points blink; nothing while points are being counted.</summary>
    public void LockedObjectPopup()
    {
        if (ScoreManager.instance?.m_ScoreIsBeingUpdated == true || m_BonusItem == null) return;
        SoundSystem.instance?.PlayInterfaceSound(m_LockedBonusSoundId);
        if (SkitSelection.PointsLeft() < m_BonusItem.m_Cost) Header.instance?.BlinkScore();
        else OnUnlockObject(m_BonusItem);
    }

    /// <summary>Buys the object: its price is counted off over 2 seconds and stored at the end; the price tag goes.</summary>
    public void OnUnlockObject(BonusItem bonusItem)
    {
        ArgumentNullException.ThrowIfNull(bonusItem);
        bonusItem.m_Unlocked = true;
        ScoreManager.instance?.ChangeScore(true, bonusItem.m_Cost, 2f);
        m_TextZone?.SetActive(false);
        SoundSystem.instance?.PlayInterfaceSound(m_UnlockBonusSoundId);
    }
}

/// <summary>One object placed in a skit's scene; pressing it picks it up.</summary>
public sealed class ItemInScene : SceneComponent, IPointerDownTarget
{
    /// <summary>The object's picture.</summary>
    public UiImage? m_ItemImage;
    /// <summary>The object shown.</summary>
    public BonusItem? m_BonusItem;
    /// <summary>Interface sound on picking the object up.</summary>
    public string m_PickupItemSoundId = "BONUS_Drop5";
    /// <summary>The skit screen.</summary>
    public Skit? m_Skit;
    /// <summary>It has been dropped in the scene at least once.</summary>
    public bool m_IsPlacedInScene;

    /// <inheritdoc />
    public void OnPointerDown(PointerData e)
    {
        SoundSystem.instance?.PlayInterfaceSound(m_PickupItemSoundId);
        m_Skit?.PickUp(this);
    }
}
