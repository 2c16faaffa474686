using Framework.Service;
using Pibo.Engine;

namespace Scenes.Popups;

/// <summary>Small wrappers the selling and settings popups put on their scene objects.</summary>
internal static class PopupWidgets
{
    /// <summary>The widget-kit label over an engine text.</summary>
    public static XText Keep(Text text) => text.gameObject.AddComponent(new XText { Text = text });

    /// <summary>One switch serves sound and haptics; the haptics switch is kept for the next launch as well.</summary>
    public static void SetSoundAndHaptics(bool isOn)
    {
        Haptics.Enabled = isOn;
        PlayerPrefs.SetInt(C.PlayerPrefKeys.IsTapticEnable, isOn ? 1 : 0);
        if (G.AudioPlayer is { } audio) audio.IsEnableSound = isOn;
    }
}
