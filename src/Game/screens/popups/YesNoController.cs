/*
 * Shows a yes/no question whose texts and actions come from the payload. Register builds the panel
 * once per popup and stores its widgets in the public fields; OnActive then fills them from the
 * payload and connects the buttons, and OnHidden disconnects them.
 */
using System.Numerics;
using Pibo.Engine;
using Utils;
using ZZ;

namespace Scenes.Popups;

/// <summary>
/// A confirmation with the caller's texts and actions. It never closes itself: each caller closes it in
/// its actions, and a missing action leaves its button doing nothing.
/// </summary>
public class YesNoController : Controller
{
    public class Data : ZZ.Data
    {
        public string Title = "";
        public string Description = "";
        /// <summary>The yes button's label.</summary>
        public string Yes = "";
        public Action? OnYes;
        public Action? OnNo;
    }

    public XButton? YesBtn;
    public XButton? NoBtn;
    public XText? Title;
    public XText? Description;
    public RectTransform? Panel;

    private Data? _data;

    public override string SceneName() => C.Scenes.Popups.YesNo;

    public override void OnActive(ZZ.Data? data)
    {
        PopupLayout.RefreshTexts(this);
        // The handlers below are added on each activation. Without this removal, a second
        // activation before OnHidden would make one click run the action twice.
        YesBtn?.RemoveAllListeners();
        NoBtn?.RemoveAllListeners();
        // Without a payload the earlier texts stay, and both buttons have just lost their
        // listeners.
        if (data is null) return;
        // A payload of another type throws here, whereas TutorialComplete turns it into null.
        _data = (Data)data;
        if (Title is not null)
        {
            Title.Value = _data.Title;
            // A confirmation without a title shows no empty ribbon.
            Title.transform.parent?.gameObject.SetActive(_data.Title.Length > 0);
        }
        if (Description is not null) Description.Value = _data.Description;
        if (YesBtn is not null)
        {
            YesBtn.Text = _data.Yes;
            // The handler reads the field at the click, not at this point, so it runs the action
            // of the payload then stored.
            YesBtn.OnClicked += _ => _data?.OnYes?.Invoke();
            YesBtn.Enable = true;
        }
        if (NoBtn is not null)
        {
            NoBtn.OnClicked += _ => _data?.OnNo?.Invoke();
            NoBtn.Enable = true;
        }
    }

    public override void OnHidden()
    {
        YesBtn?.RemoveAllListeners();
        NoBtn?.RemoveAllListeners();
    }

    public static void Register() => PopupLayout.Register<YesNoController>(C.Scenes.Popups.YesNo, new Vector2(860, 700), (popup, panel) =>
    {
        popup.Panel = panel;
        var title = PopupLayout.Ribbon(panel, "Title");
        popup.Title = title.gameObject.AddComponent(new XText { Text = title });
        var face = PopupLayout.Picture(panel, "Cat", PopupArt.CatFace(false), new Vector2(0, 150));
        face.localScale = new Vector2(0.7f);
        var description = PopupLayout.Text(panel, "Description", new Vector2(0, -40), new Vector2(760, 190), 46);
        // A long description shrinks from size 46 down to 28 to fit its 760 by 190 box.
        description.resizeTextForBestFit = true;
        description.resizeTextMinSize = 28;
        description.resizeTextMaxSize = 46;
        popup.Description = description.gameObject.AddComponent(new XText { Text = description });
        (popup.NoBtn, popup.YesBtn) = PopupLayout.ButtonPair(panel, -240, "common.no.button", null);
    });
}
