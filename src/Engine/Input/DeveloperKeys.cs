using Engine.Core;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// The one gate of the developer shortcuts (the keys that erase profiles, give points, switch the
/// language, skip levels...). They act only in a development build, and never in a frame where a
/// text field takes the keyboard, so typing a name or an answer never triggers one. Every developer
/// key reads the keyboard through here, and every other developer aid (such as the test profile name)
/// asks <see cref="AidsAllowed"/>; the installed build sees the keys as up and the aids as absent.
/// </summary>
public static class DeveloperKeys
{
    /// <summary>True in a development build: developer aids may act.</summary>
    public static bool AidsAllowed => EngineContext.Current.IsDevelopmentBuild;

    /// <summary>True when developer keys act in this frame.</summary>
    public static bool Active => AidsAllowed && !UiEvents.KeyboardTaken;

    /// <summary>Held down, and developer keys act.</summary>
    public static bool Held(Key key) => Active && Keyboard.Held(key);

    /// <summary>Went down this frame, and developer keys act.</summary>
    public static bool Pressed(Key key) => Active && Keyboard.Pressed(key);

    /// <summary>Went up this frame, and developer keys act.</summary>
    public static bool Released(Key key) => Active && Keyboard.Released(key);
}
