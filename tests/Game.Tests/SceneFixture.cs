/*
 * Sets up a headless engine for the scene tests and gives them short helpers to register, open and
 * close throwaway scenes. Registering stores a builder that creates a SceneProbe with its canvases
 * and buttons when SceneManager loads the scene. The open and close helpers pass the request to
 * SceneManager and then run frames until the shield is off, so a test continues from a settled
 * state. What happened is read from the static log of SceneProbe and from the tap counts. The
 * fixture must be disposed after each test, as it also undoes its event subscriptions.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Scenes;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>How a test view moves in and out.</summary>
public enum ProbeAnimation { None, Popup, Slide, Legacy, Grow, GrowFixed }

/// <summary>
/// A headless engine with throwaway scenes: screens with a full-screen button that counts taps, and views
/// with one of the scene animations. Every controller logs into <see cref="SceneProbe.Calls"/>.
/// </summary>
public sealed class SceneFixture : IDisposable
{
    /// <summary>The clip length of the legacy-animated test view.</summary>
    public const float LegacyClipSeconds = 0.5f;

    public readonly HeadlessEngine Engine = new();
    /// <summary>
    /// Counted by the button handlers under the scene name. A name without an entry has had no
    /// taps.
    /// </summary>
    public readonly Dictionary<string, int> Taps = new();
    private readonly List<Action<Controller>> _openHandlers = new();

    public SceneFixture()
    {
        // The log is static and shared by all probes, so entries from an earlier test must go
        // before this one starts. Two fixtures in use at once would mix their entries.
        SceneProbe.Calls.Clear();
    }

    public List<string> Calls => SceneProbe.Calls;

    /// <summary>
    /// Valid once SceneManager has created its transition; before that there is nothing to read.
    /// </summary>
    public SceneTransition Shield => SceneManager.Transition!;

    public SceneTransition.State ShieldState => Shield.CurrentState;

    /// <summary>A screen: a canvas with a full-screen button named after the scene.</summary>
    public void RegisterScreen(string name, int canvases = 1) =>
        SceneManagement.Register(name, _ => SceneRoot.Create<SceneProbe>(name, probe =>
        {
            // Set before the scene is used, because SceneName and the log entries are built from
            // it.
            probe.Name = name;
            for (int i = 0; i < canvases; i++)
            {
                var canvas = SceneRoot.AddCanvas(probe, "Canvas" + i);
                // Further canvases stay empty. They exist so that a test can see how several
                // canvases of one scene are ordered.
                if (i > 0) continue;
                var button = GameObject.CreateUI(name + "Button", canvas.transform);
                button.rectTransform!.Stretch();
                button.AddComponent<Image>();
                button.AddComponent<Button>().onClick.AddListener(() => Taps[name] = Taps.GetValueOrDefault(name) + 1);
            }
        }));

    /// <summary>A view whose panel, a button named after the scene, moves as the animation kind does.</summary>
    public void RegisterView(string name, ProbeAnimation animation = ProbeAnimation.None) =>
        SceneManagement.Register(name, _ => SceneRoot.Create<SceneProbe>(name, probe =>
        {
            probe.Name = name;
            var canvas = SceneRoot.AddCanvas(probe, "Canvas");
            // The panel is a child of the backdrop, so an animation that fades the group of the
            // backdrop fades the panel too.
            var backdrop = GameObject.CreateUI("Backdrop", canvas.transform);
            backdrop.rectTransform!.Stretch();
            var group = backdrop.AddComponent<CanvasGroup>();
            var panel = GameObject.CreateUI(name + "Button", backdrop.transform);
            // A size smaller than the canvas. The Grow kind stretches the panel afterwards, while
            // the other kinds keep 600 by 400.
            panel.rectTransform!.sizeDelta = new Vector2(600, 400);
            panel.AddComponent<Image>();
            panel.AddComponent<Button>().onClick.AddListener(() => Taps[name] = Taps.GetValueOrDefault(name) + 1);
            probe.Animation = AddAnimation(animation, backdrop, group, panel);
            // The animation reports its end to its target, here the probe that logs OnShown and
            // OnHidden. With None there is no component to connect.
            if (probe.Animation is not null) probe.Animation.target = probe;
        }));

    private static SceneAnimation? AddAnimation(ProbeAnimation kind, GameObject backdrop, CanvasGroup group, GameObject panel)
    {
        switch (kind)
        {
            case ProbeAnimation.Popup:
                var popup = backdrop.AddComponent<PopupAnimation>();
                popup._bg = group;
                popup._panel = panel.transform;
                // A second scaled panel, which lets a test check that two scaling panels still
                // give one report.
                popup._panel2 = GameObject.CreateUI("Badge", backdrop.transform).transform;
                return popup;
            case ProbeAnimation.Slide:
                return backdrop.AddComponent<SceneCanvasAnimation>();
            case ProbeAnimation.Legacy:
                var clips = backdrop.AddComponent<LegacyAnimation>();
                // Alpha rises from 0 to 1 over the clip and the Hide clip runs it back, so the
                // alpha of the backdrop tells how far a clip has come.
                clips.AddClip(new LegacyAnimationClip("Show", LegacyClipSeconds)
                    .AddCurve(backdrop.transform, AnimatedProperty.Alpha, new Keyframe(0, 0), new Keyframe(LegacyClipSeconds, 1)));
                clips.AddClip(new LegacyAnimationClip("Hide", LegacyClipSeconds)
                    .AddCurve(backdrop.transform, AnimatedProperty.Alpha, new Keyframe(0, 1), new Keyframe(LegacyClipSeconds, 0)));
                return backdrop.AddComponent<SceneLegacyAnimation>();
            case ProbeAnimation.Grow:
                var grow = backdrop.AddComponent<OrvelSceneAnimation>();
                grow._bg = panel.rectTransform;
                grow._canvasGroup = group;
                // This stretched panel is what sets the case apart from GrowFixed, whose panel has
                // a fixed size.
                panel.rectTransform!.Stretch();
                return grow;
            case ProbeAnimation.GrowFixed:
                var growFixed = backdrop.AddComponent<OrvelSceneAnimation2>();
                growFixed._bg = panel.rectTransform;
                growFixed._canvasGroup = group;
                return growFixed;
            default:
                return null;
        }
    }

    /// <summary>Switches to the screen with clear-all and runs frames until its fade-in has ended.</summary>
    public void OpenScreen(string name, ZZ.Data? data = null)
    {
        // The second argument asks for clear-all, so the earlier scenes are unloaded and the stack
        // starts over with this screen.
        SceneManager.Scene(name, true, data);
        SettleShield();
    }

    /// <summary>Opens a view and runs frames until it has been shown.</summary>
    public void OpenView(string name, bool hasAnimation = false, bool fullScreen = false, ZZ.Data? data = null)
    {
        SceneManager.View(name, fullScreen, hasAnimation, data, true);
        SettleShield();
    }

    public void CloseTop(bool hasAnimation = false)
    {
        SceneManager.Close(hasAnimation);
        SettleShield();
    }

    /// <summary>Runs frames until the transition shield is down.</summary>
    public void SettleShield() =>
        Assert.True(Engine.Until(() => ShieldState == SceneTransition.State.SHIELD_OFF, 10f), "the shield did not come down");

    /// <summary>
    /// Subscribes through the fixture so that Dispose can remove the handler from the static event.
    /// </summary>
    public void OnSceneOpen(Action<Controller> handler)
    {
        SceneManager.OnSceneOpen += handler;
        _openHandlers.Add(handler);
    }

    /// <summary>
    /// For scenes built by this fixture. A scene that is not loaded gives null in spite of the
    /// return type, and a controller of another type, such as the loading overlay, makes the cast
    /// throw.
    /// </summary>
    public static SceneProbe Probe(string name) => (SceneProbe)SceneManager.GetController(name)!;

    public int TapsOn(string name) => Taps.GetValueOrDefault(name);

    public static void UseLoadingOverlay()
    {
        // The scene is registered before its name is declared, so that SceneManager finds a
        // builder when it loads the overlay.
        LoadingScene.Register();
        SceneManager.LoadingSceneName = LoadingScene.Name;
    }

    public void Dispose()
    {
        foreach (var handler in _openHandlers) SceneManager.OnSceneOpen -= handler;
        SceneProbe.Calls.Clear();
        Engine.Dispose();
    }
}
