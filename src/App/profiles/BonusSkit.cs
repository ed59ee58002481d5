using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Persistence;
using Kovra.Shell;

namespace Kovra.Profiles;

/// <summary>
/// A bonus skit: a scene the child unlocks with points and fills with objects. The catalogue holds
/// the authored skits; each profile holds its own copy with what was bought and where objects stand.
/// </summary>
public sealed class BonusSkit : DataAsset, IAfterJsonRead
{
    /// <summary>Identifier; a profile's copy is matched to the catalogue skit by it.</summary>
    public string m_Id = string.Empty;

    /// <summary>Ambience played while the skit is shown.</summary>
    public string m_AmbientSoundId = string.Empty;

    /// <summary>The skit's picture (restored by identifier after reading).</summary>
    public Picture? m_Sprite;

    /// <summary>Points needed to unlock the skit.</summary>
    public int m_Cost;

    /// <summary>The child bought the skit.</summary>
    public bool m_Unlocked;

    /// <summary>Held back for a later edition; cannot be opened.</summary>
    public bool m_V2Locked;

    /// <summary>The objects that can be placed in the skit.</summary>
    public List<BonusItem> m_BonusItems = [];

    /// <summary>Restores the picture from the catalogue, by identifier.</summary>
    public void OnAfterJsonRead()
    {
        if (GameManager.instance != null) m_Sprite = GameManager.instance.GetBonusSkitSpriteFromId(m_Id);
    }
}

/// <summary>An object that can be bought and placed in a bonus skit.</summary>
public sealed class BonusItem : IAfterJsonRead
{
    /// <summary>Identifier; its picture is found by this name.</summary>
    public string m_Name = string.Empty;

    /// <summary>The object's picture (restored by name after reading).</summary>
    public Picture? m_Sprite;

    /// <summary>Points needed to unlock the object.</summary>
    public int m_Cost;

    /// <summary>The object was bought.</summary>
    public bool m_Unlocked;

    /// <summary>The object was placed in the skit.</summary>
    public bool m_Used;

    /// <summary>Where the object was placed.</summary>
    public Vector3 m_SavedPosition;

    /// <summary>Restores the picture from the catalogue, by name.</summary>
    public void OnAfterJsonRead()
    {
        if (GameManager.instance != null) m_Sprite = GameManager.instance.GetBonusSpriteFromName(m_Name);
    }
}

/// <summary>
/// The JSON form of bonus skits inside the profile text. As a component it offers a developer check:
/// keypad plus writes <see cref="bonusSkit"/> into <see cref="m_SerializeTest"/>, keypad minus reads it
/// back into <see cref="m_NewBonusSkit"/>.
/// </summary>
public sealed class SerializeBonusSkitTool : SceneComponent
{
    /// <summary>The skit written by the developer check.</summary>
    public BonusSkit? bonusSkit;

    /// <summary>The JSON written by the developer check.</summary>
    public string m_SerializeTest = string.Empty;

    /// <summary>The skit read back by the developer check.</summary>
    public BonusSkit? m_NewBonusSkit;

    /// <summary>The compact JSON of a skit.</summary>
    public static string SerializeBonusSkit(BonusSkit bonusSkit) => RecordJson.Write(bonusSkit);

    /// <summary>A fresh skit overwritten by the members present in the JSON; an empty input leaves it fresh.</summary>
    public static BonusSkit Deserialize(string input) => RecordJson.Read<BonusSkit>(input);

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (DeveloperKeys.Pressed(Key.KeypadPlus) && bonusSkit != null) m_SerializeTest = SerializeBonusSkit(bonusSkit);
        if (DeveloperKeys.Pressed(Key.KeypadMinus)) m_NewBonusSkit = Deserialize(m_SerializeTest);
    }
}
