using System.Numerics;
using Pibo.Engine;
using Utils;
using Color = Pibo.Engine.Color;
using Object = Pibo.Engine.Object;

namespace ZZ;

/// <summary>
/// Opens, stacks and closes the game's scenes. It keeps the registered controllers and the pending commands
/// by scene name and a stack of the visible stacked controllers, frontmost on top. Full screens switch
/// behind the transition shield's fade; views and popups are loaded additively once and reused, inactive
/// while hidden, until a clear-all switch replaces every scene.
/// </summary>
public static class SceneManager
{
    /// <summary>Raised after a scene has been shown; for a full screen when its command runs, before the fade-in.</summary>
    public static Action<Controller>? OnSceneOpen;

    private static readonly Dictionary<string, Controller> m_Scenes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneData> m_Command = new(StringComparer.Ordinal);
    private static readonly List<Controller> m_Stack = new();
    private static readonly List<string> m_IgnorePrefixList = new();
    // Scenes whose load has started and not yet completed, so a second open waits for the first copy.
    private static readonly HashSet<string> m_LoadingScenes = new(StringComparer.Ordinal);
    private static SceneTransition? m_SceneTransition;
    private static SceneManagerSupporter? m_SceneSupporter;
    private static Controller? m_CurrentSceneController;
    private static Controller? m_LoadingController;
    private static bool m_LoadingActive;
    private static Controller? m_TabController;
    private static bool m_TabActive;
    private static string m_CurrentSceneName = "";

    private static bool _initialised;
    private static bool _initialising;
    private static Color _shieldColor;
    private static float _sceneFadeTime;
    private static float _sceneAnimationTime;
    private static string? _scenePrefix;

    private const int LoadingDepth = 99;
    private const int TabDepth = 50;
    private const int DepthPerLevel = 10;
    private const int PopupDepth = 60;

    /// <summary>The colour of the dimming shields of popups; the transition shield is always black.</summary>
    public static Color ShieldColor { get { EnsureInit(); return _shieldColor; } set { EnsureInit(); _shieldColor = value; } }

    /// <summary>Seconds of the fade-out and of the fade-in around a full-screen switch.</summary>
    public static float SceneFadeTime { get { EnsureInit(); return _sceneFadeTime; } set { EnsureInit(); _sceneFadeTime = value; } }

    /// <summary>Seconds of every scene animation; 0 lets each animation keep its own.</summary>
    public static float SceneAnimationTime { get { EnsureInit(); return _sceneAnimationTime; } set { EnsureInit(); _sceneAnimationTime = value; } }

    public static string? ScenePrefix { get { EnsureInit(); return _scenePrefix; } set { EnsureInit(); _scenePrefix = value; } }

    public static string CurrentSceneName { get { EnsureInit(); return m_CurrentSceneName; } }

    /// <summary>The transition shield.</summary>
    public static SceneTransition? Transition { get { EnsureInit(); return m_SceneTransition; } }

    public static int StackCount { get { EnsureInit(); return m_Stack.Count; } }

    /// <summary>The controller registered under the name, or null.</summary>
    public static Controller? GetController(string sceneName)
    {
        EnsureInit();
        return m_Scenes.TryGetValue(sceneName, out var c) && Alive(c) ? c : null;
    }

    /// <summary>Names and loads the loading overlay.</summary>
    public static string LoadingSceneName { set => SetFixedScene(value, SceneType.LOADING, LoadingDepth, m_LoadingController); }

    /// <summary>Names and loads the tab bar.</summary>
    public static string TabSceneName { set => SetFixedScene(value, SceneType.TAB, TabDepth, m_TabController); }

    private static void SetFixedScene(string sceneName, SceneType type, int depth, Controller? existing)
    {
        EnsureInit();
        Trace("SetFixController " + sceneName);
        if (Alive(existing)) return;
        AddCommand(sceneName, new SceneData { SceneType = type, MinDepth = depth });
        StartLoad(sceneName, LoadSceneMode.Additive);
    }

    /// <summary>Shows or hides the loading overlay; the request holds until the overlay has loaded. Null until then.</summary>
    public static Controller? Loading(bool active)
    {
        EnsureInit();
        m_LoadingActive = active;
        return ApplyFixed(m_LoadingController, active);
    }

