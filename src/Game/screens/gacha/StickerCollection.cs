using System.Globalization;
using Pibo.Engine;
using Utils;
using ZZ;

namespace Gacha;

/// <summary>
/// The full-screen view "StickerCollection": every sticker of the content in pages of 12, owned ones as their
/// picture and the rest as silhouettes, each numbered; the latest new sticker carries the new mark; four dots
/// show the page in view. It is rebuilt from the profile at every opening.
/// </summary>
public class StickerCollection : Controller
{
    public const int PerPage = 12;

    public Template? CellTemplate;
    public RectTransform[] ListPanel = Array.Empty<RectTransform>();
    public XButton? CloseButton;
    public ScrollRect? scrollView;
    public Image[] imgIndicator = Array.Empty<Image>();
    public Sprite? SpriteIndicatorSelected, SpriteIndicatorNomal;
    public List<Data.Sticker> listAllSticker = new();

    private readonly Action<System.Numerics.Vector2> _onScroll;

    public StickerCollection() => _onScroll = v => UpdateDots(v.X);

    public override string SceneName() => C.Scenes.StickerCollection;

    public override void OnActive(ZZ.Data? data)
    {
        listAllSticker = G.DataService?.StickerData ?? new List<Data.Sticker>();
        int n = listAllSticker.Count;
        int newId = PlayerPrefs.GetInt(C.PlayerPrefKeys.Gacha.IDNewSticker, -1);
        int k = 0;
        for (int page = 0; page <= n / PerPage; page++)
        {
            if (page >= ListPanel.Length)
            {
                UserHelper.DebugLog($"StickerCollection: no page {page} for stickers past {k}", true);
                break;
            }
            for (int c = 0; c < PerPage && k < n; c++, k++)
            {
                if (CellTemplate?.Instantiate(ListPanel[page]) is not { } cell) continue;
                cell.transform.SetParent(ListPanel[page], false);
                var item = cell.GetComponent<StickerItem>();
                if (item is null) continue;
                item.InitByID(listAllSticker[k].Id, (k + 1).ToString("000", CultureInfo.InvariantCulture));
                if (listAllSticker[k].Id == newId) item.SetIconIsNew(true);
            }
        }
        if (scrollView is not null) scrollView.horizontalNormalizedPosition = 0;
        UpdateDots(0);
    }

    public override void OnShown()
    {
        if (CloseButton is not null) CloseButton.OnClicked += _ => SceneManager.Close(false);
        scrollView?.onValueChanged.AddListener(_onScroll);
    }

    public override void OnHidden()
    {
        CloseButton?.RemoveAllListeners();
        scrollView?.onValueChanged.RemoveAllListeners();
        int pages = listAllSticker.Count / PerPage;
        for (int page = 0; page <= pages && page < ListPanel.Length; page++)
            for (int i = ListPanel[page].childCount - 1; i >= 0; i--)
                Pibo.Engine.Object.DestroyImmediate(ListPanel[page].GetChild(i).gameObject);
    }

    /// <summary>Marks the dot of the page in view, from the horizontal position, 0 at the first page and 1 at the last.</summary>
    public void UpdateDots(float x)
    {
        int selected = x < 0.25f ? 0 : x < 0.5f ? 1 : x < 0.75f ? 2 : 3;
        // Every other dot goes back to normal, so a fast scroll that skips a page leaves one dot marked.
        for (int i = 0; i < imgIndicator.Length; i++) imgIndicator[i].sprite = i == selected ? SpriteIndicatorSelected : SpriteIndicatorNomal;
    }
}
