using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.Menus;

/// <summary>
/// A headless run of the menus with the real art, fonts and interface texts (linked from the
/// repository) and short stand-in narrations under the menus' names, in English and Russian.
/// Only the menus and the stub scenes a test names are registered, so every other scene is "not
/// built yet" whatever the rest of the game has.
/// </summary>
public abstract class MenusTestBase : CoreTestBase
{
    private static readonly string[] MenuNarrations =
    {
        "intro", "buttonsClips_0", "buttonsClips_1", "buttonsClips_2", "buttonsClips_3", "menu_orlan_tap",
        "introMenu", "introMenu2", "fisrtNarration", "secondNarration", "narration",
        "audios_0", "audios_1", "audios_2", "audios_3", "audios_4", "audios_5", "quit_question",
    };

    protected MenusTestBase()
    {
        var repo = FindRepoRoot();
        foreach (var folder in new[] { "art", "text", "fonts" })
        {
            Directory.CreateSymbolicLink(Path.Combine(AppData.AssetsPath, folder), Path.Combine(repo, "assets", folder));
        }
        var names = new List<string>(MenuNarrations);
        for (var i = 0; i < 14; i++)
        {
            names.Add("orlanAudios_" + i);
        }
        foreach (var (code, seconds) in new[] { ("en", 1.5f), ("ru", 3f) })
        {
            var dir = Path.Combine(AppData.AssetsPath, "Narrations", code);
            foreach (var name in names)
            {
                File.WriteAllBytes(Path.Combine(dir, name + ".wav"), SoundFiles.EncodeWav(Clip(name, seconds)));
            }
        }
    }

    /// <summary>Starts the game controller (unless a test already did), registers the menus and the given stand-in scenes, and opens <paramref name="scene"/>.</summary>
    protected void StartAt(string scene, params string[] stubs)
    {
        if (Main.Instance == null)
        {
            StartMain();
        }
        Scenes.Register(Menu.MainMenu.SceneName, Menu.MenuScene.Build);
        Scenes.Register(MissionMenu.SceneName, MissionsMenuScene.Build);
        Scenes.Register(GymMenu.Controller.SceneName, GymMenu.GymMenuScene.Build);
        Scenes.Register(Menu.Language.SceneName, Menu.LanguageScene.Build);
        foreach (var stub in stubs)
        {
            Scenes.Register(stub, _ => new SceneObject("Stub " + stub));
        }
        Open(scene);
    }

    /// <summary>Changes screen the way the menus do, through the transition, and lets it finish.</summary>
    protected void Open(string scene)
    {
        Transition.Load(scene);
        Host.Seconds(1.3f);
        Assert.Equal(scene, ManagerScenes.activeScene);
    }

    protected void Tap(string name)
    {
        Assert.True(ScriptRunner.FindOnScreen(name, out var p, out var why), why);
        Host.Host.Inject(InputEvent.Down(0, p.X, p.Y));
        Host.Frames(1);
        Host.Host.Inject(InputEvent.Up(0, p.X, p.Y));
        Host.Frames(1);
    }

    protected static T Find<T>(string objectName) where T : Component
    {
        var o = SceneObject.Find(objectName);
        Assert.NotNull(o);
        var c = o.GetComponent<T>();
        Assert.NotNull(c);
        return c;
    }

    protected List<string> Narrated => Backend.Audio.Played.FindAll(p => IsNarration(p.Clip)).ConvertAll(p => p.Clip);

    private static bool IsNarration(string clip) => !SoundBank.Has(clip);

    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Skylorn.slnx")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("the repository (Skylorn.slnx) is not above " + AppContext.BaseDirectory);
    }
}