    public static Controller? Tab(bool active)
    {
        EnsureInit();
        m_TabActive = active;
        return ApplyFixed(m_TabController, active);
    }

    private static Controller? ApplyFixed(Controller? controller, bool active)
    {
        if (!Alive(controller)) return null;
        controller!.gameObject.SetActive(active);
        return controller;
    }

    /// <summary>True while the transition shield is up or the loading overlay is requested.</summary>
    public static bool ActiveShield()
    {
        EnsureInit();
        return (m_SceneTransition?.Active ?? false) || m_LoadingActive;
    }

    public static Controller? Top()
    {
        EnsureInit();
        return m_Stack.Count > 0 ? m_Stack[^1] : null;
    }

    public static void SetIgnorePrefixScenes(IEnumerable<string> sceneNames)
    {
        EnsureInit();
        m_IgnorePrefixList.Clear();
        m_IgnorePrefixList.AddRange(sceneNames);
    }

    public static void AddAudioListener()
    {
        EnsureInit();
        if (m_SceneSupporter is not null && m_SceneSupporter.GetComponent<AudioListener>() is null)
            m_SceneSupporter.gameObject.AddComponent<AudioListener>();
    }

    public static void RemoveAudioListener()
    {
        EnsureInit();
        if (m_SceneSupporter?.GetComponent<AudioListener>() is { } listener) Object.Destroy(listener);
    }

    /// <summary>Switches the full screen behind the fade.</summary>
    public static void Scene(string sceneName, bool clearAll, Data? data)
    {
        EnsureInit();
        try
        {
            sceneName = Prefixed(sceneName);
            Trace("Start LoadScene " + sceneName);
            SceneType type;
            if (clearAll)
            {
                DropScreenCommands();
                type = SceneType.SCENE_CLEAR_ALL;
            }
            else if (!Alive(m_CurrentSceneController) || sceneName != m_CurrentSceneController!.SceneName())
                type = SceneType.SCENE;
            else
            {
                BackToScene(true);
                return;
            }
            AddCommand(sceneName, new SceneData { Data = data, SceneType = type, InStack = true });
            if (m_SceneTransition is null) return;
            m_SceneTransition.m_SceneName = sceneName;
            m_SceneTransition.m_ClearAll = clearAll;
            m_SceneTransition.FadeOutScene();
        }
        catch (Exception e) { Log.Exception(e, $"SceneManager: switching to '{sceneName}' failed"); }
    }

    /// <summary>Opens a view on top of the stack.</summary>
    public static void View(string sceneName, bool fullScreen, bool hasAnimation, Data? data, bool async)
    {
        EnsureInit();
        OpenStacked(Prefixed(sceneName), fullScreen ? SceneType.VIEW_FULL_SCREEN : SceneType.VIEW, DepthPerLevel * m_Stack.Count, hasAnimation, data, async);
    }

    /// <summary>Opens a popup with dimming shields on top of the stack.</summary>
    public static void Popup(string sceneName, bool hasAnimation, Data? data, bool async)
    {
        EnsureInit();
        Log.Info("Popup " + sceneName);
        OpenStacked(Prefixed(sceneName), SceneType.POPUP, DepthPerLevel * m_Stack.Count + PopupDepth, hasAnimation, data, async);
    }

    private static void OpenStacked(string sceneName, SceneType type, int minDepth, bool hasAnimation, Data? data, bool async)
    {
        try
        {
            m_SceneTransition?.ShieldOn();
            AddCommand(sceneName, new SceneData { Data = data, SceneType = type, MinDepth = minDepth, InStack = true, HasAnimation = hasAnimation });
            Trace("AddView: " + sceneName);
            if (m_Scenes.ContainsKey(sceneName))
            {
                try { ExcuteCommand(sceneName); }
                catch (Exception e) { RecoverFailedCommand(sceneName, e); }
            }
            else if (async) StartLoad(sceneName, LoadSceneMode.Additive);
            else LoadNow(sceneName);
        }
        catch (Exception e) { Log.Exception(e, $"SceneManager: opening '{sceneName}' failed"); }
    }

