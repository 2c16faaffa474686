using Pibo.Engine;
using ZZ;

namespace Scenes.Popups;

/// <summary>The end of the tutorial; its OK button runs the payload's yes and leaves closing to the caller.</summary>
public class TutorialComplete : Controller
{
    public class Data : ZZ.Data
    {
        public Action? OnYes;
    }

    private Data? _data;

    public override string SceneName() => C.Scenes.Popups.TutorialComplete;

    public override void OnActive(ZZ.Data? data) => _data = data as Data;

    public void Ok() => _data?.OnYes?.Invoke();

    public static void Register() => PopupLayout.Register<TutorialComplete>(C.Scenes.Popups.TutorialComplete, (popup, panel) =>
    {
        PopupLayout.Label(panel, "Title", "Well done!", 250, 72);
        PopupLayout.Button(panel, "Ok", "OK", 0, popup.Ok);
    });
}
