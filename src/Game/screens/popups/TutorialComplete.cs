/*
 * Builds the popup that closes the tutorial and links its button to the caller's action. The
 * builder given to Register creates the widgets and sets OKBtn; OnActive then keeps the payload,
 * OnShown connects the button to Ok, and OnHidden takes the listeners off again, so that another
 * showing does not run the action twice.
 */
using System.Numerics;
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

    public XButton? OKBtn;

    private Data? _data;

    public override string SceneName() => C.Scenes.Popups.TutorialComplete;

    public override void OnActive(ZZ.Data? data)
    {
        PopupLayout.RefreshTexts(this);
        // A null payload, or one of another type, leaves null here and replaces an earlier
        // payload, so Ok then does nothing.
        _data = data as Data;
    }

    public override void OnShown()
    {
        if (OKBtn is not null) OKBtn.OnClicked += _ => Ok();
    }

    public override void OnHidden() => OKBtn?.RemoveAllListeners();

    public void Ok() => _data?.OnYes?.Invoke();

    public static void Register() => PopupLayout.Register<TutorialComplete>(C.Scenes.Popups.TutorialComplete, new Vector2(860, 820), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "tutorial.complete.title");
        PopupLayout.Picture(panel, "Cat", PopupArt.CatFace(false), new Vector2(0, 160));
        var content = PopupLayout.Text(panel, "Content", new Vector2(0, -70), new Vector2(760, 180), 44);
        PopupLayout.Keyed(content, "tutorial.complete.content.text");
        popup.OKBtn = PopupLayout.PillButton(panel, "Ok", new Vector2(0, -270), new Vector2(400, 130), PopupArt.Green);
        PopupLayout.Keyed(popup.OKBtn.OptText!, "ok");
    });
}