    /// <summary>Hides the top of the stack.</summary>
    public static void Close(bool hasAnimation)
    {
        EnsureInit();
        if (m_Stack.Count == 0) return;
        try
        {
            m_SceneTransition?.ShieldOn();
            var top = Pop();
            // The screen beneath a full-screen view comes back at once, before the view's hide reports.
            if (top.SceneData.SceneType == SceneType.VIEW_FULL_SCREEN && m_Stack.Count > 0)
            {
                ScreenOpening.Shown();
                m_Stack[^1].gameObject.SetActive(true);
            }
            if (top.Supporter is { } supporter) supporter.Hide(hasAnimation);
            else top.Hide(hasAnimation);
        }
        catch (Exception e) { Log.Exception(e, "SceneManager: closing the top failed"); }
    }

    /// <summary>Closes everything above the bottom of the stack.</summary>
    public static void BackToScene(bool hasAnimation)
    {
        EnsureInit();
        if (m_Stack.Count <= 1) return;
        var top = Pop();
        while (m_Stack.Count > 1) HideAtOnce(Pop());
        m_Stack.Add(top);
        Close(hasAnimation);
    }

    /// <summary>Reopens the current full screen with clear-all.</summary>
    public static void Reset(Data? data)
    {
        EnsureInit();
        if (!string.IsNullOrEmpty(m_CurrentSceneName)) Scene(m_CurrentSceneName, true, data);
    }

    /// <summary>Hides every stacked controller at once, top first.</summary>
    public static void HideAll()
    {
        EnsureInit();
        while (m_Stack.Count > 0) HideAtOnce(Pop());
    }

    /// <summary>From a scene's supporter once the scene exists.</summary>
    public static void OnLoaded(Controller controller)
    {
        EnsureInit();
        string sceneName = "?";
        try
        {
            sceneName = controller.SceneName();
            m_Scenes.Remove(sceneName);
            m_Scenes[sceneName] = controller;
            foreach (var c in RegisteredSnapshot()) c.OnAnySceneLoaded(controller);
            ExcuteCommand(sceneName);
            Trace("End LoadScene " + sceneName);
        }
        catch (Exception e)
        {
            // Failing in its own code on its first opening, it goes the way of a reopened scene that fails: hidden, off the stack.
            if (m_Command.ContainsKey(sceneName) && m_Scenes.ContainsKey(sceneName)) RecoverFailedCommand(sceneName, e);
            else Log.Exception(e, $"SceneManager: opening the loaded scene '{sceneName}' failed");
        }
    }

    /// <summary>From a controller or its animation once it has been shown.</summary>
    public static void OnShown(Controller controller)
    {
        EnsureInit();
        var type = controller.SceneData.SceneType;
        if (type is SceneType.POPUP or SceneType.VIEW or SceneType.VIEW_FULL_SCREEN) ReleaseShield();
        if (type > SceneType.SCENE_CLEAR_ALL)
        {
            controller.Supporter?.OnShown();
            if (type == SceneType.VIEW_FULL_SCREEN)
            {
                var index = m_Stack.LastIndexOf(controller);
                if (index > 0)
                {
                    var beneath = m_Stack[index - 1];
                    beneath.gameObject.SetActive(false);
                    beneath.Supporter?.OnHidden();
                }
            }
        }
        OnSceneOpen?.Invoke(controller);
    }

    /// <summary>From a controller or its animation once it has been hidden.</summary>
    public static void OnHidden(Controller controller)
    {
        EnsureInit();
        ReleaseShield();
        controller.OnFocus(false);
        controller.gameObject.SetActive(false);
        controller.Supporter?.OnHidden();
        if (m_Stack.Count == 0) return;
        var top = m_Stack[^1];
        top.OnFocus(true);
        if (controller.SceneData.SceneType == SceneType.VIEW_FULL_SCREEN) top.Supporter?.OnShown();
    }

