using System.Numerics;
using Engine.Core;
using Kovra.Localization;

namespace Kovra.Shell;

public static partial class ShellScene
{
    // The four flags sit on the right, between the title and the start button, clear of the guide:
    // a parent sees them before tapping start, a child can tap one and hear the welcome.
    private static partial void BuildLanguageSelector(Node launchPage) =>
        LanguageControls.BuildSelector(launchPage, new Vector2(0.5f, 0), new Vector2(270, 410));
}
