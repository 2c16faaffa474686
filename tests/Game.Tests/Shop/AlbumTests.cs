/*
 * Opens the sticker album in a running shop fixture and checks how its pages are filled and which
 * page dot is lit. Ownership comes from the profile and the new mark from a saved setting, so both
 * are set up before the game starts, while the list of stickers is shortened afterwards but before
 * the album opens. The tests then read the cells and dots directly from the opened scene.
 */
using Gacha;
using Pibo.Engine;
using Profile;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Shop;

/// <summary>The sticker album, filled from the running game's content and profile.</summary>
public class AlbumTests
{
    /// <summary>
    /// Children without a StickerItem are passed over, and the rest keep their order on the page.
    /// </summary>
    private static List<StickerItem> Cells(RectTransform page) =>
        page.Children.Select(c => c.gameObject.GetComponent<StickerItem>()).OfType<StickerItem>().ToList();

    /// <summary>
    /// 13 stickers fill one page and put one on the second; 40 make three full pages and a last one
    /// of 4.
    /// </summary>
    [Theory]
    [InlineData(13, new[] { 12, 1, 0, 0 })]
    [InlineData(40, new[] { 12, 12, 12, 4 })]
    public void Pages_of_twelve_number_every_sticker_show_the_owned_ones_and_mark_the_latest_new_one(int count, int[] perPage)
    {
        using var f = new ShopFixture(profile: p =>
        {
            p.Stickers.Add(new ProfileData.Sticker(1));
            p.Stickers.Add(new ProfileData.Sticker(5));
        }, beforeStart: g => g.WriteSetting(C.PlayerPrefKeys.Gacha.IDNewSticker, 5));
        // Cuts from the end, so the numbers 1 to count remain; with 40 nothing is removed.
        G.DataService!.StickerData.RemoveRange(count, 40 - count);

        // The second opening has to look like the first: no cells added twice, and the new mark
        // still there.
        for (int opening = 0; opening < 2; opening++)
        {
            var album = f.Open<StickerCollection>(C.Scenes.StickerCollection, fullScreen: true);
            Assert.Equal(perPage, album.ListPanel.Take(4).Select(p => Cells(p).Count));
            var cells = album.ListPanel.SelectMany(Cells).ToList();
            Assert.Equal(Enumerable.Range(1, count).Select(i => i.ToString("000")), cells.Select(c => c.StickerName!.text));
            Assert.NotNull(cells[0].Shown);
            Assert.False(cells[0].StickerLock!.gameObject.activeSelf);
            Assert.Null(cells[1].Shown);
            Assert.True(cells[1].StickerLock!.gameObject.activeSelf);
            Assert.Equal(StickerArt.Silhouette(2), cells[1].StickerLock!.sprite);
            // Index 4 is sticker 5, as cells count from 0 and stickers from 1.
            Assert.Equal(new[] { 4 }, cells.Select((c, i) => (c, i)).Where(x => x.c.IconNew!.activeSelf).Select(x => x.i));
            Assert.True(cells[4].RayLight!.activeSelf);
            f.Tap("CloseButton");
            f.Settle(0.5f);
        }
    }

    /// <summary>
    /// The range is split into four equal quarters, each starting at its lower bound: 0.24 is still
    /// dot 0 and 0.25 is dot 1. Position 1 would come out as 4 and stays on the last dot, 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.24f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.74f, 2)]
    [InlineData(0.75f, 3)]
    [InlineData(1f, 3)]
    public void The_dot_of_the_page_in_view_is_marked(float position, int dot)
    {
        using var f = new ShopFixture();
        var album = f.Open<StickerCollection>(C.Scenes.StickerCollection, fullScreen: true);
        // From the last page, so a jump over several pages leaves a single mark.
        album.scrollView!.horizontalNormalizedPosition = 1;
        f.Settle(0.1f);
        album.scrollView.horizontalNormalizedPosition = position;
        f.Settle(0.1f);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == dot), album.imgIndicator.Select(d => d.sprite == album.SpriteIndicatorSelected));
    }
}
