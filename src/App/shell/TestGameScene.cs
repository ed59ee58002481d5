using System.Numerics;
using Engine.Core;
using Engine.UI;
using Kovra.Widgets;

namespace Kovra.Shell;

/// <summary>
/// A minimal game scene for checking the shell's loading and unloading of games: a game root that
/// fills the game page with a panel. Developer use only; it is in no family.
/// </summary>
public static class TestGameScene
{
    /// <summary>Path of the scene.</summary>
    public const string Path = "Scenes/Dev/TestGame";

    /// <summary>The game asset of the scene.</summary>
    public static readonly Game Game = new() { Name = "Game_Test", m_Id = "PAGE_Game", m_ScenePath = Path };

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = UiNode.Create("TestGame");
        root.Add(new GameRoot { m_Game = Game, m_AnalyticsCustomEventName = "game_Test" });
        UiBuild.Image(root, null, Palette.SkyLight);
        var panel = UiBuild.Place("Panel", root, new Vector2(0.5f), Vector2.Zero, new Vector2(900, 400));
        UiBuild.Image(panel, "shell/panel", sliced: true);
        UiBuild.Image(UiBuild.Place("Guide", panel, new Vector2(0.5f), Vector2.Zero, new Vector2(250, 300)), "guide/guide_point");
        scene.Add(root);
    }
}
