using Engine.Core;
using Engine.UI;
using Kovra.Shell;
using Kovra.Story;

namespace Kovra;

/// <summary>
/// Registers the application's scenes, systems and data with a new engine context. The desktop
/// executable and the tests call this before booting the first scene (index 0, the shell).
/// </summary>
public static class KovraApplication
{
    /// <summary>The application's name as files carry it: the executable, the data folder, the log.</summary>
    public const string Name = "falbrin";

    /// <summary>Registers everything the application needs.</summary>
    public static void Register(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.AddSystem(new UiSystem());
        context.AddSystem(new Engine.Physics2D.Physics2DSystem());
        context.AddSystem(new Engine.Physics3D.Physics3DSystem());
        context.AddSystem(new Engine.World3D.World3DSystem());
        context.AddSystem(new Engine.Animation.AnimationSystem());
        context.AddSystem(new Engine.Particles.ParticleSystem());
        context.AddSystem(new Engine.Audio.AudioSystem());
        Scenes.Register(0, ShellScene.Path, ShellScene.Build, "shell");
        Scenes.Register(1, Kovra.Games.Stories.MartinStoryScene.Path, Kovra.Games.Stories.MartinStoryScene.Build, "martin-story");
        Scenes.Register(2, Kovra.Games.Stories.MartinAdviceScene.Path, Kovra.Games.Stories.MartinAdviceScene.Build, "martin-advice");
        Scenes.Register(20, Kovra.Bonus.BonusScene.Path, Kovra.Bonus.BonusScene.Build, "bonus");
        Scenes.Register(8, "Scenes/Games/Memory", Kovra.Games.Memory.MemoryScene.Build, "memory");
        Scenes.Register(14, Kovra.Games.Quiz.QuizScene.Path, Kovra.Games.Quiz.QuizScene.Build, "quiz");
        Scenes.Register(15, Kovra.Games.Quiz.TipsScene.Path, Kovra.Games.Quiz.TipsScene.Build, "tips");
        Scenes.Register(9, Kovra.Games.Hunt.HuntScene.Path, Kovra.Games.Hunt.HuntScene.Build, "hunt");
        Scenes.Register(11, Kovra.Games.Sleep.SleepStudyScene.Path, Kovra.Games.Sleep.SleepStudyScene.Build, "sleep-study");
        Scenes.Register(99, TestGameScene.Path, TestGameScene.Build, "testgame");
        Scenes.Register(90, "Scenes/Showcase", Showcase.ShowcaseScene.Build, "showcase");
        Scenes.Register(91, StoryDemoScene.Path, StoryDemoScene.Build, "story-demo");
        Scenes.Register(92, HeaderDemoScene.Path, HeaderDemoScene.Build, "header-demo");
        Scenes.Register(93, Showcase.WorldDemoScene.Path, Showcase.WorldDemoScene.Build, "world-demo");
    }
}
