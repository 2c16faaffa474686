using Pibo.Engine;

namespace Scenes.Popups;

/// <summary>Small wrappers the selling and settings popups put on their scene objects.</summary>
internal static class PopupWidgets
{
    /// <summary>The widget-kit label over an engine text.</summary>
    public static XText Keep(Text text) => text.gameObject.AddComponent(new XText { Text = text });
}