    /// <summary>From the transition shield once the screen is covered.</summary>
    public static void OnFadedOut(string sceneName, bool clearAll)
    {
        EnsureInit();
        if (clearAll)
        {
            Trace("OnFadedOut: clearAll " + sceneName);
            // The load is started before anything is hidden, so a scene that cannot load leaves the screen as it was.
            if (!StartLoad(sceneName, LoadSceneMode.Single)) return;
            HideAll();
            m_Scenes.Clear();
            m_Stack.Clear();
            return;
        }
        if (m_Scenes.ContainsKey(sceneName))
        {
            try { ExcuteCommand(sceneName); }
            catch (Exception e)
            {
                Trace("Failed to excute command " + sceneName);
                RecoverFailedCommand(sceneName, e);
            }
            return;
        }
        Trace("OnFadedOut: non clearAll " + sceneName);
        StartLoad(sceneName, LoadSceneMode.Additive);
    }

    /// <summary>From the transition shield once the screen is uncovered.</summary>
    public static void OnFadedIn(string sceneName)
    {
        EnsureInit();
        var name = string.IsNullOrEmpty(sceneName) ? m_CurrentSceneName : sceneName;
        if (m_Scenes.TryGetValue(name, out var controller) && Alive(controller)) controller.Supporter?.OnShown();
    }

    private static void ExcuteCommand(string sceneName)
    {
        var controller = m_Scenes[sceneName];
        if (!Alive(controller)) throw new InvalidOperationException($"the scene '{sceneName}' is no longer loaded");
        // A screen held loaded and shown again opens as a loaded one does: its art is waited for in its first second.
        ScreenOpening.Shown();
        controller.gameObject.SetActive(true);
        if (m_Command.TryGetValue(sceneName, out var command))
        {
            if (command.InStack) Push(controller);
            ExcuteController(controller, command);
            ExcuteSceneType(controller, command.SceneType);
            m_Command.Remove(sceneName);
        }
        else
        {
            Push(controller);
            ExcuteController(controller, new SceneData { SceneType = SceneType.DEFAULT });
            ExcuteSceneType(controller, SceneType.DEFAULT);
        }
        foreach (var c in RegisteredSnapshot()) c.OnAnySceneActivated(controller);
    }

    private static void ExcuteController(Controller controller, SceneData sceneData)
    {
        controller.SceneData = sceneData;
        var root = controller.transform;
        root.localPosition = new Vector2(sceneData.Position.X, sceneData.Position.Y);
        root.localZ = sceneData.Position.Z;
        var supporter = controller.Supporter;
        supporter?.OnActive(sceneData.Data);
        controller.OnFocus(true);
        supporter?.ResortCanvasList(sceneData.MinDepth);
        if (supporter is not null) supporter.Show(sceneData.HasAnimation);
        else controller.Show(false);
    }

    private static void ExcuteSceneType(Controller controller, SceneType type)
    {
        var supporter = controller.Supporter;
        switch (type)
        {
            case SceneType.DEFAULT:
                m_CurrentSceneName = controller.SceneName();
                m_SceneTransition?.FadeInScene();
                supporter?.ActiveEventSystem(true);
                m_CurrentSceneController = controller;
                break;
            case SceneType.SCENE:
                m_CurrentSceneName = controller.SceneName();
                m_SceneTransition?.FadeInScene();
                // The screen takes over the event system of the one it replaces; with none to take over it keeps its own.
                if (m_CurrentSceneController is { IsDestroyed: false, Supporter.HasEventSystem: true } previous && previous != controller)
                {
                    supporter?.DestroyEventSystem();
                    supporter?.ReplaceEventSystem(previous);
                }
                else supporter?.ActiveEventSystem(true);
                m_CurrentSceneController = controller;
                while (m_Stack.Count > 1)
                {
                    var below = m_Stack[^2];
                    m_Stack.RemoveAt(m_Stack.Count - 2);
                    below.gameObject.SetActive(false);
                    below.Supporter?.OnHidden();
                }
                break;
            case SceneType.SCENE_CLEAR_ALL:
                m_CurrentSceneName = controller.SceneName();
                m_SceneTransition?.FadeInScene();
                m_CurrentSceneController = controller;
                supporter?.ActiveEventSystem(true);
                break;
            case SceneType.POPUP:
                supporter?.CreateShields();
                supporter?.DestroyEventSystem();
                break;
            case SceneType.VIEW:
            case SceneType.VIEW_FULL_SCREEN:
                supporter?.DestroyEventSystem();
                break;
            case SceneType.LOADING:
            case SceneType.TAB:
                bool loading = type == SceneType.LOADING;
                if (loading) m_LoadingController = controller; else m_TabController = controller;
                controller.gameObject.SetActive(loading ? m_LoadingActive : m_TabActive);
                supporter?.DestroyEventSystem();
                Object.DontDestroyOnLoad(controller.gameObject);
                break;
        }
    }

