using Game.Content.AnimationDemo;
using Game.Content.City;
using Game.Content.GuitarDemo;
using Game.Content.RenderingDemo;
using Game.Content.TestScene;
using Game.Content.TextDemo;
using Game.Content.UiDemo;
using Game.Content.UiWindows;

namespace Game.Content;

/// <summary>
/// The scenes the desktop game can open with <c>--scene NAME</c>: the game's city, the test scene and the engine's demo scenes.
/// Each entry builds its scene into the current host's active scene on the main thread; the text is the
/// server the status line names.
/// </summary>
public static class DemoScenes
{
    /// <summary>The scene opened when none is asked for.</summary>
    public const string Default = "game";

    private static readonly (string Name, string Description, Action<string> Build)[] Entries =
    [
        ("game", "the sign-in screen, then the city: walk its streets with WASD and meet the other players", server => OpenGame(server)),
        ("test", "walk a figure around a few buildings and push crates", server => ProceduralTestScene.Build(server)),
        ("rendering", "the test scene with sky, fog, day and night, a corner map, smoke, coins, a trail, signs and paint splats", server => RenderingDemoScene.Build(server)),
        ("text", "Persian, English and mixed text at several sizes, a rich-text chat line and a field to type into", _ => TextDemoScene.Build()),
        ("ui", "a panel, button, slider, toggle, a scroll list of fifty rows and a grid to click and scroll", _ => UiDemoScene.Build()),
        ("animation", "a row of people playing every clip, and one walked with WASD", _ => AnimationDemoScene.Build()),
        ("guitar", "a busker plays the guitar over a drum machine, run by his state machine: Space, U and M strum, B drums, 1-4 chords", _ => GuitarDemoScene.Build()),
        ("wearables", "three people close up in hats, glasses, a watch, gloves, shoes and outfits", _ => Wearables.WearDemoScene.Build()),
        ("pets", "a chameleon hunting flies and a dragon breathing fire, each on a person's shoulder; Y makes both go", _ => Pets.PetDemoScene.Build()),
        ("birds", "a parrot and an owl on two people by a planter: standing still, the parrot flies off to circle or rest and the owl dozes; a dropping splats every few seconds", _ => Pets.BirdDemoScene.Build()),
        ("badges", "three people at 2, 5 and 10 m with their badges: nickname, level, citizen light, royal pass and a chat line", _ => BadgeDemo.BadgeDemoScene.Build()),
        ("windows", "the game's window layer: the HUD and its quick menu, two windows, the yes/no and price questions, a toast, the waiting overlay, a text-entry popup for Persian and a list of 10,000 rows; Escape walks back", _ => WindowsDemoScene.Build()),
    ];

    /// <summary>Registers the sign-in scene and the city and opens the sign-in scene, which leads on to the city.</summary>
    public static void OpenGame(string serverText)
    {
        CityScene.Register(serverText);
        Game.Ui.Screens.SignIn.LoginScene.Register();
        Engine.Core.SceneManager.LoadScene(Game.Ui.Screens.SignIn.LoginScene.SceneName);
    }

    /// <summary>Every scene name with a line that says what it shows, in the order <c>--help</c> lists them.</summary>
    public static IEnumerable<(string Name, string Description)> List() => Entries.Select(e => (e.Name, e.Description));

    /// <summary>
    /// Whether the scene <paramref name="name"/> builds and runs in a bare host (no window, sound, server or game
    /// start-up), with nothing shared with another host: the test scene and the rendering scene built on it.
    /// </summary>
    public static bool RunsOffline(string name) => name is "test" or "rendering";

    /// <summary>Whether <paramref name="name"/> names a scene (exact, lower case as listed).</summary>
    public static bool Exists(string name) => Entries.Any(e => e.Name == name);

    /// <summary>Builds the scene <paramref name="name"/>; false when there is no such scene. Main thread only.</summary>
    public static bool TryBuild(string name, string serverText)
    {
        foreach (var entry in Entries)
        {
            if (entry.Name == name)
            {
                entry.Build(serverText);
                return true;
            }
        }
        return false;
    }
}
