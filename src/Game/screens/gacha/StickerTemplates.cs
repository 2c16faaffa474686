using System.Globalization;
using System.Numerics;
using Pibo.Engine;

namespace Gacha;

/// <summary>The sticker objects by id, one template each, shared by the machine's result board and the album.</summary>
public static class StickerTemplates
{
    public const string Folder = "Gacha/";
    /// <summary>The side of a sticker object, before any scale.</summary>
    public const float TemplateSize = 400;
    private static bool _registered;

    public static string Path(int id) => Folder + "Sticker" + id.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>The template of a sticker id, registered on first use; null for an id without a picture.</summary>
    public static Template? Get(int id)
    {
        EnsureRegistered();
        return Resources.Load<Template>(Path(id));
    }

    public static void EnsureRegistered()
    {
        if (_registered && Resources.Load<Template>(Path(1)) is not null) return;
        _registered = true;
        for (int id = 1; id <= StickerArt.Count; id++)
        {
            int sticker = id;
            Resources.RegisterTemplate(Path(id), parent =>
            {
                var go = GameObject.CreateUI("Sticker" + sticker.ToString("000", CultureInfo.InvariantCulture), parent);
                go.rectTransform!.sizeDelta = new Vector2(TemplateSize, TemplateSize);
                var image = go.AddComponent<Image>();
                image.sprite = StickerArt.Picture(sticker);
                image.raycastTarget = false;
                return go;
            });
        }
    }
}