    /// <summary>Starts an asynchronous load; false when it could not start (the failure is handled).</summary>
    private static bool StartLoad(string sceneName, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Additive && m_LoadingScenes.Contains(sceneName))
        {
            // A second copy would leave an orphan beside the first; the pending command waits for the first.
            Trace("Scene is still loading: " + sceneName);
            return true;
        }
        Trace("Start Loading Scene :" + sceneName);
        SceneLoadOperation operation;
        try { operation = SceneManagement.LoadSceneAsync(sceneName, mode); }
        catch (Exception e)
        {
            Trace("Failed Load Scene :" + sceneName + " Error: " + e.Message);
            DropFailedCommand(sceneName);
            return false;
        }
        m_LoadingScenes.Add(sceneName);
        operation.completed += _ =>
        {
            m_LoadingScenes.Remove(sceneName);
            Trace("Loaded Scene :" + sceneName);
            CheckOpened(sceneName, operation.Scene);
        };
        return true;
    }

    private static void LoadNow(string sceneName)
    {
        if (m_LoadingScenes.Contains(sceneName))
        {
            Trace("Scene is still loading: " + sceneName);
            return;
        }
        Trace("Start Loading Scene :" + sceneName);
        Pibo.Engine.Scene scene;
        try { scene = SceneManagement.LoadScene(sceneName, LoadSceneMode.Additive); }
        catch (Exception e)
        {
            Trace("Failed Load Scene :" + sceneName + " Error: " + e.Message);
            DropFailedCommand(sceneName);
            return;
        }
        CheckOpened(sceneName, scene);
    }

    /// <summary>
    /// A loaded scene runs its command as it registers. A command still pending once the load is done means
    /// the scene's builder failed or it brought no controller: the broken scene goes and input comes back.
    /// </summary>
    private static void CheckOpened(string sceneName, Pibo.Engine.Scene? scene)
    {
        if (!m_Command.ContainsKey(sceneName)) return;
        bool registered = GetController(sceneName) is not null;
        Trace("Failed Load Scene :" + sceneName + " Error: " + (registered ? "the scene could not be opened" : "the scene registered no controller"));
        if (!registered && scene is { isLoaded: true }) SceneManagement.UnloadScene(scene);
        DropFailedCommand(sceneName);
    }

    /// <summary>
    /// A scene unloaded behind the manager's back is loaded anew and its registration runs the command.
    /// A scene still loaded whose opening failed keeps its one copy, hidden: the command goes and input comes back.
    /// </summary>
    private static void RecoverFailedCommand(string sceneName, Exception e)
    {
        if (GetController(sceneName) is null)
        {
            Log.Exception(e, $"SceneManager: the scene '{sceneName}' is gone, loading it anew");
            StartLoad(sceneName, LoadSceneMode.Additive);
            return;
        }
        Log.Exception(e, $"SceneManager: opening the scene '{sceneName}' failed");
        var controller = m_Scenes[sceneName];
        if (m_Stack.Count > 0 && m_Stack[^1] == controller)
        {
            // Half opened: it goes back off the stack so the screen beneath keeps the taps and the back key.
            Pop();
            controller.gameObject.SetActive(false);
            if (m_Stack.Count > 0) m_Stack[^1].OnFocus(true);
        }
        DropFailedCommand(sceneName);
    }

    /// <summary>Forgets the command of a scene that will not open and takes down the shield it raised.</summary>
    private static void DropFailedCommand(string sceneName)
    {
        if (!m_Command.Remove(sceneName, out var command) || m_SceneTransition is not { } shield) return;
        switch (command.SceneType)
        {
            case SceneType.SCENE or SceneType.SCENE_CLEAR_ALL when shield.CurrentState == SceneTransition.State.SCENE_LOADING:
                shield.FadeInScene();
                break;
            case SceneType.POPUP or SceneType.VIEW or SceneType.VIEW_FULL_SCREEN:
                shield.ShieldOff();
                break;
        }
    }

    /// <summary>
    /// Drops every pending command but those of the loading overlay and the tab bar: they belong to no
    /// screen, and an overlay that loads without its command would become the current screen.
    /// </summary>
    private static void DropScreenCommands()
    {
        List<string>? drop = null;
        foreach (var (name, command) in m_Command)
            if (command.SceneType is not (SceneType.LOADING or SceneType.TAB)) (drop ??= new List<string>()).Add(name);
        if (drop is null) return;
        foreach (var name in drop) m_Command.Remove(name);
    }

    private static void AddCommand(string sceneName, SceneData command)
    {
        if (!m_Command.ContainsKey(sceneName)) m_Command[sceneName] = command;
    }

    private static void ReleaseShield()
    {
        if (m_SceneTransition is { CurrentState: SceneTransition.State.SHIELD_ON } shield) shield.ShieldOff();
    }

    private static void Push(Controller controller)
    {
        if (m_Stack.Count > 0) m_Stack[^1].OnFocus(false);
        m_Stack.Add(controller);
    }

    private static Controller Pop()
    {
        var top = m_Stack[^1];
        m_Stack.RemoveAt(m_Stack.Count - 1);
        return top;
    }

    private static void HideAtOnce(Controller controller)
    {
        controller.OnFocus(false);
        controller.gameObject.SetActive(false);
        controller.Supporter?.OnHidden();
    }

    private static List<Controller> RegisteredSnapshot()
    {
        var list = new List<Controller>(m_Scenes.Count);
        foreach (var c in m_Scenes.Values)
            if (Alive(c)) list.Add(c);
        return list;
    }

    private static string Prefixed(string sceneName) =>
        _scenePrefix is null || m_IgnorePrefixList.Contains(sceneName) ? sceneName : _scenePrefix + sceneName;

    private static bool Alive(Object? o) => o is { IsDestroyed: false };

    private static void Trace(string message) => UserHelper.DebugLog(message, true);

    /// <summary>
    /// Sets up on first use, and again when the persistent objects are gone (the engine was started anew):
    /// the transition shield, the supporter object and the default settings.
    /// </summary>
    private static void EnsureInit()
    {
        if (_initialising || (_initialised && Alive(m_SceneSupporter) && m_SceneTransition is not { IsDestroyed: true })) return;
        _initialising = true;
        try
        {
            if (Alive(m_SceneSupporter)) Object.DestroyImmediate(m_SceneSupporter!.gameObject);
            if (Alive(m_SceneTransition)) Object.DestroyImmediate(m_SceneTransition!.gameObject);
            m_Scenes.Clear();
            m_Command.Clear();
            m_Stack.Clear();
            m_IgnorePrefixList.Clear();
            m_LoadingScenes.Clear();
            m_CurrentSceneController = m_LoadingController = m_TabController = null;
            m_LoadingActive = m_TabActive = false;
            m_CurrentSceneName = "";

            var shieldObject = FrameworkTemplates.Load(FrameworkTemplates.SceneTransitionPath)?.Instantiate();
            m_SceneTransition = shieldObject?.GetComponent<SceneTransition>();
            if (shieldObject is not null) shieldObject.name = "SceneTransition";
            if (m_SceneTransition is not null) m_SceneTransition.Active = false;
            else Log.Error("SceneManager: the \"SceneTransition\" template has no transition shield");

            m_SceneSupporter = new GameObject("SceneManagerSupporter").AddComponent<SceneManagerSupporter>();

            _shieldColor = new Color(0.235f, 0.235f, 0.235f, 0.5f);
            _sceneFadeTime = 0.25f;
            _sceneAnimationTime = 0.2f;
            _scenePrefix = null;
            _initialised = true;
        }
        finally { _initialising = false; }
    }
}
