/*
 * Shows an overlay once: Init blanks both groups and hides the close button, Show fades in the
 * background and then the texts, and a press of the button runs hide, which destroys the game
 * object. The flag _canClose ties Show to hide, since presses are ignored until the text fade has
 * ended.
 */
using Pibo.Engine;
using Pibo.Engine.Tweening;
using UI;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>The one-time tips overlay at the start of the player's second game; closing it ends it for good.</summary>
public class TipController : Behaviour
{
    public XButton? CloseBtn;
    public CanvasGroup? Backgrounds;
    public CanvasGroup? Texts;
    private bool _canClose;

    public bool CanClose => _canClose;

    public void Init()
    {
        if (Backgrounds is not null) Backgrounds.alpha = 0f;
        if (Texts is not null) Texts.alpha = 0f;
        CloseBtn?.gameObject.SetActive(false);
    }

    public void Show()
    {
        _canClose = false;
        gameObject.SetActive(true);
        if (CloseBtn is not null)
        {
            CloseBtn.gameObject.SetActive(true);
            CloseBtn.OnClicked += hide;
        }
        var sequence = DOTween.Sequence();
        if (Backgrounds is not null) sequence.Append(Backgrounds.DOFade(1f, 0.5f));
        // With both groups present, closing opens after 0.5 + 0.25 + 0.5 = 1.25 s; without texts
        // it opens at once.
        if (Texts is not null) sequence.Append(Texts.DOFade(1f, 0.5f).SetDelay(0.25f).OnComplete(() => _canClose = true));
        else _canClose = true;
    }

    private void hide(XButton button)
    {
        if (!_canClose) return;
        if (Backgrounds is not null) Backgrounds.alpha = 0f;
        if (Texts is not null) Texts.alpha = 0f;
        if (CloseBtn is not null)
        {
            CloseBtn.RemoveAllListeners();
            CloseBtn.gameObject.SetActive(false);
        }
        Object.Destroy(gameObject);
    }
}
