using Pibo.Engine;

namespace ZZ;

/// <summary>
/// Lays out a scene's root in code the way a scene file would: the controller and its supporter on one
/// object at the origin, the scene's own input event system beside the content, and every field wired
/// before anything wakes. The supporter joins last, once the rest is awake, so its registration opens a
/// scene that is complete.
/// </summary>
public static class SceneRoot
{
    public const string EventSystemName = "EventSystem";

    /// <summary>Builds the root; <paramref name="layout"/> adds the canvases and content and sets the controller's fields.</summary>
    public static T Create<T>(string rootName, Action<T> layout) where T : Controller, new()
    {
        var root = new GameObject(rootName);
        root.SetActive(false);
        var controller = root.AddComponent<T>();
        var eventSystem = new GameObject(EventSystemName, parent: root.transform).AddComponent<SceneEventSystem>();
        layout(controller);
        root.SetActive(true);
        var supporter = new ControllerSupporter
        {
            m_Controller = controller,
            m_CanvasArray = root.GetComponentsInChildren<Canvas>(true),
            m_EventSystem = eventSystem,
        };
        controller.Supporter = supporter;
        root.AddComponent(supporter);
        return controller;
    }

    /// <summary>A full-screen canvas under the scene's root.</summary>
    public static Canvas AddCanvas(Component root, string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name, root.transform);
        go.rectTransform!.Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }
}
