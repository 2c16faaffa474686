using System.Numerics;
using Pibo.Engine;

namespace Gacha;

/// <summary>One album cell: the sticker's picture once owned, its locked silhouette until then, its number and the new mark.</summary>
public sealed class StickerItem : Behaviour
{
    public sealed class StickerInfo
    {
        public int Id;
        public Template? Template;
        public Sprite? LockedSprite;
    }

    public const float OwnedScale = 0.6f;

    public GameObject? IconNew, RayLight;
    public Image? StickerLock;
    public Text? StickerName;
    public List<StickerInfo> Stickers = new();

    /// <summary>The sticker object shown for an owned id.</summary>
    public GameObject? Shown { get; private set; }

    public void InitByID(int id, string name)
    {
        if (StickerName is not null) StickerName.text = name;
        var info = Stickers.Find(s => s.Id == id);
        bool owned = G.ProfileService?.IsStickerUnlocked(id) ?? false;
        if (!owned)
        {
            if (StickerLock is not null)
            {
                StickerLock.sprite = info?.LockedSprite;
                StickerLock.gameObject.SetActive(info?.LockedSprite is not null);
            }
            return;
        }
        StickerLock?.gameObject.SetActive(false);
        if (info?.Template is not { } template) return;
        Shown = template.Instantiate(transform);
        Shown.transform.SetParent(transform, false);
        Shown.transform.localScale = new Vector2(OwnedScale, OwnedScale);
        Shown.transform.localPosition = new Vector2(0, 20);
        // The new mark stays above the picture.
        IconNew?.transform.SetAsLastSibling();
    }

    public void SetIconIsNew(bool isNew)
    {
        IconNew?.SetActive(isNew);
        RayLight?.SetActive(isNew);
    }
}
