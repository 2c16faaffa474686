using Pibo.Engine;
using Pibo.Engine.Raylib;
using Scenes;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Pibo.SceneDemo;

/// <summary>
/// Opens a screen and a popup over it in a real window at a fixed step and writes screenshots on the way:
/// the screen fading in, settled, the popup mid-animation and settled, and the loading overlay over both.
/// Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project tests/SceneDemo -- [output folder]
/// </summary>
internal static class Program
{
    private const float Step = 1f / 60f;

    private static int Main(string[] args)
    {
        var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "scene-demo-shots");
        var fonts = FindFonts(AppContext.BaseDirectory);
        if (fonts is null)
        {
            Console.Error.WriteLine("scene demo: no assets/fonts folder found above " + AppContext.BaseDirectory);
            return 1;
        }
        Directory.CreateDirectory(outDir);
        Log.AddSink(new ConsoleLogSink());
        foreach (var text in DemoScenes.Texts) FontCodepoints.Add(text);

        using var window = new RaylibBackend(new RaylibBackendOptions { TargetFps = 0, FontsFolder = fonts, Audio = false, Title = "Scene demo" });
        GameLoop.Boot(window);
        DemoScenes.Register();
        LoadingScene.Register();
        SceneManager.ShieldColor = new Color(0, 0, 0, 0.6f);
        SceneManager.SceneFadeTime = 0.45f;
        SceneManager.SceneAnimationTime = 0f;
        SceneManager.LoadingSceneName = LoadingScene.Name;

        int shots = 0;
        foreach (var shot in Script())
        {
            if (shot is null)
            {
                GameLoop.Tick(Step);
                continue;
            }
            var path = Path.Combine(outDir, shot);
            if (!window.SaveScreenshot(path))
            {
                Console.Error.WriteLine("scene demo: could not write " + path);
                return 1;
            }
            Console.Out.WriteLine($"{path} (frame {Time.frameCount}, shield {SceneManager.Transition?.CurrentState})");
            shots++;
        }
        GameLoop.Shutdown();
        return shots > 0 ? 0 : 1;
    }

    /// <summary>Null runs one frame; a name takes a screenshot of the frame just drawn.</summary>
    private static IEnumerable<string?> Script()
    {
        SceneManager.Scene(DemoScenes.Screen, true, null);
        foreach (var f in Until(() => SceneManager.Transition?.CurrentState == SceneTransition.State.SHIELD_FADE_IN)) yield return f;
        foreach (var f in Frames(13)) yield return f;
        yield return "1-screen-fading-in.png";
        foreach (var f in Until(() => !SceneManager.ActiveShield())) yield return f;
        foreach (var f in Frames(10)) yield return f;
        yield return "2-screen.png";

        SceneManager.View(DemoScenes.Popup, false, true, null, true);
        // The show waits its frames, then scales for 0.287 s: stop about halfway through the scale.
        foreach (var f in Frames(ControllerSupporter.WAIT_ANIM_FRAME + 4 + 8)) yield return f;
        yield return "3-popup-mid-animation.png";
        foreach (var f in Until(() => !SceneManager.ActiveShield())) yield return f;
        foreach (var f in Frames(10)) yield return f;
        yield return "4-popup.png";

        SceneManager.Loading(true);
        foreach (var f in Frames(40)) yield return f;
        yield return "5-loading.png";
        SceneManager.Loading(false);

        SceneManager.Close(true);
        foreach (var f in Until(() => !SceneManager.ActiveShield())) yield return f;
        foreach (var f in Frames(5)) yield return f;
        yield return "6-popup-closed.png";
    }

    private static IEnumerable<string?> Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    private static IEnumerable<string?> Until(Func<bool> condition, int limit = 600)
    {
        for (int i = 0; i < limit && !condition(); i++) yield return null;
    }

    private static string? FindFonts(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var fonts = Path.Combine(dir.FullName, "assets", "fonts");
            if (Directory.Exists(fonts)) return fonts;
        }
        return null;
    }
}
