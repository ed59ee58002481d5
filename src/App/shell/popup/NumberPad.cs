using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Kovra.Widgets;

namespace KovraAsset;

/// <summary>
/// An on-screen row of digit keys and an erase key that types into a number field, so the parental
/// gate can be answered on a touch screen without a keyboard.
/// </summary>
public sealed class NumberPad : SceneComponent
{
    /// <summary>The field the keys type into.</summary>
    public UiInputField? m_Field;

    /// <summary>Interface sound of a key.</summary>
    public string m_KeySoundId = "BUTTON_Click";

    /// <summary>Adds a digit at the end of the field's text, within its character limit.</summary>
    public void Type(int digit)
    {
        if (m_Field == null || digit is < 0 or > 9) return;
        if (m_Field.CharacterLimit > 0 && m_Field.Text.Length >= m_Field.CharacterLimit) return;
        m_Field.Text += digit.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Removes the field's last character.</summary>
    public void Erase()
    {
        if (m_Field is { Text.Length: > 0 } field) field.Text = field.Text[..^1];
    }

    /// <summary>A row of keys 1 to 9, 0 and erase ("Key1" ... "Key0", "Erase"), typing into a field.</summary>
    public static NumberPad Build(Node parent, UiInputField field, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(field);
        var row = UiBuild.Place("NumberPad", parent, new Vector2(0.5f, 1), Vector2.Zero, size);
        const float spacing = 10;
        row.Add(new UiHorizontalLayout { Spacing = spacing, ChildAlignment = UiAlign.MiddleCenter });
        var pad = row.Add(new NumberPad { m_Field = field });
        var key = new Vector2((size.X - 10 * spacing) / 11, size.Y);
        foreach (var digit in new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 0 })
        {
            var node = UiBuild.Place("Key" + digit.ToString(CultureInfo.InvariantCulture), row, new Vector2(0, 1), Vector2.Zero, key);
            var button = UiBuild.Button(node, "shell/button_white", soundId: pad.m_KeySoundId);
            var label = UiBuild.PlainText(UiBuild.Fill("Label", node, 8, 16, 8, 8), digit.ToString(CultureInfo.InvariantCulture), 64, Palette.Ink, bold: true);
            label.TouchTarget = false;
            button.OnClick.AddAuthored(() => pad.Type(digit), permanent: true);
        }
        var eraseNode = UiBuild.Place("Erase", row, new Vector2(0, 1), Vector2.Zero, key);
        var erase = UiBuild.Button(eraseNode, "shell/button_blue", soundId: pad.m_KeySoundId);
        var icon = UiBuild.Image(UiBuild.Fill("Icon", eraseNode, 14, 22, 14, 14), "icons/back");
        icon.TouchTarget = false;
        erase.OnClick.AddAuthored(pad.Erase, permanent: true);
        return pad;
    }
}
