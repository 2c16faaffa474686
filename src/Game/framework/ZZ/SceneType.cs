namespace ZZ;

/// <summary>How an opened scene is treated: a full screen, a stacked view or popup, or a fixed overlay.</summary>
public enum SceneType
{
    /// <summary>Loaded without a pending command; it becomes the current screen.</summary>
    DEFAULT = 0,
    /// <summary>A full screen that replaces the current one while the other scenes stay loaded.</summary>
    SCENE = 1,
    /// <summary>A full screen loaded alone after every other scene has been dropped.</summary>
    SCENE_CLEAR_ALL = 2,
    /// <summary>A stacked popup whose canvases get dimming shields.</summary>
    POPUP = 3,
    /// <summary>A stacked view over the current screen; every popup of the game opens as one.</summary>
    VIEW = 4,
    /// <summary>A stacked view that hides the screen beneath it while shown.</summary>
    VIEW_FULL_SCREEN = 5,
    /// <summary>The persistent loading overlay, never on the stack.</summary>
    LOADING = 6,
    /// <summary>A persistent tab bar, never on the stack.</summary>
    TAB = 7,
}
