using Pibo.Engine;
using Scenes.Popups;
using Utils;
using ZTask;
using ZZ;

namespace Profile;

/// <summary>
/// Tells the player once, in their language, when their saved progress could not be read and was kept
/// aside, or when nothing of this session can be saved. A message box opens shortly after the first
/// screen, so the screen's own start is not disturbed.
/// </summary>
internal sealed class SaveNotice
{
    public const string TitleKey = "save.notice.title";
    public const string KeptAsideKey = "save.notice.kept_aside";
    public const string NotSavedKey = "save.notice.not_saved";
    private const float DelayInSeconds = 1f;

    private readonly string _messageKey;

    private SaveNotice(string messageKey) => _messageKey = messageKey;

    /// <summary>Shows the message of the key once the first screen is up.</summary>
    public static void Tell(string messageKey) => SceneManager.OnSceneOpen += new SaveNotice(messageKey).onSceneOpen;

    private void onSceneOpen(Controller screen)
    {
        if (screen.SceneName() is not (C.Scenes.Gameplay or C.Scenes.Home)) return;
        SceneManager.OnSceneOpen -= onSceneOpen;
        TaskManager.DoSecondsAfter(show, DelayInSeconds);
    }

    private void show()
    {
        Log.Info("Save notice shown: " + _messageKey);
        SceneManager.View(C.Scenes.Popups.MessageBox, false, true, new MessageBox.MessageBoxData
        {
            Title = TextHelper.GetTextByKey(TitleKey),
            Message = TextHelper.GetTextByKey(_messageKey),
            UseOkButton = true,
        }, true);
    }
}
