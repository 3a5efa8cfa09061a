using System.Globalization;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// Every scene of the game, headless, in the states a player reaches first: its opening, every button of its opening
/// pressed once (popups, dialogs, wheels), and for the levels the won level. Each state is read through the host's own
/// snapshot code, as the page would be sent it.
/// </summary>
public static class SceneWalk
{
    public sealed record State(string Scene, string Step, SceneSnapshot Snapshot, Runtime Runtime);

    /// <summary>Runs the walk, handing each state to the visitor while its game still runs.</summary>
    public static void Visit(Action<State> visit)
    {
        foreach (var scene in KettlemoorGame.Scenes.Select(s => s.Name).Order(StringComparer.Ordinal))
        {
            List<string> buttons;
            using (var game = Boot(scene))
            {
                game.Advance(0.5);
                visit(Read(game, scene, "opening"));
                game.Advance(6);
                visit(Read(game, scene, "after 6 s"));
                buttons = game.Scene!.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<Button>() is { Interactable: true })
                    .Select(o => o.Name).Distinct().ToList();
            }
            foreach (var name in buttons)
            {
                using var game = Boot(scene);
                game.Advance(6.5);
                if (game.Find(name)?.GetComponent<Button>() is not { } button || !game.Click(button)) continue;
                game.Advance(2.5);
                // A button that leaves the scene shows a scene this walk visits anyway.
                if (game.SceneName != scene) continue;
                visit(Read(game, game.SceneName, $"{scene} after {name}"));
            }
            if (IsFirstLevel(scene))
            {
                using var game = Boot(scene);
                game.Advance(3);
                ScoreManager.score = 100000;
                game.Advance(10);
                visit(Read(game, scene, "won"));
            }
        }
    }

    private static Driver Boot(string scene)
    {
        var game = KettlemoorGame.CreateDriver(new DriverOptions { Seed = 7, FrameTime = 1.0 / 20 });
        game.Runtime.MinimumPressSize = new Vector2(Presentation.MinimumButtonPixels, Presentation.MinimumButtonPixels);
        if (IsFirstLevel(scene))
        {
            GameGrid.wlvlcomp = GameGrid.wlvlfail = scene == GameGrid.Level1Scene ? 0 : 1;
            GameGrid.Save();
        }
        game.Boot(scene);
        return game;
    }

    private static State Read(Driver game, string scene, string step) => new(scene, step, new SnapshotBuilder().Build(game.Runtime), game.Runtime);

    private static bool IsFirstLevel(string scene) => scene == GameGrid.Level1Scene || scene == GameGrid.Level2Scene;

    public static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
