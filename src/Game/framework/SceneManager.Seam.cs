using Pibo.Engine;
using Object = Pibo.Engine.Object;

namespace ZZ;

// Seam: opening and closing popups by scene name, until the scene manager lands. A view opened here is a
// bare stand-in controller that is shown at once; closing the top hides it at once. The payload's
// callbacks and OnSceneOpen come in the order the scene manager gives them.
public static class SceneManager
{
    private sealed class StandInController : Controller
    {
        public string Name = "";
        public override string SceneName() => Name;
    }

    private static readonly List<StandInController> Stack = new();

    public static event Action<Controller>? OnSceneOpen;

    /// <summary>Names of the views opened so far, oldest first.</summary>
    public static List<string> OpenedViews { get; } = new();

    public static Controller? Top() => Stack.Count > 0 ? Stack[^1] : null;

    public static void View(string sceneName, bool fullScreen, bool hasAnimation, Data? data, bool async)
    {
        var go = new GameObject(sceneName);
        var controller = go.AddComponent<StandInController>();
        controller.Name = sceneName;
        controller.OpenedWith = data;
        Stack.Add(controller);
        OpenedViews.Add(sceneName);
        controller.OnActive(data);
        data?.OnShown?.Invoke(controller);
        OnSceneOpen?.Invoke(controller);
    }

    public static void Close(bool hasAnimation)
    {
        if (Stack.Count == 0) return;
        var top = Stack[^1];
        Stack.RemoveAt(Stack.Count - 1);
        top.OpenedWith?.OnHidden?.Invoke(top);
        if (Object.Alive(top)) Object.Destroy(top.gameObject);
    }

    /// <summary>Tells the scene's listeners that a screen was shown, as a full-screen open would.</summary>
    internal static void RaiseSceneOpen(Controller controller) => OnSceneOpen?.Invoke(controller);

    internal static void Reset()
    {
        Stack.Clear();
        OpenedViews.Clear();
        OnSceneOpen = null;
    }
}
